/*
 * Turns what follows "get" in a command into one answer string, which ControlSession sends back to
 * the client that asked. Answer picks a case by the first word, takes that case's arguments from
 * the reader and calls a helper where the result needs building. Failure takes two routes: a
 * malformed command throws FormatException, which ControlSession turns into an error answer, while
 * a well-formed one that finds nothing returns ControlAnswer.Error itself. Nothing is kept between
 * calls, so the answers describe the engine as it stands at that moment.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// <c>get WHAT</c>: what the app shows now, between two frames, without changing it: the active scene, a field
/// of the controller's state (or all of them), a label's text, the log from a line on, the loaded scenes'
/// objects with their components, one object's components with their settings and public state (what the window's
/// inspector shows), the controller device's record, a scene setting's value, the frame and its time.
/// </summary>
internal static class ControlQueries
{
    /// <summary>
    /// Shown to the client in both the prompt for a missing word and the error for an unknown one;
    /// it is kept by hand, so a new case in Answer needs its entry here too.
    /// </summary>
    public const string Words = "scene, state [FIELD], text @Element, log [FROM], objects, object PATH, record, frame or setting NAME";

    /// <summary>The answer to <c>get …</c>; throws <see cref="FormatException"/> for a malformed one.</summary>
    public static string Answer(Engine engine, SessionLog log, SessionLineReader reader)
    {
        // The caller has already taken "get" from the reader, so this is the word after it.
        string what = reader.Word("what to get: " + Words);
        string answer;
        // Case is ignored only for this comparison; the default branch quotes the word as the
        // client typed it.
        switch (what.ToLowerInvariant())
        {
            case "scene":
                reader.End();
                answer = ControlAnswer.Ok(("scene", engine.Scenes.ActiveScene?.Name));
                break;
            case "state":
                // The answer is built before the check for leftover words; if that check throws,
                // the answer is simply dropped.
                answer = reader.AtEnd ? AllState(engine) : State(engine, reader.Word("a field of the controller's state, such as selected"));
                reader.End();
                break;
            case "text":
                string element = reader.Element("the label's element, such as @Title");
                reader.End();
                // Only null means there is no such label: a label whose text is empty still gets
                // an ok answer.
                answer = SessionRunner.ReadLabel(engine, element) is { } text
                    ? ControlAnswer.Ok(("text", text))
                    : ControlAnswer.Error(SessionRunner.NoLabel(element));
                break;
            case "log":
                int from = reader.AtEnd ? 1 : reader.Int("the first line's number, from 1", 1);
                reader.End();
                answer = Log(log, from);
                break;
            case "objects":
                reader.End();
                answer = Objects(engine);
                break;
            case "object":
                string path = reader.Text("an object's path as get objects gives it, or its name (in double quotes when it holds a space)");
                reader.End();
                answer = Object(engine, path);
                break;
            case "record":
                reader.End();
                answer = Record(engine);
                break;
            case "frame":
                reader.End();
                answer = ControlAnswer.Ok(("frame", engine.Clock.FrameCount), ("time", engine.Clock.TimeAsDouble));
                break;
            case "setting":
                var name = SettingName.Parse(reader.Text("a setting's name, OBJECT/COMPONENT.FIELD (in double quotes when it holds a space)"));
                reader.End();
                answer = Setting(engine, name);
                break;
            default:
                throw new FormatException($"expected what to get: {Words}, but found '{what}'");
        }

        return answer;
    }

    private static string State(Engine engine, string field) =>
        ControllerState.Read(engine, field) is { } value
            ? ControlAnswer.Ok(("field", field), ("value", value))
            : ControlAnswer.Error(ControllerState.NoField(field));

    private static string Setting(Engine engine, SettingName name) =>
        SceneSettings.Of(engine).Read(name) is { } value
            ? ControlAnswer.Ok(("setting", name.ToString()), ("value", value))
            : ControlAnswer.Error($"no loaded scene has \"{name.Object}\" now: its settings are read from the live components");

    private static string AllState(Engine engine)
    {
        // The values are the strings ControllerState.Read gives, so a number such as buttons is
        // JSON text here, while Record sends it as a number.
        var fields = new JsonObject();
        foreach (string field in ControllerState.Fields)
        {
            fields[field] = ControllerState.Read(engine, field);
        }

        return ControlAnswer.Ok(("state", fields));
    }

    /// <summary>
    /// Line numbers count from 1 and list indexes from 0. The caller's minimum of 1 for the start
    /// keeps the first index from going negative.
    /// </summary>
    private static string Log(SessionLog log, int from)
    {
        var lines = new JsonArray();
        // Read once, so the lines sent and the "next" number agree even if the log grows during
        // the loop.
        int count = log.Count;
        for (int i = from - 1; i < count; i++)
        {
            lines.Add(log[i]);
        }

        return ControlAnswer.Ok(("from", from), ("next", Math.Max(from, count + 1)), ("lines", lines));
    }

    // The inspector's tree, so the window and a client see the same objects.
    private static string Objects(Engine engine)
    {
        var tree = new SceneTree(engine);
        tree.Refresh();
        var objects = new JsonArray();
        for (int i = 0; i < tree.Rows.Count; i++)
        {
            // Rows that hold no object are skipped but still counted, because PathOf below takes
            // the row's index in the whole tree.
            if (tree.Rows[i] is { Object: { } obj } row)
            {
                var components = new JsonArray();
                foreach (var component in obj.Components)
                {
                    if (!component.IsDestroyed)
                    {
                        components.Add(new JsonObject { ["type"] = component.GetType().Name, ["enabled"] = component.Enabled });
                    }
                }

                objects.Add(new JsonObject
                {
                    ["path"] = tree.PathOf(i),
                    ["scene"] = row.Scene.Name,
                    ["active"] = row.Active,
                    ["layer"] = obj.Layer,
                    ["components"] = components,
                });
            }
        }

        return ControlAnswer.Ok(("scene", engine.Scenes.ActiveScene?.Name), ("objects", objects));
    }

    private static string Object(Engine engine, string path)
    {
        var model = new InspectorModel(engine);
        model.Refresh();
        // Accepts what "get objects" listed as a path, or a name; a negative index means nothing
        // matched.
        int row = model.Tree.IndexOfPath(path);
        if (row < 0)
        {
            return ControlAnswer.Error($"no live object \"{path}\" in the loaded scenes (get objects lists their paths)");
        }

        // Rows may hold no object, as Objects allows for, so this relies on IndexOfPath returning
        // only rows that do.
        var obj = model.Tree.Rows[row].Object!;
        // Details describes the selected object, so the selection has to come before its
        // components are read.
        model.Select(obj);
        var components = new JsonArray();
        foreach (var c in model.Details.Components)
        {
            // Members are split by kind: settings go in one group and every other kind in state. A
            // repeated name within a group keeps the last value.
            var settings = new JsonObject();
            var state = new JsonObject();
            foreach (var m in c.Members)
            {
                (m.Kind == MemberKind.Setting ? settings : state)[m.Name] = m.Text;
            }

            components.Add(new JsonObject { ["type"] = c.TypeName, ["enabled"] = c.Enabled, ["settings"] = settings, ["state"] = state });
        }

        // The path is taken from the row found, so a client that asked by name learns the full
        // path.
        return ControlAnswer.Ok(
            ("path", model.Tree.PathOf(row)),
            ("scene", obj.Scene.Name),
            ("active", obj.ActiveInHierarchy),
            ("hovered", ReferenceEquals(model.Hovered, obj)),
            ("components", components));
    }

    private static string Record(Engine engine)
    {
        if (InputSystem.For(engine).GetDevice<CanvasControllerCompanionInputDevice>() is not { } device)
        {
            return ControlAnswer.Error("the app has no controller device now");
        }

        var controls = new JsonObject();
        foreach (var control in device.Layout.Controls)
        {
            // Each control is read by name through ControllerState, as "get state" does, so this
            // code needs no knowledge of how the bytes below are laid out.
            controls[control.Name] = ControllerState.Read(engine, control.Name);
        }

        // The raw state is sent as two lower-case hex digits per byte, so bytes 10 and 255 read
        // "0aff". Buttons is parsed with the invariant culture, whatever the user's locale, and is
        // 0 when the field cannot be read.
        return ControlAnswer.Ok(
            ("device", device.Name),
            ("format", device.Layout.Format.ToString()),
            ("bytes", Convert.ToHexString(device.CurrentState).ToLowerInvariant()),
            ("buttons", int.Parse(ControllerState.Read(engine, "buttons") ?? "0", CultureInfo.InvariantCulture)),
            ("controls", controls));
    }
}
