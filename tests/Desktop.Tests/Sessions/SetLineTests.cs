/*
 * Plays session scripts that contain set lines, and records one, to check when a setting takes
 * effect and how long it lasts. Three tests hand a script to SessionRun and read the failures it
 * collected; an empty string means every expectation in the script held. The last test drives a
 * SessionRecorder by hand over its own engine, then parses the recorded text back into lines.
 */
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>The session's <c>set</c> line: run at its time, held for later builds, opening a session, recorded and replayed.</summary>
[Collection(ProcessWide.Name)]
public class SetLineTests
{
    private const string Url = "Cube Select Handler/CubeSelectHandler.url";

    [Fact]
    public void A_set_line_writes_the_live_component_at_its_time_and_holds_for_every_later_build()
    {
        // The reload near the end makes the scene build its components again. The last expectation
        // therefore passes only if the setting is applied to the new component too, not just to
        // the one that was live when the line ran.
        var run = SessionRun.Of(
            $"""
            1      wait until scene "Main Scene" timeout 10s
            +30    tap @Touchpad
            +0     expect state webAddress "https://search.example.com/" within 0.5s
            +0.5s  set "{Url}=http://127.0.0.1:9/live"
            +0     tap @Touchpad
            +0     expect state webAddress "http://127.0.0.1:9/live" within 0.5s
            +0.5s  tap @"Scene Controls Tab"
            +2     tap @"Reload Button"
            +0     expect log "Loading scene \"Main Scene\"" within 0.5s
            +30    tap @Touchpad
            +0     expect state webAddress "http://127.0.0.1:9/live" within 0.5s
            """);

        Assert.Equal("", run.Failures);
    }

    [Fact]
    public void Set_lines_that_open_a_session_at_frame_1_hold_from_the_first_scenes_build()
    {
        // Both lines carry stamp 1, and the wait can succeed only if the new scene name is in
        // place before the switcher uses it.
        var run = SessionRun.Of(
            """
            1      set "MR Mode Switcher/MrModeSwitcher.sceneName=Manual XR Scene"
            1      wait until scene "Manual XR Scene" timeout 10s
            +0     expect text @Title "Manual XR Scene"
            """);

        Assert.Equal("", run.Failures);
    }

    [Fact]
    public void A_set_line_read_without_the_apps_scenes_and_naming_nothing_fails_when_it_runs()
    {
        var run = SessionRun.Of("5 set \"Nowhere/Nothing.at=all\"\n+1 expect scene \"Start Scene\"");

        var failure = Assert.Single(run.Runner.Failures);
        Assert.Equal("test.session:1", failure.Where);
        Assert.StartsWith("could not run: No scene has an object \"Nowhere\" with settings", failure.Seen, StringComparison.Ordinal);
    }

    [Fact]
    public void The_recorder_writes_the_runs_settings_first_and_a_live_write_in_its_frame_and_they_read_back_the_same()
    {
        var catalog = AppHost.SettingsCatalog;
        var opening = catalog.Resolve("Floating Panel/FloatingPanel._targetDistance=3");
        var engine = AppHost.CreateEngine(FrameClock.Fixed(), [opening]);
        var text = new MemoryStream();
        using (var recorder = new SessionRecorder(engine, new OutputFile("recorded.session", text), "a test"))
        {
            // The engine was given the same setting when it was created; this call makes the
            // recorder write it down.
            recorder.Starting([opening]);
            AppHost.LoadFirstScene(engine, "Main Scene");
            engine.Step();
            recorder.AfterFrame();
            // Written after the first AfterFrame and before the second Step, so the recorder
            // stamps it with frame 2.
            SceneSettings.Of(engine).Write($"{Url}=http://127.0.0.1:9/");
            engine.Step();
            recorder.AfterFrame();
        }

        engine.Shutdown();
        var lines = SessionParser.Parse(System.Text.Encoding.UTF8.GetString(text.ToArray()), "recorded.session", () => catalog).Lines;

        // With the fixed clock, frame 1 is at time 0 and frame 2 at 1/60 s, hence 0.01666.
        Assert.Equal(
            ["1 set \"Floating Panel/FloatingPanel._targetDistance=3\"", "1 time 0", "2 time 0.016666666666666666", $"2 set \"{Url}=http://127.0.0.1:9/\"", "2 end"],
            lines.Select(l => $"{l.Stamp} {l.Command}"));
        // The catalog gives parsed values their types: the text 3 returns as a float, the address
        // as a string.
        Assert.Equal([3f, "http://127.0.0.1:9/"], lines.OfType<SetLine>().Select(l => l.Setting!.Value));
    }
}
