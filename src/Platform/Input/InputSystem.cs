using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Input;

/// <summary>
/// The input system of one engine: device layouts registered from device classes, the devices, and
/// the queue of state events, applied in queue order at the input point of the next frame.
/// </summary>
public sealed class InputSystem : IEngineSubsystem
{
    private static readonly ConditionalWeakTable<Engine.Engine, InputSystem> Systems = [];

    private readonly Engine.Engine _engine;
    private readonly Dictionary<string, InputControlLayout> _layouts = [];
    private readonly List<InputDevice> _devices = [];
    private readonly StateEventBuffer _queued = new();
    private int _nextDeviceId = 1;

    private InputSystem(Engine.Engine engine)
    {
        _engine = engine;
        engine.AddSubsystem(this);
    }

    /// <summary>The input system of this engine, made on first use.</summary>
    public static InputSystem For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new InputSystem(e));
    }

    public IReadOnlyList<InputDevice> Devices => _devices;

    /// <summary>Changes whenever a device is added, so bindings know when to resolve again.</summary>
    public int DeviceListVersion { get; private set; }

    /// <summary>State events waiting for the next frame's input point.</summary>
    public int QueuedEventCount => _queued.Count;

    /// <summary>The time of the last state event applied, −1 before the first.</summary>
    public double LastEventTime { get; private set; } = -1;

    FramePhase IEngineSubsystem.Phase => FramePhase.Input;

    int IEngineSubsystem.Order => SubsystemOrder.InputSystem;

    /// <summary>Registers the layout of a device class under the class's own name; registering it again changes nothing.</summary>
    public InputControlLayout RegisterLayout<TDevice>()
        where TDevice : InputDevice, new()
    {
        _engine.CheckThread();
        string name = typeof(TDevice).Name;
        if (_layouts.TryGetValue(name, out var known))
        {
            if (known.DeviceType != typeof(TDevice))
            {
                throw new InvalidOperationException($"A layout named '{name}' is already registered for {known.DeviceType.FullName}.");
            }

            return known;
        }

        var layout = InputControlLayout.FromDeviceType(typeof(TDevice));
        _layouts.Add(name, layout);
        return layout;
    }

    public InputControlLayout? TryGetLayout(string name) => _layouts.GetValueOrDefault(name);

    /// <summary>Adds a device of a registered layout: builds its controls, then calls its FinishSetup.</summary>
    public TDevice AddDevice<TDevice>(string? name = null)
        where TDevice : InputDevice, new()
    {
        _engine.CheckThread();
        if (!_layouts.TryGetValue(typeof(TDevice).Name, out var layout) || layout.DeviceType != typeof(TDevice))
        {
            throw new InvalidOperationException($"No layout is registered for device class '{typeof(TDevice).Name}': register it before adding a device of it.");
        }

        var device = new TDevice();
        device.Build(layout, UniqueName(name ?? layout.Name), _nextDeviceId++);
        _devices.Add(device);
        DeviceListVersion++;
        return device;
    }

    /// <summary>The first device of this class (or one derived from it), or null.</summary>
    public TDevice? GetDevice<TDevice>()
        where TDevice : InputDevice
    {
        foreach (var d in _devices)
        {
            if (d is TDevice match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Queues a copy of the whole state record for the device, with a time (−1 = now). It replaces the
    /// device's state at the input point of the next frame, after the events queued before it.
    /// </summary>
    public void QueueStateEvent<TState>(InputDevice device, in TState state, double time = -1)
        where TState : struct, IInputStateTypeInfo
    {
        ArgumentNullException.ThrowIfNull(device);
        _engine.CheckThread();
        var format = state.format;
        var layout = device.Layout;
        if (format != layout.Format)
        {
            throw new ArgumentException($"A state event of format '{format}' cannot go to '{device.Name}': its layout {layout.Name} reads format '{layout.Format}'.", nameof(state));
        }

        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<TState>(in state));
        if (bytes.Length != layout.StateSize)
        {
            throw new ArgumentException($"A state event of {bytes.Length} bytes cannot go to '{device.Name}': its layout {layout.Name} reads {layout.StateSize} bytes.", nameof(state));
        }

        _queued.Add(device, format, time < 0 ? _engine.Clock.TimeAsDouble : time, bytes);
    }

    void IEngineSubsystem.RunFrame()
    {
        foreach (var d in _devices)
        {
            d.BeginFrame();
        }

        if (_queued.Count == 0)
        {
            return;
        }

        // Applying a state calls nothing back, so no event can join the batch while it runs.
        for (int i = 0; i < _queued.Count; i++)
        {
            ref readonly var header = ref _queued.Header(i);
            header.Device.ApplyState(_queued.State(i));
            LastEventTime = header.Time;
        }

        _queued.Clear();
    }

    private string UniqueName(string name)
    {
        string candidate = name;
        for (int n = 1; _devices.Exists(d => d.Name == candidate); n++)
        {
            candidate = $"{name}{n}";
        }

        return candidate;
    }
}
