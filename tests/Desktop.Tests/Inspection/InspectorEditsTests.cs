using HalvoCompanion.App.Controller;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Inspection;

/// <summary>A setting changed in the inspector goes through the setting layer: at once in the app, into the recording, and again in its replay.</summary>
[Collection(ProcessWide.Name)]
public sealed class InspectorEditsTests
{
    private const string Sensitivity = nameof(TouchpadRayDragHandler.touchpadRaySensitivity);

    private static (InspectorModel Model, InspectorEdits Edits, ComponentDetails Handler) Inspect(Engine engine)
    {
        var model = new InspectorModel(engine);
        var handler = engine.FindFirst<TouchpadRayDragHandler>()!;
        model.Select(handler.SceneObject);
        return (model, new InspectorEdits(engine), model.Details.Of(handler)!);
    }

    private static void Frame(Engine engine, SessionRecorder? recorder = null)
    {
        engine.Step();
        recorder?.AfterFrame();
    }

    [Fact]
    public void A_turn_of_the_wheel_on_the_rays_sensitivity_acts_at_once_is_recorded_as_a_set_line_and_replays()
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        var text = new MemoryStream();
        int editedIn;
        using (var recorder = new SessionRecorder(engine, new OutputFile("inspected.session", text), "a test"))
        {
            AppHost.LoadFirstScene(engine, null);
            while (engine.Scenes.ActiveScene?.Name != AppScenes.MainScene && engine.Clock.FrameCount < 1200)
            {
                Frame(engine, recorder);
            }

            for (int i = 0; i < 10; i++)
            {
                Frame(engine, recorder);
            }

            var (model, edits, handler) = Inspect(engine);
            var member = handler.Member(Sensitivity)!;
            Assert.Equal(MemberKind.Setting, member.Kind);
            Assert.Equal("1.5", member.Text);

            Assert.Null(edits.Step(handler, member, 0, 5, fine: false));
            Assert.Equal(2f, ((TouchpadRayDragHandler)handler.Component).touchpadRaySensitivity);
            editedIn = engine.Clock.FrameCount + 1;
            Frame(engine, recorder);
            model.Refresh();
            Assert.Equal("2", member.Text);
            Frame(engine, recorder);
        }

        engine.Shutdown();
        var session = SessionParser.Parse(System.Text.Encoding.UTF8.GetString(text.ToArray()), "inspected.session", () => AppHost.SettingsCatalog);
        var set = Assert.Single(session.Lines.OfType<SetLine>());
        Assert.Equal($"{editedIn} set Touchpad/TouchpadRayDragHandler.{Sensitivity}=2", $"{set.Stamp} {set.Command}");

        // The replay: the setting is as it was before the frame the edit came in, and as edited from that frame on.
        var replay = AppHost.CreateEngine(FrameClock.Fixed());
        using var log = SessionLog.Start();
        var runner = new SessionRunner(replay, session, new QueueSessionInput(replay, DesktopGlasses.Glasses, new Desktop.Head.HeadInput(replay, new Desktop.Head.HeadController()).Head), log);
        runner.HoldStartingSettings();
        AppHost.LoadFirstScene(replay, null);
        var seen = new List<float>();
        while (!runner.IsFinished)
        {
            runner.BeforeFrame();
            replay.Step();
            runner.AfterFrame();
            if (replay.Clock.FrameCount >= editedIn - 1)
            {
                seen.Add(replay.FindFirst<TouchpadRayDragHandler>()!.touchpadRaySensitivity);
            }
        }

        replay.Shutdown();
        Assert.Empty(runner.Failures);
        Assert.Equal([1.5f, 2f, 2f], seen);
    }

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
        Assert.Equal(refused is null ? typed : "1.5", handler.Member(Sensitivity)!.Text);
        engine.Shutdown();
    }

    [Fact]
    public void The_object_and_its_components_switch_on_and_off_but_the_transform_stays()
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        AppHost.LoadFirstScene(engine, AppScenes.MainScene);
        Frame(engine);
        var (model, edits, handler) = Inspect(engine);
        var obj = model.Selected!;

        edits.SetEnabled(handler.Component, false);
        edits.SetEnabled(obj.Transform, false);
        model.Refresh();
        Assert.False(handler.Enabled);
        Assert.True(model.Details.Components[0].Enabled);

        edits.SetActive(obj, false);
        Assert.False(obj.ActiveInHierarchy);
        edits.SetActive(obj, true);
        edits.SetEnabled(handler.Component, true);
        Assert.True(handler.Component.IsActiveAndEnabled);
        engine.Shutdown();
    }
}
