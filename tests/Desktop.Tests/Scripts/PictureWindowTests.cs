/*
 * Starts the real app with a window and judges it by its exit code, its output and the files it
 * leaves. One test runs the stored picture scenarios as they are. The other works on a copy: it
 * lets the app store a fresh picture, recolours the green cube in that file, runs the script again
 * and expects a failure that names exactly the recoloured pixels. The order matters there, because
 * the set of changed pixels is collected while the stored picture is altered and is then compared
 * with the difference picture.
 */
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Tests.Sessions;
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Scripts;

/// <summary>Picture expectations in the real window: the repository's picture scenarios, and a changed cube colour caught.</summary>
public sealed class PictureWindowTests : IDisposable
{
    /// <summary>The size the stored pictures were taken at; the view is compared at its own size.</summary>
    private const string Window = "1280x720";

    /// <summary>
    /// Holds the script copy, its picture and the artifacts, so Dispose removes everything a test
    /// made.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("halvo-picture-window").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Scenarios => Path.Combine(ScenarioTests.Folder, "window");

    [WindowFact]
    public void The_picture_scenarios_hold_in_window_workers_that_share_one_display()
    {
        var run = AppProcess.Run("--script", Scenarios, "--window", Window, "--frame-cap", "0", "--jobs", "2");

        // The message carries both output streams, without which a failed run would show no more
        // than its code.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Matches(@"Sessions: 2 passed, 0 failed, 2 in \d+\.\d s\.\s*$", run.Output);
    }

    [WindowFact]
    public void A_cube_of_another_colour_fails_the_picture_with_the_view_its_differences_and_the_runs_artifacts()
    {
        string script = Path.Combine(_folder, "cubes-in-view.session");
        File.Copy(Path.Combine(Scenarios, "cubes-in-view.session"), script);
        // The script names its picture without a folder, so it is stored beside the copy and the
        // repository's own picture stays untouched.
        string picture = Path.Combine(_folder, "cubes-in-view.png");
        // Stored by this build, so that the cube's colour is all that differs.
        var update = AppProcess.Run("--script", script, "--window", Window, "--frame-cap", "0", "--update-pictures");
        Assert.True(update.ExitCode == 0, $"exit code {update.ExitCode}\n{update.Output}\n{update.Errors}");
        var stored = RgbaPicture.Load(picture)!;
        // The green cube, stored red: every clearly green pixel.
        var recoloured = (byte[])stored.Pixels.Clone();
        var changed = new HashSet<int>();
        for (int i = 0; i < recoloured.Length; i += 4)
        {
            // Pixels are four bytes, red first. Green must lead both red and blue by more than 40:
            // (40, 180, 60) counts, while (150, 180, 60) does not, since 180 is below 190.
            if (recoloured[i + 1] > recoloured[i] + 40 && recoloured[i + 1] > recoloured[i + 2] + 40)
            {
                (recoloured[i], recoloured[i + 1], recoloured[i + 2]) = (200, 60, 50);
                // The set holds pixel indexes, not byte offsets: offset 4008 is pixel 1002. The
                // difference picture is read by the same index below.
                changed.Add(i / 4);
            }
        }

        Assert.True(new RgbaPicture(stored.Width, stored.Height, recoloured).Save(picture));
        string artifacts = Path.Combine(_folder, "artifacts");
        Directory.CreateDirectory(artifacts);

        var run = AppProcess.Run("--script", script, "--window", Window, "--frame-cap", "0", "--artifacts", artifacts);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string kept = Path.Combine(artifacts, "cubes-in-view");
        // The 7 is the line of the picture expectation in cubes-in-view.session, so moving that
        // line in the scenario breaks this pattern. The cube must also cover more than 1 % of the
        // view, or the comparison would pass.
        Assert.Matches(
            $@"FAILED {script}:7: expect picture ""cubes-in-view.png"": [\d.]+ % of the pixels differ \({changed.Count} of {stored.Width * stored.Height}\), more than 1 %; "
            + $"the view is in {kept}/cubes-in-view.actual.png, the differing pixels in red in {kept}/cubes-in-view.diff.png",
            run.Output);
        // The view is what the scenario stores; the difference marks the cube's pixels and only those.
        Assert.Equal(0, PictureComparison.Compare(stored, RgbaPicture.Load(Path.Combine(kept, "cubes-in-view.actual.png"))!).Differing);
        var diff = RgbaPicture.Load(Path.Combine(kept, "cubes-in-view.diff.png"))!;
        // A pixel counts as marked when it is exactly opaque pure red; a near shade would be
        // missing from the set and fail the comparison below.
        var red = Enumerable.Range(0, diff.Width * diff.Height).Where(p => diff.Pixels.AsSpan(p * 4, 4).SequenceEqual((byte[])[255, 0, 0, 255])).ToHashSet();
        Assert.True(red.SetEquals(changed), $"{red.Count} pixels marked, {changed.Count} changed");
        Assert.True(File.Exists(Path.Combine(kept, "log.txt")));
        Assert.True(File.Exists(Path.Combine(kept, "recording.session")));
        var last = RgbaPicture.Load(Path.Combine(kept, "last.png"))!;
        Assert.Equal("1280x720", last.Size);
    }
}
