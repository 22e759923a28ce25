/*
 * Makes Raylib fail to load two pictures, one absent and one with unreadable content, while its
 * log is routed into the app's, then checks the captured warnings.
 */
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

[Collection(ProcessWide.Name)]
public sealed class WindowLibraryLogTests
{
    [Fact]
    public void The_library_s_warnings_reach_the_app_s_log_as_warnings_with_their_arguments_filled_in()
    {
        string missing = Path.Combine(Path.GetTempPath(), $"halvo-missing-{Guid.NewGuid():N}.png");
        string broken = Path.Combine(Path.GetTempPath(), $"halvo-broken-{Guid.NewGuid():N}.png");
        File.WriteAllText(broken, "not a picture");
        // Capture starts before the hook is installed and the loads run, so their messages are in
        // it.
        using var capture = LogCapture.Start();
        WindowLibraryLog.Install();
        try
        {
            Raylib.UnloadImage(Raylib.LoadImage(missing));
            Raylib.UnloadImage(Raylib.LoadImage(broken));
        }
        finally
        {
            // In the finally block, so a load that throws doesn't leave the hook installed for
            // later tests.
            WindowLibraryLog.Uninstall();
            File.Delete(broken);
        }

        var warnings = capture.MessagesAt(LogLevel.Warning);
        // Finding the path in the message proves the library's format arguments were filled in.
        Assert.Contains(warnings, m => m.StartsWith(WindowLibraryLog.Prefix + "FILEIO: [", StringComparison.Ordinal) && m.Contains(missing, StringComparison.Ordinal));
        Assert.Contains(WindowLibraryLog.Prefix + "IMAGE: Failed to load image data", warnings);
    }
}
