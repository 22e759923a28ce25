/*
 * Edits settings and switches through InspectorEdits and checks the effect in the running app, in
 * the recorded session and in the replay of that session. The recording tests pass an edit to
 * Record, which runs the app with a recorder and returns the parsed session with the number of the
 * edited frame. Replay then plays that session on a new engine and probes it around that frame.
 * The remaining tests need no recording and load Main Scene directly. Engines here share
 * process-wide state, so each is shut down when its test is done with it.
 */
using HalvoCompanion.App.Controller;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Tests.Inspection;

/// <summary>A setting changed in the inspector goes through the setting layer: at once in the app, into the recording, and again in its replay.</summary>
[Collection(ProcessWide.Name)]
public sealed class InspectorEditsTests
{
    /// <summary>
    /// Serves both to find the member and to build the expected set line, so a rename keeps those
    /// two in step. The refusal text in Writes spells the name out and has to be changed by hand.
    /// </summary>
    private const string Sensitivity = nameof(TouchpadRayDragHandler.touchpadRaySensitivity);

    /// <summary>
    /// Needs a scene that already holds the handler: with none found, reading its SceneObject
    /// throws. The object is selected before Details is asked, because the details are those of the
    /// selection.
    /// </summary>
    private static (InspectorModel Model, InspectorEdits Edits, ComponentDetails Handler) Inspect(Engine engine)
    {
        var model = new InspectorModel(engine);
        var handler = engine.FindFirst<TouchpadRayDragHandler>()!;
        model.Select(handler.SceneObject);
        return (model, new InspectorEdits(engine), model.Details.Of(handler)!);
    }

    /// <summary>
    /// The recorder is told of a frame only after the engine has stepped it; a null recorder just
    /// steps.
    /// </summary>
    private static void Frame(Engine engine, SessionRecorder? recorder = null)
    {
        engine.Step();
        recorder?.AfterFrame();
    }

    /// <summary>
    /// Records the app from its start into Main Scene, lets <paramref name="edit"/> change it (checking the change took at
    /// once) before the frame it notes, and gives back the recording and that frame.
    /// </summary>
    private static (Session Recording, int EditedIn) Record(Action<Engine> edit)
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        var text = new MemoryStream();
        int editedIn;
        using (var recorder = new SessionRecorder(engine, new OutputFile("inspected.session", text), "a test"))
        {
            AppHost.LoadFirstScene(engine, null);
            // The limit of 1200 frames ends the loop if Main Scene never comes, so the edit then
            // fails in its lookups and the test does not hang.
            while (engine.Scenes.ActiveScene?.Name != AppScenes.MainScene && engine.Clock.FrameCount < 1200)
            {
                Frame(engine, recorder);
            }

            for (int i = 0; i < 10; i++)
            {
                Frame(engine, recorder);
            }

            edit(engine);
            // The edit falls between two frames and counts for the coming one: made when
            // FrameCount is 200, it is noted as frame 201, which the next step runs. The second
            // step after it gives the replay one more frame in which the change must hold.
            editedIn = engine.Clock.FrameCount + 1;
            Frame(engine, recorder);
            Frame(engine, recorder);
        }

        engine.Shutdown();
        // Read only after the recorder's using block has ended, so the session is complete.
        // ToArray works on a MemoryStream even when it has been closed.
        return (SessionParser.Parse(System.Text.Encoding.UTF8.GetString(text.ToArray()), "inspected.session", () => AppHost.SettingsCatalog), editedIn);
    }

    /// <summary>Replays a recording headless and reads <paramref name="probe"/> after each frame from the one before the edit on.</summary>
    private static List<T> Replay<T>(Session recording, int editedIn, Func<Engine, T> probe)
    {
        var replay = AppHost.CreateEngine(FrameClock.Fixed());
        using var log = SessionLog.Start();
        var runner = new SessionRunner(replay, recording, new QueueSessionInput(replay, DesktopGlasses.Glasses, new Desktop.Head.HeadInput(replay, new Desktop.Head.HeadController()).Head), log);
        // Comes before the first scene is loaded, so that scene is built under the recording's
        // starting settings.
        runner.HoldStartingSettings();
        AppHost.LoadFirstScene(replay, null);
        var seen = new List<T>();
        while (!runner.IsFinished)
        {
            runner.BeforeFrame();
            replay.Step();
            runner.AfterFrame();
            // Probing starts one frame early, so the first value shows the state before the edit.
            // With an edit in frame 201 and a recording that ends at 202, the frames probed are
            // 200, 201 and 202.
            if (replay.Clock.FrameCount >= editedIn - 1)
            {
                seen.Add(probe(replay));
            }
        }

        replay.Shutdown();
        // Checked after the shutdown, so a failed replay does not leave its engine running for the
        // next test.
        Assert.Empty(runner.Failures);
        return seen;
    }

    [Fact]
    public void A_turn_of_the_wheel_on_the_rays_sensitivity_acts_at_once_is_recorded_as_a_set_line_and_replays()
    {
        var (recording, editedIn) = Record(engine =>
        {
            var (model, edits, handler) = Inspect(engine);
            var member = handler.Member(Sensitivity)!;
            Assert.Equal(MemberKind.Setting, member.Kind);
            Assert.Equal("1.5", member.Text);

            // Null means the edit was accepted. Five coarse steps of 0.1 take 1.5 to 2. The
            // component has the new value at once, while the member's text follows only at the
            // next Refresh.
            Assert.Null(edits.Step(handler, member, -1, 5, fine: false));
            Assert.Equal(2f, ((TouchpadRayDragHandler)handler.Component).touchpadRaySensitivity);
            model.Refresh();
            Assert.Equal("2", member.Text);
        });

        var set = Assert.Single(recording.Lines.OfType<SetLine>());
        Assert.Equal($"{editedIn} set Touchpad/TouchpadRayDragHandler.{Sensitivity}=2", $"{set.Stamp} {set.Command}");
        // As it was before the frame the edit came in, as edited from that frame on.
        Assert.Equal([1.5f, 2f, 2f], Replay(recording, editedIn, e => e.FindFirst<TouchpadRayDragHandler>()!.touchpadRaySensitivity));
    }

    [Fact]
    public void Switching_an_object_or_a_component_off_acts_at_once_is_recorded_as_a_switch_line_and_replays()
    {
        var (recording, editedIn) = Record(engine =>
        {
            var edits = new InspectorEdits(engine);
            var cube = engine.FindFirst<MeshRenderer>(r => r.Name == "Green Cube")!;
            Assert.Null(edits.SetEnabled(cube, false));
            Assert.Null(edits.SetActive(cube.SceneObject, false));
            Assert.False(cube.SceneObject.ActiveInHierarchy);
            // A Transform cannot be switched, so a reason comes back. The refused attempt must
            // also leave no line in the recording, which is why just two are expected below.
            Assert.NotNull(edits.SetEnabled(cube.Transform, false));
        });

        Assert.Equal(
            [$"{editedIn} switch \"Green Cube/MeshRenderer\" off", $"{editedIn} switch \"Green Cube\" off"],
            recording.Lines.OfType<SwitchLine>().Select(l => $"{l.Stamp} {l.Command}"));
        Assert.Equal(
            [(true, true), (false, false), (false, false)],
            Replay(recording, editedIn, e =>
            {
                // From the edit on the cube is inactive, so the search has to include inactive
                // objects.
                var cube = e.FindFirst<MeshRenderer>(r => r.Name == "Green Cube", includeInactive: true)!;
                return (cube.SceneObject.ActiveSelf, cube.Enabled);
            }));
    }

    [Fact]
    public void A_setting_written_in_the_inspector_holds_when_the_scene_is_built_again()
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        AppHost.LoadFirstScene(engine, AppScenes.MainScene);
        Frame(engine);
        var (_, edits, handler) = Inspect(engine);
        Assert.Null(edits.Write(handler, handler.Member(Sensitivity)!, "0.5"));

        engine.Scenes.Load(AppScenes.MainScene);
        Frame(engine);
        var rebuilt = engine.FindFirst<TouchpadRayDragHandler>()!;
        // Proves that the scene really was rebuilt: the 0.5 is then found on a new component, not
        // on the one that was edited.
        Assert.NotSame(handler.Component, rebuilt);
        Assert.Equal(0.5f, rebuilt.touchpadRaySensitivity);
        engine.Shutdown();
    }

    /// <summary>
    /// Each row holds the member, the typed text and the expected refusal, where null stands for a
    /// value that is accepted.
    /// </summary>
    public static TheoryData<string, string, string?> Writes => new()
    {
        { Sensitivity, "2.5", null },
        { Sensitivity, "fast", "Touchpad/TouchpadRayDragHandler.touchpadRaySensitivity takes a number, not \"fast\"." },
        { "inputDevice", "none", "inputDevice is state, not a setting: it is read only." },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_typed_value_is_written_or_refused_with_the_reason_and_nothing_changed(string member, string typed, string? refused)
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        AppHost.LoadFirstScene(engine, AppScenes.MainScene);
        Frame(engine);
        var (model, edits, handler) = Inspect(engine);

        Assert.Equal(refused, edits.Write(handler, handler.Member(member)!, typed));
        Frame(engine);
        model.Refresh();
        // Looks at the sensitivity in every row, also when another member was typed into: after a
        // refusal it must still have its starting 1.5.
        Assert.Equal(refused is null ? typed : "1.5", handler.Member(Sensitivity)!.Text);
        engine.Shutdown();
    }
}
