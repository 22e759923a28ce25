using HalvoCompanion.Platform.Engine;
using Microsoft.Extensions.Logging;
using LogLevel = HalvoCompanion.Platform.Engine.LogLevel;

namespace HalvoCompanion.Browser.Tests;

public class BrowserLoggerFactoryTests
{
    [Fact]
    public void The_drivers_warnings_and_errors_reach_the_apps_log_at_their_level_and_its_chatter_does_not()
    {
        using var log = LogCapture.Start();
        var logger = BrowserLoggerFactory.Instance.CreateLogger("Driver.Connection");

        logger.LogDebug("a message went out");
        logger.LogWarning("the socket closed early");
        logger.LogError(new InvalidOperationException("gone"), "a call failed");

        Assert.Equal(
            [
                (LogLevel.Warning, "Web view: the browser driver says: the socket closed early"),
                (LogLevel.Error, "Web view: the browser driver says: a call failed (InvalidOperationException: gone)"),
            ],
            log.Entries.Select(e => (e.Level, e.Message)));
    }
}
