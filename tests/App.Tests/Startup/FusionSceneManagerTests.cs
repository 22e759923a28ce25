/*
 * Drives FusionSceneManager inside an engine holding two small scenes and checks scene loading,
 * reloading, visibility toggling and quitting. The constructor registers both scenes, loads the
 * first and runs a frame, so a test begins with started components. Loads asked for through the
 * manager take effect when the engine steps, so tests step before looking for the new scene.
 * Manager is looked up anew at each use because a load replaces the component.
 */
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Tests.Startup;

[Collection(ProcessWide.Name)]
public class FusionSceneManagerTests
{
    private sealed class StartCounter : Component
    {
        public static int Starts;

        protected override void Start() => Starts++;
    }

    private readonly Engine _engine = new(FrameClock.Fixed());

    public FusionSceneManagerTests()
    {
        // The counter is static and outlives the test instance, so it goes back to zero before a
        // scene is built.
        StartCounter.Starts = 0;
        _engine.Scenes.Register("First", _ =>
        {
            new SceneObject(_engine, "Controls").AddComponent<FusionSceneManager>();
            new SceneObject(_engine, "Counter").AddComponent<StartCounter>();
        });
        // Registration order gives the build index: First is 0 and Second is 1.
        _engine.Scenes.Register("Second", _ => new SceneObject(_engine, "Controls").AddComponent<FusionSceneManager>());
        _engine.Scenes.LoadNow("First");
        _engine.Step();
    }

    private FusionSceneManager Manager => _engine.FindFirst<FusionSceneManager>()!;

    [Fact]
    public void Reloading_builds_a_fresh_copy_of_the_active_scene_whose_components_start_again()
    {
        var before = Manager;
        before.ReloadScene();
        _engine.Step();
        // The first step carries out the load; the second gives the new components a frame to
        // start in.
        _engine.Step();

        Assert.Equal("First", _engine.Scenes.ActiveScene!.Name);
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, Manager);
        // One start comes from the constructor's load and one from the reload.
        Assert.Equal(2, StartCounter.Starts);

        // The scene reloaded is the active one, whatever its build index.
        Manager.LoadSceneByID(1);
        _engine.Step();
        var second = Manager;
        second.ReloadScene();
        _engine.Step();
        Assert.Equal("Second", _engine.Scenes.ActiveScene!.Name);
        Assert.True(second.IsDestroyed);
    }

    [Theory]
    [InlineData(1, null, "Second")]
    [InlineData(0, null, "First")]
    [InlineData(-1, "Second", "Second")]
    public void Scenes_load_by_build_index_or_name_after_the_frame(int sceneId, string? sceneName, string expected)
    {
        // A null name selects loading by index; the -1 in the name case is never used.
        if (sceneName is null)
        {
            Manager.LoadSceneByID(sceneId);
        }
        else
        {
            Manager.LoadSceneByName(sceneName);
        }

        Assert.Equal("First", _engine.Scenes.ActiveScene!.Name);
        _engine.Step();
        Assert.Equal(expected, _engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_scene_stays()
    {
        using var log = LogCapture.Start();
        Manager.LoadSceneByName("Nowhere");
        Manager.LoadSceneByID(7);
        _engine.Step();

        Assert.Equal("First", _engine.Scenes.ActiveScene!.Name);
        Assert.Equal(2, log.MessagesAt(LogLevel.Error).Count);
    }

    [Fact]
    public void Toggling_flips_the_own_flag_even_under_an_inactive_parent_and_twice_restores_it()
    {
        var parent = new SceneObject(_engine, "Parent");
        var child = new SceneObject(_engine, "Child", parent);
        // With the parent inactive the child is inactive in the hierarchy throughout, so a toggle
        // based on ActiveInHierarchy would set it active and fail the first check.
        parent.SetActive(false);

        Manager.ToggleObjectVisibility(child);
        Assert.False(child.ActiveSelf);
        Manager.ToggleObjectVisibility(child);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Quit_ends_the_app_without_touching_XR()
    {
        var manager = XRPlatform.Of(_engine).GeneralSettings!.Manager!;
        manager.InitializeLoaderSync();
        manager.StartSubsystems();

        Manager.Quit();

        Assert.True(_engine.IsQuitRequested);
        Assert.True(XRPlatform.Of(_engine).IsSessionRunning);
    }
}
