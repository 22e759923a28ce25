namespace HalvoCompanion.Platform.Input;

/// <summary>
/// A button action bound to control paths such as "&lt;SomeDevice&gt;/trigger". It is pressed while any
/// bound button is; the bindings are resolved again whenever the devices change.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputControlPath> _bindings = [];
    private readonly List<InputControl> _controls = [];
    private InputSystem? _system;
    private int _resolvedVersion = -1;

    public InputAction(string name, string? binding = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        if (binding is not null)
        {
            AddBinding(binding);
        }
    }

    public string Name { get; }

    public IReadOnlyList<InputControlPath> Bindings => _bindings;

    public bool Enabled => _system is not null;

    /// <summary>The controls the bindings resolve to now.</summary>
    public IReadOnlyList<InputControl> Controls
    {
        get
        {
            Resolve();
            return _controls;
        }
    }

    public InputAction AddBinding(string path)
    {
        _bindings.Add(InputControlPath.Parse(path));
        _resolvedVersion = -1;
        return this;
    }

    /// <summary>Starts reading the devices of <paramref name="system"/>.</summary>
    public void Enable(InputSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _system = system;
        _resolvedVersion = -1;
    }

    public void Disable() => _system = null;

    public bool IsPressed() => Any(static b => b.IsPressed);

    public bool WasPressedThisFrame() => Any(static b => b.WasPressedThisFrame);

    public bool WasReleasedThisFrame()
    {
        // Released means: some bound button let go this frame and none is held now.
        return Any(static b => b.WasReleasedThisFrame) && !IsPressed();
    }

    public float ReadValue() => IsPressed() ? 1f : 0f;

    private bool Any(Func<ButtonControl, bool> test)
    {
        Resolve();
        foreach (var c in _controls)
        {
            if (c is ButtonControl b && test(b))
            {
                return true;
            }
        }

        return false;
    }

    private void Resolve()
    {
        if (_system is null)
        {
            _controls.Clear();
            return;
        }

        if (_resolvedVersion == _system.DeviceListVersion)
        {
            return;
        }

        _controls.Clear();
        foreach (var path in _bindings)
        {
            path.Resolve(_system, _controls);
        }

        _resolvedVersion = _system.DeviceListVersion;
    }
}
