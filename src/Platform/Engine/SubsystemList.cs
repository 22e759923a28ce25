namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// The engine's subsystems by phase and order. Each frame runs over the list as it stood when the frame
/// began: joining or leaving during a frame takes effect in the next one, and a subsystem that leaves
/// while its phase runs does not make the next one skip. The frame's lists are refilled in place, only
/// after a change, so a steady frame allocates nothing.
/// </summary>
internal sealed class SubsystemList
{
    private readonly List<Entry> _joined = [];
    private readonly List<IEngineSubsystem>[] _frame;
    private bool _changed;
    private int _sequence;

    public SubsystemList()
    {
        _frame = new List<IEngineSubsystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _frame.Length; i++)
        {
            _frame[i] = [];
        }
    }

    public static bool TakesSubsystems(FramePhase phase) =>
        phase is FramePhase.Input or FramePhase.UiEvents or FramePhase.Interaction or FramePhase.Render;

    public void Add(IEngineSubsystem subsystem)
    {
        ArgumentNullException.ThrowIfNull(subsystem);
        var phase = subsystem.Phase;
        if (!TakesSubsystems(phase))
        {
            throw new ArgumentException(
                $"{subsystem.GetType().Name} asks for the {phase} phase; subsystems run at Input, UiEvents, Interaction or Render.",
                nameof(subsystem));
        }

        if (IndexOf(subsystem) >= 0)
        {
            throw new InvalidOperationException($"{subsystem.GetType().Name} has already joined the engine's subsystems.");
        }

        _joined.Add(new Entry(subsystem, phase, subsystem.Order, _sequence++));
        _changed = true;
    }

    public bool Remove(IEngineSubsystem subsystem)
    {
        int at = IndexOf(subsystem);
        if (at < 0)
        {
            return false;
        }

        _joined.RemoveAt(at);
        _changed = true;
        return true;
    }

    public bool Contains(IEngineSubsystem subsystem) => IndexOf(subsystem) >= 0;

    /// <summary>Fixes the lists that this frame runs over.</summary>
    public void BeginFrame()
    {
        if (!_changed)
        {
            return;
        }

        _changed = false;
        foreach (var list in _frame)
        {
            list.Clear();
        }

        // Insertion by (order, joining): stable, and no comparer to allocate.
        for (int i = 0; i < _joined.Count; i++)
        {
            var entry = _joined[i];
            var list = _frame[(int)entry.Phase];
            int at = list.Count;
            while (at > 0 && OrderOf(list[at - 1]) > entry.Order)
            {
                at--;
            }

            list.Insert(at, entry.Subsystem);
        }
    }

    public List<IEngineSubsystem> Of(FramePhase phase) => _frame[(int)phase];

    /// <summary>Takes every subsystem out, in the reverse of frame order, for teardown.</summary>
    public List<IEngineSubsystem> TakeAllForShutdown()
    {
        var entries = new List<Entry>(_joined);
        entries.Sort(static (a, b) => a.Phase != b.Phase ? b.Phase.CompareTo(a.Phase)
            : a.Order != b.Order ? b.Order.CompareTo(a.Order)
            : b.Sequence.CompareTo(a.Sequence));
        _joined.Clear();
        _changed = true;
        return entries.ConvertAll(static e => e.Subsystem);
    }

    private int OrderOf(IEngineSubsystem subsystem)
    {
        int at = IndexOf(subsystem);
        return at >= 0 ? _joined[at].Order : 0;
    }

    private int IndexOf(IEngineSubsystem subsystem)
    {
        for (int i = 0; i < _joined.Count; i++)
        {
            if (ReferenceEquals(_joined[i].Subsystem, subsystem))
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Entry(IEngineSubsystem Subsystem, FramePhase Phase, int Order, int Sequence);
}
