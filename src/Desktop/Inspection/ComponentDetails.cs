using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>One component of the inspected object: its type, its own switch, and its members with their live values.</summary>
internal sealed class ComponentDetails
{
    private readonly List<MemberValue> _members;

    internal ComponentDetails(Component component, List<MemberValue> members)
    {
        Component = component;
        _members = members;
    }

    public Component Component { get; }

    public string TypeName => Component.GetType().Name;

    /// <summary>Whether it can be switched off: every component but the transform.</summary>
    public bool CanSwitch => Component is not Transform;

    /// <summary>The component's own switch, as last read.</summary>
    public bool Enabled { get; private set; }

    public IReadOnlyList<MemberValue> Members => _members;

    public MemberValue? Member(string name)
    {
        foreach (var m in _members)
        {
            if (m.Name == name)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>Reads the switch and, with <paramref name="values"/>, every member again; true when anything shown changed.</summary>
    internal bool Read(double now, bool values = true)
    {
        bool changed = Component.Enabled != Enabled;
        Enabled = Component.Enabled;
        for (int i = 0; values && i < _members.Count; i++)
        {
            changed |= _members[i].Read(Component, now);
        }

        return changed;
    }
}
