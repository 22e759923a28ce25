using System.Globalization;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>The app run to its end in a window of the given size, and the screenshot it saved at the end, loaded.</summary>
internal sealed class AppScreenshot : IDisposable
{
    private AppScreenshot(AppProcess.Outcome run, string file)
    {
        Run = run;
        File = file;
        Image = Raylib.LoadImage(file);
    }

    public AppProcess.Outcome Run { get; }

    public string File { get; }

    public Image Image { get; }

    /// <summary>Runs the app with <paramref name="args"/> for <paramref name="frames"/> frames, as fast as it can draw them; a failed run fails the test.</summary>
    public static AppScreenshot Take(string name, int frames, int width, int height, params string[] args) =>
        Take(name, frames, width, height, frameCap: 0, args);

    /// <summary>The same at a frame rate of <paramref name="frameCap"/> (0: uncapped), for what takes its time in seconds.</summary>
    public static AppScreenshot Take(string name, int frames, int width, int height, int frameCap, params string[] args)
    {
        string file = Path.Combine(Path.GetTempPath(), $"halvo-{name}-{Environment.ProcessId}.png");
        var run = AppProcess.Run(
        [
            .. args, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-cap", frameCap.ToString(CultureInfo.InvariantCulture),
            "--screenshot", file, "--window", $"{width}x{height}",
        ]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return new AppScreenshot(run, file);
    }

    public void Dispose()
    {
        Raylib.UnloadImage(Image);
        System.IO.File.Delete(File);
    }
}
