using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>Once a scene has settled, its frames allocate nothing on the main thread (a count of bytes, not a timing).</summary>
[Collection(ProcessWide.Name)]
public class SteadyStateAllocationTests
{
    private const int WarmUp = 300;
    private const int Measured = 300;

    [Theory]
    [InlineData(AppScenes.MainScene, true)]
    [InlineData(AppScenes.StartScene, true)] // goes on to Main Scene once the glasses are in MR mode
    [InlineData(AppScenes.StartScene, false)] // stays, waiting for the glasses
    public void Frames_of_a_settled_scene_allocate_nothing(string scene, bool glassesConnected)
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        if (!glassesConnected)
        {
            DesktopGlasses.Glasses.SetGlassesConnected(false);
        }

        Assert.True(AppHost.LoadFirstScene(engine, scene));
        engine.Run(WarmUp);

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(Measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        string? active = engine.Scenes.ActiveScene?.Name;
        // Ended as a run ends, so that no switcher stays subscribed to the process's shared plugin for the next test.
        engine.Shutdown();

        Assert.True(allocated == 0, $"{allocated} bytes in {Measured} frames ({(double)allocated / Measured:0.#} per frame) in '{active}'");
    }
}
