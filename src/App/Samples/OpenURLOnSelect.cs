using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.App.Samples;

/// <summary>Loads a fixed page into its web panel once, before the first frame.</summary>
public sealed class OpenURLOnSelect : Component
{
    // The top page of a Japanese web portal, plain http and no path; a reserved name.
    public const string Url = "http://portal.example.jp";

    public WebViewPanel? webPanel;

    protected override void Start()
    {
        var panel = webPanel ?? throw new InvalidOperationException($"OpenURLOnSelect on '{Name}' has no web panel set.");
        panel.WebView!.LoadUrl(Url);
    }
}
