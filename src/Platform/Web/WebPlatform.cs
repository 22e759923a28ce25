using System.Runtime.CompilerServices;

namespace HalvoCompanion.Platform.Web;

/// <summary>The web views of one engine: the browser the host supplies, and the panels that show pages now.</summary>
public sealed class WebPlatform
{
    private static readonly ConditionalWeakTable<Engine.Engine, WebPlatform> All = [];

    private readonly List<IWebPanel> _panels = [];
    private IWebBrowser? _browser;
    private WebNetwork _network;

    private WebPlatform()
    {
    }

    public static WebPlatform Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return All.GetValue(engine, static _ => new WebPlatform());
    }

    /// <summary>The browser behind the web views; null (as in a run without a host browser) makes every load fail, saying so.</summary>
    public IWebBrowser? Browser
    {
        get => _browser;
        set
        {
            _browser = value;
            if (value is not null && _network != WebNetwork.Online)
            {
                value.SetNetwork(_network);
            }
        }
    }

    /// <summary>What a load says when there is no browser (the host may say why, as headless runs do).</summary>
    public string NoBrowserReason { get; set; } = "No browser is set up to show web pages in this run.";

    /// <summary>The network the browser emulates for every web view; kept for a browser set later.</summary>
    public WebNetwork Network
    {
        get => _network;
        set
        {
            _network = value;
            _browser?.SetNetwork(value);
        }
    }

    /// <summary>How long a page may take to load before its panel shows an error page.</summary>
    public TimeSpan LoadTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Panels that are switched on, in the order they were switched on.</summary>
    public IReadOnlyList<IWebPanel> Panels => _panels;

    public WebView CreateView(int width, int height) => new(Browser, width, height, LoadTimeout, NoBrowserReason);

    internal void Register(IWebPanel panel)
    {
        if (!_panels.Contains(panel))
        {
            _panels.Add(panel);
        }
    }

    internal void Unregister(IWebPanel panel) => _panels.Remove(panel);
}
