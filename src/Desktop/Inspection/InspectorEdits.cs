using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>What the inspector changes in the running app: objects and components switched on and off, and scene settings.</summary>
public sealed class InspectorEdits
{
    private readonly Engine _engine;

    public InspectorEdits(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public void SetActive(SceneObject obj, bool active)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _engine.CheckThread();
        if (!obj.IsDestroyed)
        {
            obj.SetActive(active);
        }
    }

    public void SetEnabled(Component component, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(component);
        _engine.CheckThread();
        if (!component.IsDestroyed && component is not Transform)
        {
            component.Enabled = enabled;
        }
    }

    /// <summary>Writes a setting's new value given as text; the reason it was refused, or null once written.</summary>
    public string? Write(ComponentDetails component, MemberValue member, string text)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(member);
        return member.Kind == MemberKind.Setting ? "Scene settings cannot be written yet." : $"{member.Name} is state, not a setting: it is read only.";
    }

    /// <summary>Turns a setting by <paramref name="steps"/> of the wheel (one channel of a vector or colour); the reason it was refused, or null.</summary>
    public string? Step(ComponentDetails component, MemberValue member, int channel, int steps, bool fine)
    {
        ArgumentNullException.ThrowIfNull(member);
        return ValueSteps.Step(member.ValueType, member.Text, channel, steps, fine) is { } next
            ? Write(component, member, next)
            : $"{member.Name} does not turn with the wheel: click it and type.";
    }
}
