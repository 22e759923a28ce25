using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The phone, the strip and the log are kept in textures and drawn again only on a change: a change
/// made after the first frames must still reach the window, or the user looks at a stale picture.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CachedPanelWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _steady = Path.Combine(Path.GetTempPath(), $"halvo-steady-{Environment.ProcessId}.session");
    private readonly string _changed = Path.Combine(Path.GetTempPath(), $"halvo-changed-{Environment.ProcessId}.session");

    public CachedPanelWindowTests()
    {
        // Both runs end at the same frame; only the second changes the phone's page and the glasses' battery.
        File.WriteAllText(_steady, """
            1      wait until scene "Main Scene" timeout 10s
            +60    expect scene "Main Scene"
            """);
        File.WriteAllText(_changed, """
            1      wait until scene "Main Scene" timeout 10s
            +30    tap @"Scene Controls Tab"
            +0     battery 42
            +30    expect scene "Main Scene"
            """);
    }

    public void Dispose()
    {
        File.Delete(_steady);
        File.Delete(_changed);
    }

    [WindowFact]
    public void A_change_after_the_first_frames_shows_on_the_phone_the_strip_and_the_log()
    {
        using var steady = AppScreenshot.Take("cache-steady", 3000, Width, Height, "--script", _steady);
        using var changed = AppScreenshot.Take("cache-changed", 3000, Width, Height, "--script", _changed);

        var layout = WindowLayout.Compute(Width, Height);
        Assert.True(Differing(steady.Image, changed.Image, layout.Phone) > 500, "the phone still shows its first page");
        Assert.True(Differing(steady.Image, changed.Image, layout.Strip) > 20, "the strip still shows the first battery level");
        Assert.True(Differing(steady.Image, changed.Image, layout.Log) > 50, "the log still shows its first lines");
    }

    private static int Differing(Image a, Image b, PixelRect rect)
    {
        int count = 0;
        for (int y = rect.Y; y < rect.Bottom; y++)
        {
            for (int x = rect.X; x < rect.Right; x++)
            {
                count += Raylib.GetImageColor(a, x, y).Equals(Raylib.GetImageColor(b, x, y)) ? 0 : 1;
            }
        }

        return count;
    }
}
