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

    /// <summary>Runs the app with <paramref name="args"/> for <paramref name="frames"/> frames; a failed run fails the test.</summary>
    public static AppScreenshot Take(string name, int frames, int width, int height, params string[] args)
    {
        string file = Path.Combine(Path.GetTempPath(), $"halvo-{name}-{Environment.ProcessId}.png");
        var run = AppProcess.Run([.. args, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", file, "--window", $"{width}x{height}"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return new AppScreenshot(run, file);
    }

    public void Dispose()
    {
        Raylib.UnloadImage(Image);
        System.IO.File.Delete(File);
    }
}
