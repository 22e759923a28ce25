using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Demo;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Whole window frames (input, engine frame, 3D passes, panels, log) allocate nothing once the scene has settled.</summary>
public class WindowAllocationTests
{
    [WindowTheory]
    [InlineData(RenderDemoScene.Name, 400)] // cameras, an inset, world canvases, a command list, a ray
    [InlineData(AppScenes.StartScene, 600)] // start-up, then Main Scene
    public void Settled_window_frames_allocate_nothing_on_the_main_thread(string scene, int frames)
    {
        var run = AppProcess.Run("--scene", scene, "--frames", $"{frames}", "--report-allocations", "--window", "1280x720");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains($"Main thread allocations: 0 bytes in frames {frames / 2} to {frames - 2} (0 per frame)", run.Output);
    }
}
