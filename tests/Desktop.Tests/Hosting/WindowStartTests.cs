/*
 * Runs the desktop app with a new temporary directory as the caller's directory and judges it from
 * outside, by its exit code, its text and the files it leaves. Each test starts the app, waits for
 * its exit and only then asserts on the run. The test framework builds a new instance for every
 * case, so no case sees another's files, and Dispose removes the directory with all that the app
 * wrote there.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>How the window starts where the user's set-up is wrong, and where its files go.</summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly DirectoryInfo _caller = Directory.CreateTempSubdirectory("halvo-caller-");

    public void Dispose() => _caller.Delete(recursive: true);

    [WindowTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":9999")]
    public void Without_an_answering_display_the_app_says_what_to_do_and_fails(string? display)
    {
        using var app = AppProcess.StartIn(_caller.FullName, new Dictionary<string, string?> { ["DISPLAY"] = display }, "--frames", "5");
        var run = app.WaitForExit();

        Assert.Equal(69, run.ExitCode);
        Assert.Contains("xvfb-run -a", run.Errors);
        Assert.Contains("--headless", run.Errors);
        // No scene may be reported: the app has to give up before it gets that far.
        Assert.DoesNotContain("Active scene", run.Output);
    }

    [WindowTheory]
    [InlineData("99999x99999")]
    [InlineData("32767x32767")]
    [InlineData("65535x65535")]
    public void A_window_larger_than_the_screen_opens_at_the_screen_size_and_says_so(string size)
    {
        using var app = AppProcess.StartIn(_caller.FullName, null, "--scene", RenderDemoScene.Name, "--frames", "3", "--window", size);
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // The message repeats the size as typed but names the real screen, so this passes only on
        // a display of 1920x1080.
        Assert.Contains($"[Warning] The window of {size} is larger than the screen of 1920x1080: it opens at 1920x1080.", run.Output);
    }

    [WindowFact]
    public void The_window_says_once_how_long_after_the_start_it_showed_its_first_frame()
    {
        using var app = AppProcess.StartIn(_caller.FullName, null, "--scene", RenderDemoScene.Name, "--frames", "5", "--window", "1280x720");
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Multiline lets ^ and $ match at each line, so a second such line would be a second match
        // and Single would fail.
        var lines = Regex.Matches(run.Output, @"^\[Info\] The window showed its first frame (\d+\.\d\d) s after the app started\.$", RegexOptions.Multiline);
        var line = Assert.Single(lines);
        double seconds = double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 0.01, 120.0);
    }

    [WindowFact]
    public void F12_and_a_relative_screenshot_land_in_the_callers_directory_and_never_overwrite()
    {
        string earlier = Path.Combine(_caller.FullName, "screenshot000.png");
        File.WriteAllText(earlier, "a picture of an earlier run");
        // The 100000 frames are only a ceiling that keeps the app alive until the keys arrive;
        // Escape ends the run.
        using var app = AppProcess.StartIn(
            _caller.FullName, null, "--scene", RenderDemoScene.Name, "--frames", "100000", "--window", "1280x720", "--screenshot", "last.png");
        app.WaitForOutput("Render demo:");
        app.WaitForFrames(); // keys must reach a running frame loop

        XKeyboard.Tap(app, 640, 360, "F12", "F12", "Escape");
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // The pattern matches neither last.png nor the earlier screenshot000.png, so the two files
        // counted come from the two taps of F12.
        var pictures = _caller.GetFiles("halvo-*.png");
        Assert.Equal(2, pictures.Length);
        foreach (var picture in pictures)
        {
            Assert.Contains($"Screenshot saved: {picture.FullName}", run.Output);
        }

        Assert.True(File.Exists(Path.Combine(_caller.FullName, "last.png")), run.Output);
        Assert.Equal("a picture of an earlier run", File.ReadAllText(earlier));
    }
}
