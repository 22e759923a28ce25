using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;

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

    /// <summary>
    /// The network the browser emulates for every web view; kept for a browser set later. Main thread. When
    /// pages can load again, a panel whose page failed loads it again, as a browser's error page does once
    /// it is back online.
    /// </summary>
    public WebNetwork Network
    {
        get => _network;
        set
        {
            if (value == _network)
            {
                return;
            }

            var before = _network;
            _network = value;
            _browser?.SetNetwork(value);
            Log.Info($"Web view: the network {(value == WebNetwork.Fails ? "" : "is ")}{WebNetworkConditions.Describe(value)}.");
            if (!WebNetworkConditions.Loads(before) && WebNetworkConditions.Loads(value))
            {
                LoadFailedAgain();
            }
        }
    }

    /// <summary>How long a page may take to load before its panel shows an error page.</summary>
    public TimeSpan LoadTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Panels that are switched on, in the order they were switched on.</summary>
    public IReadOnlyList<IWebPanel> Panels => _panels;

    public WebView CreateView(int width, int height) => new(Browser, width, height, LoadTimeout, NoBrowserReason);

    private void LoadFailedAgain()
    {
        foreach (var panel in _panels)
        {
            if (panel.WebView is { State: WebLoadState.Failed, Address: var address } view && WebAddress.Refusal(address) is null)
            {
                Log.Info($"Web view: the network is back; loading {address} again.");
                view.LoadUrl(address);
            }
        }
    }

    internal void Register(IWebPanel panel)
    {
        if (!_panels.Contains(panel))
        {
            _panels.Add(panel);
        }
    }

    internal void Unregister(IWebPanel panel) => _panels.Remove(panel);
}
