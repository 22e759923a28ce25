using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The window keeps its picture between frames and draws a region again only on a change: a change
/// made after the first frames must still reach the window, or the user looks at a stale picture.
/// </summary>
public sealed class CachedPanelWindowTests
{
    [WindowFact]
    public void A_change_after_the_first_frames_shows_on_the_phone_the_strip_and_the_log()
    {
        using var changed = CachedPanelRuns.Run("changed", "+0 tap @\"Scene Controls Tab\"\n+0 battery 42");

        var layout = WindowLayout.Compute(CachedPanelRuns.Width, CachedPanelRuns.Height);
        var steady = CachedPanelRuns.Steady;
        Assert.True(CachedPanelRuns.Differing(steady, changed.Image, layout.Phone) > 500, "the phone still shows its first page");
        Assert.True(CachedPanelRuns.Differing(steady, changed.Image, layout.Strip) > 20, "the strip still shows the first battery level");
        Assert.True(CachedPanelRuns.Differing(steady, changed.Image, layout.Log) > 50, "the log still shows its first lines");
    }
}

/// <summary>What lies over the 3D picture has inputs of its own: the glasses' state, the controller's state, the head.</summary>
// A class of its own so that its runs go beside the other class's rather than after them.
public sealed class CachedGlassesViewWindowTests
{
    [WindowTheory]
    [InlineData("display off", 10_000)]
    [InlineData("tap @\"Gyro Mode Button\"", 100)]
    [InlineData("head yaw 20", 1_000)]
    public void A_change_after_the_first_frames_shows_in_the_glasses_view(string change, int atLeast)
    {
        using var changed = CachedPanelRuns.Run("view-changed", "+0 " + change);

        var view = WindowLayout.Compute(CachedPanelRuns.Width, CachedPanelRuns.Height).GlassesView;
        int differing = CachedPanelRuns.Differing(CachedPanelRuns.Steady, changed.Image, view);
        Assert.True(differing >= atLeast, $"after '{change}' only {differing} pixels of the glasses' view changed");
    }

}

// A class of its own too, for the same reason.
public sealed class CachedGlassesViewReturnWindowTests
{
    // The view's panels are kept in the picture with the still view under them: a change made and taken
    // back must leave not a pixel of the view different, as panels drawn twice over it or a read-out kept
    // from the turn would.
    [WindowTheory]
    [InlineData("head yaw 20\n+10 head yaw 0")]
    [InlineData("display off\n+10 display on")]
    [InlineData("head yaw 20\n+10 display off\n+10 head yaw 0\n+10 display on")]
    public void A_change_taken_back_leaves_the_glasses_view_as_it_was(string changeAndBack)
    {
        using var back = CachedPanelRuns.Run("view-back", "+0 " + changeAndBack);

        var view = WindowLayout.Compute(CachedPanelRuns.Width, CachedPanelRuns.Height).GlassesView;
        Assert.Equal(0, CachedPanelRuns.Differing(CachedPanelRuns.Steady, back.Image, view));

        // Both could lack the panels alike: the read-out's shaded box in the corner is there.
        Assert.Equal(new Color(16, 17, 21, 255), Raylib.GetImageColor(back.Image, view.X + 8, view.Y + 8));
    }
}

/// <summary>The app's runs that the cached-panel tests compare: each case's change against one steady run.</summary>
internal static class CachedPanelRuns
{
    public const int Width = 1280;
    public const int Height = 720;

    // Every run ends at the same frame; a changed run makes its one change at the same point, once the
    // web panels have shown their pages, so that nothing else draws the glasses' view again then.
    private const string Start = """
        1      wait until scene "Main Scene" timeout 10s
        +120   expect scene "Main Scene"

        """;

    private const string End = """

        +30    expect scene "Main Scene"
        """;

    // The run that changes nothing is the same for every case of both classes, so it is taken once for
    // the test process; its picture stays loaded until the process ends, its file goes at once.
    private static readonly Lazy<AppScreenshot> SteadyRun = new(() =>
    {
        var run = Run("steady", "+0 expect scene \"Main Scene\"");
        File.Delete(run.File);
        return run;
    });

    public static Image Steady => SteadyRun.Value.Image;

    public static AppScreenshot Run(string name, string change)
    {
        string script = Path.Combine(Path.GetTempPath(), $"halvo-{name}-{Environment.ProcessId}.session");
        File.WriteAllText(script, Start + change + End);
        try
        {
            // At the display's rate: the web panels take their time in seconds, not frames.
            return AppScreenshot.Take(name, 3000, Width, Height, frameCap: 60, "--script", script);
        }
        finally
        {
            File.Delete(script);
        }
    }

    public static int Differing(Image a, Image b, PixelRect rect)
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
