using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// What the inspector changes in the running app: objects and components switched on and off, and scene settings. A
/// setting goes through the setting layer as a session's <c>set</c> line does: checked, held for later builds of the
/// scene, and written live to every component of that name; a switch as a <c>switch</c> line does, by name, live only.
/// So a recording holds both and its replay repeats them.
/// </summary>
internal sealed class InspectorEdits
{
    private readonly Engine _engine;

    public InspectorEdits(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>Switches the object, and every other live object of its name, on or off; the reason it was refused, or null.</summary>
    public string? SetActive(SceneObject obj, bool active)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Switch(obj.Name, active);
    }

    /// <summary>Switches the component, and those of its type on every other live object of its object's name; the reason it was refused, or null.</summary>
    public string? SetEnabled(Component component, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Switch($"{component.Name}/{component.GetType().Name}", enabled);
    }

    // By name, as a recording's switch line names it, so that its replay does the same.
    private string? Switch(string target, bool on)
    {
        _engine.CheckThread();
        var switches = SceneSwitches.Of(_engine);
        try
        {
            switches.Apply(switches.Resolve(target, on));
            return null;
        }
        catch (FormatException error)
        {
            return error.Message;
        }
    }

    /// <summary>Writes a setting's new value given as text; the reason it was refused, or null once written.</summary>
    public string? Write(ComponentDetails component, MemberValue member, string text)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(text);
        _engine.CheckThread();
        if (member.Kind != MemberKind.Setting)
        {
            return $"{member.Name} is state, not a setting: it is read only.";
        }

        var settings = SceneSettings.Of(_engine);
        SettingOverride setting;
        try
        {
            setting = settings.Catalog.Resolve(new SettingName(component.Component.Name, component.TypeName, member.Name), text);
        }
        catch (FormatException error)
        {
            return error.Message;
        }

        settings.Hold(setting);
        settings.Write(setting);
        return null;
    }

    /// <summary>Turns a setting by <paramref name="steps"/> of the wheel (one channel of a vector or colour); the reason it was refused, or null.</summary>
    public string? Step(ComponentDetails component, MemberValue member, int channel, int steps, bool fine)
    {
        ArgumentNullException.ThrowIfNull(member);
        double min = member.Setting?.Min ?? double.NaN;
        double max = member.Setting?.Max ?? double.NaN;
        return ValueSteps.Step(member.ValueType, member.Text, channel, steps, fine, min, max) is { } next
            ? Write(component, member, next)
            : $"{member.Name} does not turn with the wheel: click it and type.";
    }
}
