using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Input;

/// <summary>
/// The one way the host's input reaches the app: the host queues timed events between frames, and at
/// the input point of the next frame, first of that phase, the queue applies them in order — focus and
/// pause to the engine, every other kind to the handler of its owner: the platform's own facilities
/// claim theirs when they are made (the UI its pointers, XR the head pose, the gyroscope its rate), the
/// host sets the rest. So the queue knows nothing above the engine. Events queued while the queue applies
/// wait for the next frame. Taps see every applied event with its frame, so a recording holds exactly
/// what the app got.
/// </summary>
public sealed class InputQueue : IEngineSubsystem
{
    private static readonly ConditionalWeakTable<Engine.Engine, InputQueue> Queues = [];

    // Apart from the queue, so that a facility claiming its kinds neither makes the queue nor joins it to the frame.
    private static readonly ConditionalWeakTable<Engine.Engine, IInputEventHandler?[]> Handlers = [];

    private readonly Engine.Engine _engine;
    private readonly IInputEventHandler?[] _handlers;
    private readonly bool[] _warnedUnhandled = new bool[Enum.GetValues<InputEventKind>().Length];
    private List<InputEvent> _queued = [];
    private List<InputEvent> _applying = [];
    private IInputEventTap[] _taps = [];

    private InputQueue(Engine.Engine engine)
    {
        _engine = engine;
        _handlers = HandlersOf(engine);
        engine.AddSubsystem(this);
    }

    /// <summary>The input queue of this engine, made (and joined to the frame) on first use.</summary>
    public static InputQueue For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Queues.GetValue(engine, static e => new InputQueue(e));
    }

    /// <summary>Events waiting for the next frame's input point.</summary>
    public int Count => _queued.Count;

    FramePhase IEngineSubsystem.Phase => FramePhase.Input;

    int IEngineSubsystem.Order => SubsystemOrder.InputQueue;

    /// <summary>Queues an event for the next frame, stamped with the engine's time.</summary>
    public void Enqueue(InputEvent inputEvent)
    {
        _engine.CheckThread();
        Check(inputEvent);
        _queued.Add(inputEvent with { Time = _engine.Clock.TimeAsDouble });
    }

    /// <summary>Sets who applies the events of a kind the host owns: head look, head move, head reset, commands, scrolls.</summary>
    public void SetHandler(InputEventKind kind, IInputEventHandler? handler)
    {
        _engine.CheckThread();
        if (!IsHostKind(kind))
        {
            throw new ArgumentException($"{kind} events are applied by the platform itself; only head look, head move, head reset, commands and scrolls take a handler.", nameof(kind));
        }

        _handlers[(int)kind] = handler;
        _warnedUnhandled[(int)kind] = false;
    }

    /// <summary>A facility of the platform applies the events of <paramref name="kind"/> on <paramref name="engine"/> from now on.</summary>
    internal static void Claim(Engine.Engine engine, InputEventKind kind, IInputEventHandler handler)
    {
        if (IsHostKind(kind) || kind is InputEventKind.Focus or InputEventKind.Pause)
        {
            throw new ArgumentException($"{kind} events are not the platform's to claim.", nameof(kind));
        }

        Volatile.Write(ref HandlersOf(engine)[(int)kind], handler);
    }

    private static IInputEventHandler?[] HandlersOf(Engine.Engine engine) =>
        Handlers.GetValue(engine, static _ => new IInputEventHandler?[Enum.GetValues<InputEventKind>().Length]);

    private static bool IsHostKind(InputEventKind kind) =>
        kind is InputEventKind.HeadLook or InputEventKind.HeadMove or InputEventKind.HeadReset or InputEventKind.Command or InputEventKind.Scroll;

    public void AddTap(IInputEventTap tap)
    {
        ArgumentNullException.ThrowIfNull(tap);
        _engine.CheckThread();
        _taps = [.. _taps, tap];
    }

    public void RemoveTap(IInputEventTap tap)
    {
        _engine.CheckThread();
        int at = Array.IndexOf(_taps, tap);
        if (at >= 0)
        {
            _taps = [.. _taps[..at], .. _taps[(at + 1)..]];
        }
    }

    void IEngineSubsystem.RunFrame()
    {
        if (_queued.Count == 0)
        {
            return;
        }

        (_applying, _queued) = (_queued, _applying);
        int frame = _engine.Clock.FrameCount;
        try
        {
            for (int i = 0; i < _applying.Count; i++)
            {
                var inputEvent = _applying[i];
                try
                {
                    Apply(inputEvent);
                }
                catch (Exception error)
                {
                    Log.Exception(error);
                }

                var taps = _taps;
                for (int t = 0; t < taps.Length; t++)
                {
                    try
                    {
                        taps[t].OnApplied(inputEvent, frame);
                    }
                    catch (Exception error)
                    {
                        Log.Exception(error);
                    }
                }
            }
        }
        finally
        {
            _applying.Clear();
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Focus:
                _engine.SetFocused(e.Flag);
                break;
            case InputEventKind.Pause:
                _engine.SetPaused(e.Flag);
                break;
            default:
                if (Volatile.Read(ref _handlers[(int)e.Kind]) is { } handler)
                {
                    handler.Apply(e);
                }
                else if (!_warnedUnhandled[(int)e.Kind])
                {
                    _warnedUnhandled[(int)e.Kind] = true;
                    Log.Warning($"No handler applies {e.Kind} input events; they are dropped.");
                }

                break;
        }
    }

    private static void Check(in InputEvent e)
    {
        bool finite = float.IsFinite(e.Point.X) && float.IsFinite(e.Point.Y)
            && float.IsFinite(e.Vector.X) && float.IsFinite(e.Vector.Y) && float.IsFinite(e.Vector.Z)
            && float.IsFinite(e.Rotation.X) && float.IsFinite(e.Rotation.Y) && float.IsFinite(e.Rotation.Z) && float.IsFinite(e.Rotation.W);
        if (!finite)
        {
            throw new ArgumentException($"An input event's numbers must be finite: {e}.");
        }

        if (!Enum.IsDefined(e.Kind))
        {
            throw new ArgumentException($"{(int)e.Kind} is no kind of input event.");
        }

        if (e.Kind == InputEventKind.HeadPose && e.Rotation.LengthSquared() < 1e-6f)
        {
            throw new ArgumentException($"A head pose needs a rotation, not {e.Rotation}.");
        }
    }
}
