using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The window keeps its picture between frames and draws a region again only on a change: a change
/// made after the first frames must still reach the window, or the user looks at a stale picture.
/// </summary>
public sealed class CachedPanelWindowTests(CachedPanelWindowTests.SteadyRun steady) : IClassFixture<CachedPanelWindowTests.SteadyRun>
{
    private const int Width = 1280;
    private const int Height = 720;

    // Every run ends at the same frame; a changed run makes its one change at the same point, once the
    // web panels have shown their pages, so that nothing else draws the glasses' view again then.
    private const string Start = """
        1      wait until scene "Main Scene" timeout 10s
        +120   expect scene "Main Scene"

        """;

    private const string End = """

        +30    expect scene "Main Scene"
        """;

    /// <summary>The run that changes nothing, which every case compares with: the same for all, so taken once.</summary>
    public sealed class SteadyRun : IDisposable
    {
        private readonly Lazy<AppScreenshot> _run = new(() => Run("steady", "+0 expect scene \"Main Scene\""));

        public Image Image => _run.Value.Image;

        public void Dispose()
        {
            if (_run.IsValueCreated)
            {
                _run.Value.Dispose();
            }
        }
    }

    [WindowFact]
    public void A_change_after_the_first_frames_shows_on_the_phone_the_strip_and_the_log()
    {
        using var changed = Run("changed", "+0 tap @\"Scene Controls Tab\"\n+0 battery 42");

        var layout = WindowLayout.Compute(Width, Height);
        Assert.True(Differing(steady.Image, changed.Image, layout.Phone) > 500, "the phone still shows its first page");
        Assert.True(Differing(steady.Image, changed.Image, layout.Strip) > 20, "the strip still shows the first battery level");
        Assert.True(Differing(steady.Image, changed.Image, layout.Log) > 50, "the log still shows its first lines");
    }

    // What lies over the 3D picture has inputs of its own: the glasses' state, the controller's state, the head.
    [WindowTheory]
    [InlineData("display off", 10_000)]
    [InlineData("tap @\"Gyro Mode Button\"", 100)]
    [InlineData("head yaw 20", 1_000)]
    public void A_change_after_the_first_frames_shows_in_the_glasses_view(string change, int atLeast)
    {
        using var changed = Run("view-changed", "+0 " + change);

        var view = WindowLayout.Compute(Width, Height).GlassesView;
        int differing = Differing(steady.Image, changed.Image, view);
        Assert.True(differing >= atLeast, $"after '{change}' only {differing} pixels of the glasses' view changed");
    }

    // The view's panels are kept in the picture with the still view under them: a change made and taken
    // back must leave not a pixel of the view different, as panels drawn twice over it or a read-out kept
    // from the turn would.
    [WindowTheory]
    [InlineData("head yaw 20\n+10 head yaw 0")]
    [InlineData("display off\n+10 display on")]
    [InlineData("head yaw 20\n+10 display off\n+10 head yaw 0\n+10 display on")]
    public void A_change_taken_back_leaves_the_glasses_view_as_it_was(string changeAndBack)
    {
        using var back = Run("view-back", "+0 " + changeAndBack);

        var view = WindowLayout.Compute(Width, Height).GlassesView;
        Assert.Equal(0, Differing(steady.Image, back.Image, view));

        // Both could lack the panels alike: the read-out's shaded box in the corner is there.
        Assert.Equal(new Color(16, 17, 21, 255), Raylib.GetImageColor(back.Image, view.X + 8, view.Y + 8));
    }

    private static AppScreenshot Run(string name, string change)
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
