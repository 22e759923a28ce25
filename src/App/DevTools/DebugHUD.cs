using System.Numerics;
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Diagnostics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.DevTools;

/// <summary>
/// A heads-up display in the glasses: frame rate, average CPU and GPU frame times, memory in use, the
/// glasses' battery and the last gesture on their touch pad. Every frame records the latest frame
/// timing in two ring buffers; a routine turns them and the memory counter into text once per
/// <see cref="UpdateInterval"/>; another asks the glasses for the battery every 10 seconds through
/// the HUD's own plugin. Created hidden; <see cref="ToggleDisplayMode"/> shows and hides it.
/// </summary>
public sealed class DebugHUD : Component
{
    public const string MemoryCounter = ProfilerRecorder.SystemUsedMemory;
    public static readonly Vector3 ShownPosition = new(-0.04f, 0f, 0.25f);

    private const float BatteryInterval = 10.0f;
    private static readonly WaitSeconds BatteryWait = new(BatteryInterval);

    // The template's labels.
    public TextLabel? _fpsText;
    public TextLabel? _cpuText;
    public TextLabel? _gpuText;
    public TextLabel? _usedMomoryText;
    public TextLabel? _batteryText;
    public TextLabel? _touchTypeText;
    public TextLabel? _touchOperationText;
    public TextLabel? _touchCoordinateText;

    private DisplayMode _displayMode = DisplayMode.None;
    private Canvas? _canvas;
    private readonly FrameTiming[] _frameTimings = new FrameTiming[1];
    private ProfilerRecorder? _systemMemoryRecorder;
    private int _bufferSize = 32;
    private float[]? _cpuBuffer;
    private float[]? _gpuBuffer;
    private int _bufferIndex;
    private IHalvoPlugin? _halvoPlugin;
    private bool _enableHalvoMonitoring;

    private FrameTimingManager? _timings;
    private Routine? _displayRoutine;
    private Routine? _batteryRoutine;
    private WaitSeconds? _intervalWait;
    private Action<GlassTouchGestureStatus?>? _gestureHandler;

    // The HUD's texts are written here and copied by the label, so a pass makes no string.
    private readonly char[] _textBuffer = new char[HudText.MaxLength];

    // The glasses' library calls the gesture handler on its own thread, and labels belong to the main
    // thread: the handler leaves the gesture here and the next frame shows it. Newest wins; the
    // status is immutable, so handing over the reference hands over the whole gesture.
    private GlassTouchGestureStatus? _pendingGesture;

    public DisplayMode CurrentDisplayMode => _displayMode;

    // Passes of the two routines, for the benchmark: a label keeps its text when given an equal one,
    // so the labels alone cannot tell a pass that wrote the same text from a frame with none.
    internal int DisplayPasses { get; private set; }

    internal int BatteryReads { get; private set; }

    /// <summary>Slots per ring buffer; a new size (1 or more) starts both buffers again from zeros.</summary>
    public int FpsBufferSize
    {
        get => _bufferSize;
        set
        {
            if (value < 1)
            {
                return;
            }

            _bufferSize = value;
            _cpuBuffer = null;
            _gpuBuffer = null;
            _bufferIndex = 0;
        }
    }

    /// <summary>Seconds between two passes of the display routine; a new value applies at its next wait.</summary>
    public float UpdateInterval { get; set; } = 1.0f;

    /// <summary>Whether the start-up step creates and starts the HUD's own plugin; set it before then.</summary>
    public bool EnableHalvoMonitoring
    {
        get => _enableHalvoMonitoring;
        set => _enableHalvoMonitoring = value;
    }

    /// <summary>Shows the HUD if it is hidden, hides it otherwise; returns the new mode.</summary>
    public DisplayMode ToggleDisplayMode()
    {
        if (_displayMode != DisplayMode.None)
        {
            _displayMode = DisplayMode.None;
            _canvas!.SceneObject.SetActive(false);
        }
        else
        {
            _displayMode = DisplayMode.Left;
            _canvas!.SceneObject.SetActive(true);
            _canvas.RectTransform.AnchoredPosition3D = ShownPosition;
        }

        return _displayMode;
    }

    /// <summary>Called by the plugin on the glasses library's thread.</summary>
    public void OnGlassTouchGestureStatusChanged(GlassTouchGestureStatus? status)
    {
        if (status is null || Volatile.Read(ref _halvoPlugin) is null)
        {
            return;
        }

        Interlocked.Exchange(ref _pendingGesture, status);
    }

    protected override void Awake()
    {
        _timings = FrameTimingManager.Of(Engine);
        _canvas = SceneObject.GetComponentInChildren<Canvas>();
        _canvas?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _systemMemoryRecorder = ProfilerRecorder.StartNew(ProfilerCategory.Memory, MemoryCounter, 1);
        _displayRoutine = StartRoutine(Display());
        _batteryRoutine = StartRoutine(ReadBattery());
    }

    protected override void Start()
    {
        if (!_enableHalvoMonitoring)
        {
            return;
        }

        var plugin = new HalvoPlugin();
        Volatile.Write(ref _halvoPlugin, plugin);
        _gestureHandler ??= OnGlassTouchGestureStatusChanged;
        // Before monitoring starts: that is when the plugin hands its handlers to the library.
        plugin.OnGlassTouchGestureStatusChanged += _gestureHandler;
        plugin.SetLogEnable(true);
        plugin.StartMonitoring();
    }

    protected override void Update()
    {
        ShowPendingGesture();
        SampleFrameTiming();
    }

    protected override void OnDisable()
    {
        _systemMemoryRecorder?.Dispose();
        _systemMemoryRecorder = null;
        StopRoutine(_displayRoutine);
        StopRoutine(_batteryRoutine);
    }

    protected override void OnDestroy()
    {
        if (_halvoPlugin is { } plugin)
        {
            plugin.StopMonitoring();
            plugin.OnGlassTouchGestureStatusChanged -= _gestureHandler;
        }
    }

    /// <summary>The per-frame sampling step; internal so that the benchmark can time it alone.</summary>
    internal void SampleFrameTiming()
    {
        _timings!.CaptureFrameTimings();
        if (_timings.GetLatestTimings(1, _frameTimings) == 0)
        {
            return;
        }

        if (_cpuBuffer is null)
        {
            _cpuBuffer = new float[_bufferSize];
            _gpuBuffer = new float[_bufferSize];
            _bufferIndex = 0;
        }

        _cpuBuffer[_bufferIndex] = (float)_frameTimings[0].CpuFrameTime;
        _gpuBuffer![_bufferIndex] = (float)_frameTimings[0].GpuFrameTime;
        _bufferIndex = (_bufferIndex + 1) % _bufferSize;
    }

    private void ShowPendingGesture()
    {
        var status = Interlocked.Exchange(ref _pendingGesture, null);
        if (status is null)
        {
            return;
        }

        _touchTypeText!.Text = status.Type.ToString();
        _touchOperationText!.Text = status.Operation.ToString();
        Show(_touchCoordinateText!, HudText.Coordinates(status, _textBuffer));
    }

    private IEnumerator<Wait?> Display()
    {
        while (true)
        {
            if (!EngineObject.IsAlive(_canvas) || !_canvas!.SceneObject.ActiveSelf)
            {
                yield return Wait.NextFrame;
            }

            if (_cpuBuffer is not null)
            {
                float average = Average(_cpuBuffer);
                if (average > 0f)
                {
                    Show(_fpsText!, HudText.FrameRate(1f / (average / 1000f), _textBuffer));
                }

                Show(_cpuText!, HudText.Milliseconds(average, _textBuffer));
            }

            if (_gpuBuffer is not null)
            {
                Show(_gpuText!, HudText.Milliseconds(Average(_gpuBuffer), _textBuffer));
            }

            Show(_usedMomoryText!, HudText.Megabytes(_systemMemoryRecorder!.LastValue, _textBuffer));
            DisplayPasses++;
            yield return IntervalWait();
        }
    }

    private IEnumerator<Wait?> ReadBattery()
    {
        while (true)
        {
            if (_halvoPlugin is null)
            {
                yield return BatteryWait;
            }

            if (_halvoPlugin is { } plugin && plugin.GetBatteryLevel() is { } result)
            {
                // A failed result shows its data all the same.
                Show(_batteryText!, HudText.Battery(result.Data, _textBuffer));
                BatteryReads++;
            }

            yield return BatteryWait;
        }
    }

    private void Show(TextLabel label, int length) => label.SetText(_textBuffer.AsSpan(0, length));

    // Added up again on every pass, in index order, in a 32-bit float; unwritten slots count as 0.
    private float Average(float[] buffer)
    {
        float sum = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            sum += buffer[i];
        }

        return sum / _bufferSize;
    }

    // One wait object per interval value, so the routine's steady state allocates nothing.
    private WaitSeconds IntervalWait()
    {
        float interval = UpdateInterval;
        if (_intervalWait is null || _intervalWait.Seconds != interval)
        {
            _intervalWait = new WaitSeconds(interval);
        }

        return _intervalWait;
    }
}
