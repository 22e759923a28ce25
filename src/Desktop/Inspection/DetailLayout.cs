using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// Which of the inspected object's lines show: every component's heading, the members of the open ones (a component
/// with settings is open until closed, any other closed until opened), and the names of an enumeration opened as a list.
/// </summary>
internal sealed class DetailLayout
{
    private readonly HashSet<Component> _toggled = new(ReferenceEqualityComparer.Instance);

    /// <summary>The enumeration setting whose names are listed under it, if any.</summary>
    public MemberValue? OpenList { get; set; }

    public static bool HasSettings(ComponentDetails component)
    {
        foreach (var m in component.Members)
        {
            if (m.Kind == MemberKind.Setting)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsOpen(ComponentDetails component) => HasSettings(component) != _toggled.Contains(component.Component);

    public void Toggle(ComponentDetails component)
    {
        if (!_toggled.Remove(component.Component))
        {
            _toggled.Add(component.Component);
        }
    }

    /// <summary>The lines in order, into <paramref name="lines"/> (cleared first).</summary>
    public void Lines(ObjectDetails details, List<DetailLine> lines)
    {
        lines.Clear();
        foreach (var c in details.Components)
        {
            lines.Add(new DetailLine(c));
            if (!IsOpen(c))
            {
                continue;
            }

            foreach (var m in c.Members)
            {
                lines.Add(new DetailLine(c, m));
                if (ReferenceEquals(m, OpenList) && m.ValueType.IsEnum)
                {
                    foreach (string name in Enum.GetNames(m.ValueType))
                    {
                        lines.Add(new DetailLine(c, m, name));
                    }
                }
            }
        }
    }
}
