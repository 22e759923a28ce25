namespace HalvoCompanion.Platform.Input;

/// <summary>
/// A device of the input system. Its state is a byte image of its layout's state record; its controls
/// read from it. The input system builds the controls, then calls <see cref="FinishSetup"/>.
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> _children = [];
    private byte[] _current = [];
    private byte[] _previous = [];

    public string Name { get; private set; } = "";

    public InputControlLayout Layout { get; private set; } = null!;

    public int DeviceId { get; private set; }

    public IReadOnlyList<InputControl> AllControls => _children;

    /// <summary>The state as the current frame sees it.</summary>
    public ReadOnlySpan<byte> CurrentState => _current;

    /// <summary>The state before this frame's events were applied.</summary>
    public ReadOnlySpan<byte> PreviousState => _previous;

    /// <summary>The control of this name, or null.</summary>
    public InputControl? TryGetChildControl(string name)
    {
        foreach (var c in _children)
        {
            if (string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The control of this name and kind; a clear error when there is none.</summary>
    public TControl GetChildControl<TControl>(string name)
        where TControl : InputControl =>
        TryGetChildControl(name) switch
        {
            TControl match => match,
            null => throw new KeyNotFoundException($"Device '{Name}' ({Layout.Name}) has no control named '{name}'."),
            var other => throw new InvalidCastException($"Control '{name}' of '{Name}' is a {other.GetType().Name}, not a {typeof(TControl).Name}."),
        };

    public override string ToString() => Name;

    /// <summary>Called once the controls exist; a device class looks its controls up here.</summary>
    protected virtual void FinishSetup()
    {
    }

    internal void Build(InputControlLayout layout, string name, int id)
    {
        Layout = layout;
        Name = name;
        DeviceId = id;
        _current = new byte[layout.StateSize];
        _previous = new byte[layout.StateSize];
        foreach (var item in layout.Controls)
        {
            _children.Add(InputControl.Create(this, item));
        }

        FinishSetup();
    }

    internal void BeginFrame() => _current.AsSpan().CopyTo(_previous);

    internal void ApplyState(ReadOnlySpan<byte> state) => state.CopyTo(_current);
}
