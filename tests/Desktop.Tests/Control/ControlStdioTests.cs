/*
 * Talks to the app over its standard streams, one command line out and one JSON line back, and
 * compares the answers, the log and the exit code. Stepped runs advance only on commands, so frame
 * numbers and times can be written down exactly; real-time runs wait with timeouts instead.
 * Expected refusals are partly literal and partly built by calling the app's own session parser,
 * so those follow its wording. A failed expectation does not stop a run but turns its exit code to
 * 1.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using HalvoCompanion.Desktop.Sessions;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>The app driven over standard input and output, headless and stepped, as a test in any language would drive it.</summary>
public class ControlStdioTests
{
    /// <summary>
    /// Shared by the two "get" refusals in the conversation, so a new word in the app's list has to
    /// be added here, in the same order.
    /// </summary>
    private const string GetWords = "scene, state [FIELD], text @Element, log [FROM], objects, object PATH, record, frame or setting NAME";

    /// <summary>
    /// One run, command after command, each with its whole answer. The start-up reaches "Main Scene" at frame 181 of
    /// a stepped run, and the ray rests on the green cube. After every malformed line the next answer shows nothing moved.
    /// </summary>
    private static readonly (string Command, string Answer)[] Conversation =
    [
        ("get scene", """{"ok":true,"scene":"Start Scene"}"""),
        ("get frame", """{"ok":true,"frame":0,"time":0}"""),
        ("step 31", """{"ok":true,"frame":31,"time":0.5}"""),
        ("wait until scene \"Main Scene\" timeout 10s", """{"ok":true}"""),
        ("get frame", """{"ok":true,"frame":181,"time":3}"""),
        ("step 30", """{"ok":true,"frame":211,"time":3.5}"""),
        ("get state hovered", """{"ok":true,"field":"hovered","value":"Green Cube"}"""),
        ("tap @Touchpad", """{"ok":true,"frame":212}"""),
        // The tap waits out the touchpad's 0.3 s window before it selects, for one frame.
        ("expect state selected \"Green Cube\" within 0.5s", """{"ok":true}"""),
        ("get state buttons", """{"ok":true,"field":"buttons","value":"2"}"""),
        ("get text @\"Popup Text\"", """{"ok":true,"text":"Green Cube が選択されました"}"""),
        ("get record", """{"ok":true,"device":"CanvasControllerCompanionInputDevice","format":"MYDV","bytes":"0200000000000000000000000000000000000000000000000000000000000000000000000000000001000000","buttons":2,"controls":{"buttonMenu":"0","touchpadClick":"1","touchpadPosition":"0 0","devicePosition":"0 0 0","deviceRotation":"0 0 0 0","trackingState":"1"}}"""),
        ("expect scene \"Nowhere\"", """{"ok":false,"error":"the active scene is \"Main Scene\""}"""),
        ("expect state selected \"none\"", """{"ok":false,"error":"selected is Green Cube"}"""),
        ("step", """{"ok":true,"frame":234,"time":3.8833333333333333}"""),
        ("expect state selected \"none\"", """{"ok":true}"""),
        // A session's line is refused with the message its file would get.
        ("bogus", ParserSays("bogus")),
        ("tap @Nowhere", """{"ok":false,"error":"no element named @Nowhere is on the phone's screen"}"""),
        ("tap @Touchpad 0.5", ParserSays("tap @Touchpad 0.5")),
        ("battery 101", ParserSays("battery 101")),
        ("get", $$$"""{"ok":false,"error":"expected what to get: {{{GetWords}}} at the end of the line"}"""),
        ("get nothing", $$$"""{"ok":false,"error":"expected what to get: {{{GetWords}}}, but found 'nothing'"}"""),
        ("get state nothing", Refused(ControllerState.NoField("nothing"))),
        ("get text @Nothing", """{"ok":false,"error":"no label named @Nothing (nor one under an element of that name) is switched on"}"""),
        ("step 0", """{"ok":false,"error":"the number of frames to run must be from 1 to 1000000, not 0"}"""),
        ("quit now", """{"ok":false,"error":"expected the end of the line after the command, but found 'now'"}"""),
        ("time 3", """{"ok":false,"error":"'time' belongs to recordings: a connection's frames run at the run's own clock"}"""),
        ("screenshot view.png", """{"ok":false,"error":"screenshot needs the window: a headless run draws nothing"}"""),
        ("set \"Floating Panel/FloatingPanel._targetDistanc=3\"", """{"ok":false,"error":"FloatingPanel of \"Floating Panel\" has no setting _targetDistanc. Did you mean _targetDistance?"}"""),
        ("set \"Floating Panel/FloatingPanel._targetDistance=far\"", """{"ok":false,"error":"Floating Panel/FloatingPanel._targetDistance takes a number, not \"far\"."}"""),
        ("get setting \"Floating Panel/FloatingPanel._targetDistance\"", """{"ok":true,"setting":"Floating Panel/FloatingPanel._targetDistance","value":"2"}"""),
        ("get setting \"MR Mode Switcher/MrModeSwitcher.sceneName\"", """{"ok":false,"error":"no loaded scene has \"MR Mode Switcher\" now: its settings are read from the live components"}"""),
        ("get frame", """{"ok":true,"frame":234,"time":3.8833333333333333}"""),
        // A line of exactly the bound is read (a comment: no command), one byte more is refused unread.
        ("#" + new string('x', 65535), ParserSays("")),
        ("get " + new string('x', 65533), """{"ok":false,"error":"the line is longer than 65536 bytes (64 KiB): refused"}"""),
        ("battery 20", """{"ok":true,"frame":235}"""),
        ("network offline", """{"ok":true,"frame":235}"""),
        ("set \"Floating Panel/FloatingPanel._targetDistance=3\"", """{"ok":true,"frame":235}"""),
        ("step 2", """{"ok":true,"frame":236,"time":3.9166666666666665}"""),
        ("get setting \"Floating Panel/FloatingPanel._targetDistance\"", """{"ok":true,"setting":"Floating Panel/FloatingPanel._targetDistance","value":"3"}"""),
        ("get state network", """{"ok":true,"field":"network","value":"offline"}"""),
        ("get log 3000", """{"ok":true,"from":3000,"next":3000,"lines":[]}"""),
        // Two expectations failed: the run's exit code says so.
        ("quit", """{"ok":true,"exit":1,"checked":5,"failed":2}"""),
    ];

    /// <summary>
    /// The table is one continuous run, so the order of its entries matters: adding, removing or
    /// moving a step shifts the later frames and times. Time is (frame - 1) / 60, as in frame 181
    /// at 3 s and frame 234 at 3.8833 s. An action's answer names the frame it will act on: at
    /// frame 234 "battery 20" answers 235, and "step 2" then ends at 236. Waits count as checks, so
    /// one wait and four expects make the 5 that quit reports.
    /// </summary>
    [Fact]
    public void Each_command_gets_its_one_line_answer_and_bad_ones_an_error_that_changes_nothing()
    {
        using var app = ControlProcess.Stdio("--stepped");
        var wrong = new List<string>();

        // Mismatches are collected instead of asserted at once, so one failure shows every answer
        // that differs.
        foreach (var (command, answer) in Conversation)
        {
            string got = app.Send(command);
            if (got != answer)
            {
                wrong.Add($"{Shorten(command)}\n  expected {answer}\n  got      {got}");
            }
        }

        // Returns only because the conversation ends with quit; without it the app would wait for
        // input until the timeout.
        int exit = app.WaitForExit();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Equal(1, exit);
        // Under stdio, ControlProcess does not drain this stream, so any line beyond one answer
        // per command would still be here.
        Assert.Equal("", app.Output.ReadToEnd());
        // The 13 is the command's place on the connection: "expect scene" is the thirteenth entry
        // in the table.
        Assert.Contains("FAILED control:13: expect scene \"Nowhere\": the active scene is \"Main Scene\"", app.Log, StringComparison.Ordinal);
        Assert.Contains("[Info] Loading scene \"Main Scene\"", app.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stepped_run_gives_the_same_log_and_frames_every_time()
    {
        // The checks below pick answers from the end, so "get state", "get log" and "get log 10"
        // must stay last and in this order.
        string[] commands =
        [
            "wait until scene \"Main Scene\"", "step 30", "tap @Touchpad", "step 40", "get state selected", "gesture swipe next 0 0 120", "battery 15",
            "step 30", "get record", "get state", "get log", "get log 10",
        ];

        string[] first = Converse(commands);
        string[] second = Converse(commands);

        // Compares the answers as text, the whole log among them, so a time of day or a random
        // value in any of them would break it.
        Assert.Equal(first, second);
        var all = JsonDocument.Parse(first[^2]).RootElement;
        var log = all.GetProperty("lines").EnumerateArray().Select(l => l.GetString()).ToList();
        var from10 = JsonDocument.Parse(first[^1]).RootElement;
        // Ensures the comparison below has more than a line or two to work on, and prints the log
        // if it does not.
        Assert.True(log.Count > 10, string.Join("\n", log));
        Assert.Equal(log[9..], from10.GetProperty("lines").EnumerateArray().Select(l => l.GetString()));
        Assert.Equal(log.Count + 1, from10.GetProperty("next").GetInt32());
        // No frame runs between the two queries, so both must see the log end at the same place.
        Assert.Equal(all.GetProperty("next").GetInt32(), from10.GetProperty("next").GetInt32());
        var state = JsonDocument.Parse(first[^3]).RootElement.GetProperty("state");
        // Compares the order as well as the names: the answer lists the fields as ControllerState
        // does.
        Assert.Equal(ControllerState.Fields, state.EnumerateObject().Select(f => f.Name));
        Assert.Equal("Green Cube", state.GetProperty("hovered").GetString());
        Assert.Contains(log, l => l!.Contains("onGlassTouchGestureStatusChanged SwipeNext", StringComparison.Ordinal));
        Assert.Contains(log, l => l!.Contains("onBatteryLevelChanged 15", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_ends_when_its_standard_input_does_and_keeps_what_was_answered()
    {
        using var app = ControlProcess.Stdio("--stepped");

        // Five frames from time 0 end at 4/60 of a second.
        Assert.Equal("""{"ok":true,"frame":5,"time":0.06666666666666667}""", app.Send("step 5"));
        // Closing the input takes the place of quit. With no failed expectation the exit code is
        // 0.
        app.CloseInput();

        Assert.Equal(0, app.WaitForExit());
        Assert.Contains("Control: standard input ended: the run ends.", app.Log, StringComparison.Ordinal);
        // Printed in the log of a run that got no quit, so the end of input must still let the app
        // write out its results.
        Assert.Contains("Active scene: Start Scene", app.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void In_real_time_the_app_runs_on_its_own_and_step_is_refused()
    {
        using var app = ControlProcess.Stdio();

        // Without --stepped the frames pass by themselves, so the scene is reached by waiting and
        // not by counting frames.
        Assert.Equal("""{"ok":true}""", app.Send("wait until scene \"Main Scene\" timeout 20s"));
        Assert.Equal("""{"ok":false,"error":"step needs --stepped: this run's frames go on in real time"}""", app.Send("step 5"));
        // The scene may be active before the ray has settled on the cube, hence the 5 seconds of
        // grace.
        Assert.Equal("""{"ok":true}""", app.Send("expect state hovered \"Green Cube\" within 5s"));
        var objects = JsonDocument.Parse(app.Send("get objects")).RootElement;
        Assert.Equal("Main Scene", objects.GetProperty("scene").GetString());
        // Single fails on a duplicate as well as on a missing path, so the path must name exactly
        // one object.
        var cube = objects.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Cubes/Green Cube");
        // The order counts here, not only the set of components.
        Assert.Equal(
            ["Transform", "MeshRenderer", "BoxCollider", "XRSimpleInteractable", "HoverHighlight"],
            cube.GetProperty("components").EnumerateArray().Select(c => c.GetProperty("type").GetString()));
        // The wait and the expectation are the two checks; the refused step is an error answer but
        // not a failed check, so the exit code stays 0.
        Assert.Equal("""{"ok":true,"exit":0,"checked":2,"failed":0}""", app.Send("quit"));
        Assert.Equal(0, app.WaitForExit());
    }

    [Fact]
    public void An_uncapped_real_time_run_with_a_browser_runs_on_the_wall_clock()
    {
        // A browser paces a fixed-step run to real time; a real-time run is paced already and has no next frame to wait for.
        using var app = ControlProcess.Stdio("--frame-cap", "0", "--browser", Web.HeadlessShell.Path());

        Assert.Equal("""{"ok":true}""", app.Send("wait until scene \"Main Scene\" timeout 20s"));
        Assert.Equal("""{"ok":true,"exit":0,"checked":1,"failed":0}""", app.Send("quit"));
        Assert.Equal(0, app.WaitForExit());
    }

    [Fact]
    public void One_objects_components_settings_and_state_are_answered_as_the_inspector_reads_them()
    {
        using var app = ControlProcess.Stdio("--stepped");
        // Well past frame 181, where the main scene begins, so the ray already rests on the cube
        // when it is read.
        app.Send("step 400");

        var cube = JsonDocument.Parse(app.Send("get object \"Cubes/Green Cube\"")).RootElement;
        Assert.True(cube.GetProperty("hovered").GetBoolean());
        Assert.Equal("Main Scene", cube.GetProperty("scene").GetString());
        var box = cube.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "BoxCollider");
        Assert.Equal("0 0 0", box.GetProperty("state").GetProperty("Center").GetString());

        // The answer names the next frame, 401, and the step after it runs that frame so the new
        // value can be read back.
        Assert.Equal("""{"ok":true,"frame":401}""", app.Send("set Touchpad/TouchpadRayDragHandler.touchpadRaySensitivity=2"));
        app.Send("step 1");
        var handler = JsonDocument.Parse(app.Send("get object Touchpad")).RootElement
            .GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "TouchpadRayDragHandler");
        Assert.Equal("2", handler.GetProperty("settings").GetProperty("touchpadRaySensitivity").GetString());
        // A value listed under settings must not be repeated under state.
        Assert.False(handler.GetProperty("state").TryGetProperty("touchpadRaySensitivity", out _));

        Assert.Equal(
            """{"ok":false,"error":"no live object \"Nowhere\" in the loaded scenes (get objects lists their paths)"}""",
            app.Send("get object Nowhere"));
        app.Send("quit");
        app.WaitForExit();
    }

    /// <summary>
    /// Takes the expected message from the parser itself, and fails if the parser accepts the line.
    /// A literal copy would need changing with each new wording.
    /// </summary>
    private static string ParserSays(string line) => Refused(Assert.Throws<FormatException>(() => SessionParser.ParseCommand(line, 1)).Message);

    private static string Refused(string message) =>
        JsonSerializer.Serialize(new { ok = false, error = message }, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// Starts a fresh process per call, so two calls share no state. Each Send waits for its answer
    /// before the next command goes out, and the quit answer is left out of the result.
    /// </summary>
    private static string[] Converse(string[] commands)
    {
        using var app = ControlProcess.Stdio("--stepped");
        string[] answers = [.. commands.Select(app.Send)];
        app.Send("quit");
        app.WaitForExit();
        return answers;
    }

    /// <summary>
    /// Keeps the lines of about 64 KiB out of a failure message: 65537 characters become the first
    /// 40 and the count.
    /// </summary>
    private static string Shorten(string command) => command.Length > 80 ? command[..40] + $"… ({command.Length} characters)" : command;
}
