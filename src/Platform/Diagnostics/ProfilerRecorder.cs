namespace HalvoCompanion.Platform.Diagnostics;

/// <summary>
/// Reads one of the platform's counters. Start it by the counter's category and name; its last value
/// is the counter now. Reading allocates nothing. Dispose of it when done.
/// </summary>
public sealed class ProfilerRecorder : IDisposable
{
    /// <summary>Bytes of memory the process holds resident.</summary>
    public const string SystemUsedMemory = "System Used Memory";

    private ResidentMemory? _memory;
    private bool _running;
    private long _lastValue;

    private ProfilerRecorder(ProfilerCategory category, string statName, int capacity, ResidentMemory memory)
    {
        Category = category;
        StatName = statName;
        Capacity = capacity;
        _memory = memory;
    }

    public ProfilerCategory Category { get; }

    public string StatName { get; }

    /// <summary>How many samples the recorder keeps.</summary>
    public int Capacity { get; }

    /// <summary>True from a start until the recorder is stopped or disposed.</summary>
    public bool IsRunning => _running && _memory is not null;

    /// <summary>True until the recorder is disposed.</summary>
    public bool Valid => _memory is not null;

    /// <summary>Starts a recorder on the named counter of <paramref name="category"/>.</summary>
    public static ProfilerRecorder StartNew(
        ProfilerCategory category,
        string statName,
        int capacity = 1,
        ProfilerRecorderOptions options = ProfilerRecorderOptions.Default)
    {
        ArgumentNullException.ThrowIfNull(statName);
        if (capacity < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A recorder keeps at least one sample.");
        }

        if (category != ProfilerCategory.Memory || statName != SystemUsedMemory)
        {
            throw new ArgumentException(
                $"There is no counter '{statName}' in the {category} category; the platform counts '{SystemUsedMemory}' in {ProfilerCategory.Memory}.",
                nameof(statName));
        }

        var recorder = new ProfilerRecorder(category, statName, capacity, new ResidentMemory());
        recorder._running = (options & ProfilerRecorderOptions.StartImmediately) != 0;
        return recorder;
    }

    public void Start() => _running = Valid;

    public void Stop() => _running = false;

    /// <summary>The counter's value in its unit (bytes for memory): now while running, else the last one read (0 before any).</summary>
    public long LastValue
    {
        get
        {
            ObjectDisposedException.ThrowIf(_memory is null, this);
            if (_running)
            {
                _lastValue = _memory.Read();
            }

            return _lastValue;
        }
    }

    public void Dispose()
    {
        _running = false;
        _memory?.Dispose();
        _memory = null;
    }

    public override string ToString() => $"Recorder '{StatName}' ({Category})";
}
