namespace HalvoCompanion.Platform.Input;

/// <summary>A control path of the form "&lt;Layout&gt;/control": that control on every device of the layout or of a class derived from it.</summary>
public readonly record struct InputControlPath(string Layout, string Control)
{
    public static InputControlPath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int close = path.IndexOf('>', StringComparison.Ordinal);
        if (!path.StartsWith('<') || close < 2 || close + 2 >= path.Length || path[close + 1] != '/')
        {
            throw new FormatException($"'{path}' is not a control path: write it as <Layout>/control.");
        }

        return new InputControlPath(path[1..close], path[(close + 2)..]);
    }

    /// <summary>Adds the matching controls of the system's devices to <paramref name="into"/>.</summary>
    public void Resolve(InputSystem system, List<InputControl> into)
    {
        ArgumentNullException.ThrowIfNull(system);
        var layout = system.TryGetLayout(Layout);
        if (layout is null)
        {
            return;
        }

        foreach (var device in system.Devices)
        {
            if (device.GetType().IsAssignableTo(layout.DeviceType) && device.TryGetChildControl(Control) is { } control)
            {
                into.Add(control);
            }
        }
    }

    public override string ToString() => $"<{Layout}>/{Control}";
}
