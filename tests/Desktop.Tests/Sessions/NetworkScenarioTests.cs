using HalvoCompanion.App.Samples;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Tests.Web;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.TestSupport;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>The scenario of the web panels' network, run headless with a browser against pages of the test's own.</summary>
[Collection(ProcessWide.Name)]
public class NetworkScenarioTests
{
    [Fact]
    public void A_loopback_page_loads_slowly_fails_offline_and_comes_back()
    {
        using var site = new LoopbackSite();
        var session = SessionParser.ReadFile(Path.Combine(ScenarioTests.Folder, "browser", "network.session"), () => AppHost.SettingsCatalog);
        var options = new HostOptions
        {
            Headless = true,
            BrowserPath = HeadlessShell.Path(),
            // The portal panel's page too, so nothing of the run leaves the machine.
            AddressMaps = [AddressMap.Parse("http://network.test/=" + site.Url("/")), AddressMap.Parse(OpenURLOnSelect.Url + "=" + site.Url("/colour"))],
        };
        using var output = new StringWriter();

        int exit = HeadlessHost.RunSession(session, options, output);

        Assert.True(exit == 0, output.ToString());
    }
}
