using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// Shows the start-up as the app sees it on the phone's labels: the service's last reported state and
/// whether the switcher takes it as connected, MR mode, the glasses' connection, and the OpenXR session
/// (beside it the glasses' connection where the scene has a monitor but no switcher). The waiting lines
/// say what the start-up is doing, and how to help it once it makes no progress for a while.
/// </summary>
public sealed class StartupStatusView : Component
{
    private const int NoStateYet = -1;

    public MrModeSwitcher? switcher;
    public TextLabel? serviceLabel;
    public TextLabel? mrModeLabel;
    public TextLabel? glassesLabel;
    public TextLabel? sessionLabel;

    /// <summary>Lines on the phone that say what the start-up waits for and how to give it that.</summary>
    public TextLabel[] waitingLines = [];

    /// <summary>The line that the glasses show while the start-up waits.</summary>
    public TextLabel? viewLine;

    private IHalvoPlugin? _plugin;
    private GlassConnectionMonitor? _monitor;

    // Written by the service's callback thread, read each frame on the main thread.
    private volatile int _lastServiceState = NoStateYet;
    private int _glassNotices;

    private int _shownServiceState = int.MinValue;
    private int _shownServiceConnected = -1;
    private int _shownMRMode = -1;
    private int _shownGlasses = -1;
    private int _shownSession = -1;
    private int _shownWait = -1;

    private (int Step, int State, int Glasses, int Notices) _progress = (-1, 0, 0, 0);
    private double _progressAt;

    protected override void Awake()
    {
        if (serviceLabel is null)
        {
            return;
        }

        // Subscribed before the switcher starts monitoring, so the Java plugin hands these handlers over too.
        _plugin = HalvoPluginProvider.HalvoPlugin;
        _plugin.OnServiceStateChanged += RememberServiceState;
        _plugin.OnGlassStatusChanged += CountGlassNotice;
    }

    protected override void Start()
    {
        // Looked up once: the scene's monitor lives as long as this view.
        _monitor = IsAlive(switcher) ? null : GlassConnectionMonitor.InstanceOf(Engine);
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (_plugin is not null)
        {
            _plugin.OnServiceStateChanged -= RememberServiceState;
            _plugin.OnGlassStatusChanged -= CountGlassNotice;
        }
    }

    private void RememberServiceState(ServiceState state) => _lastServiceState = (int)state;

    // The glasses dropping and returning is progress the switcher learns of only at its next poll.
    private void CountGlassNotice(GlassStatus? status) => Interlocked.Increment(ref _glassNotices);

    private void Refresh()
    {
        bool hasSwitcher = IsAlive(switcher);
        var stop = hasSwitcher ? switcher!.StartupStopped : null;
        int state = _lastServiceState;
        int connected = hasSwitcher && switcher!.IsServiceConnected ? 1 : stop is null ? 0 : 2;
        if (serviceLabel is not null && (state != _shownServiceState || connected != _shownServiceConnected))
        {
            _shownServiceState = state;
            _shownServiceConnected = connected;
            string last = state == NoStateYet ? "none yet" : ((ServiceState)state).ToString();
            serviceLabel.Text = connected == 2 && state == NoStateYet
                ? "Service: not monitored (the start-up stopped)"
                : $"Service: {(connected == 1 ? "connected" : "not connected")} (last state: {last})";
        }

        int mrMode = hasSwitcher && switcher!.IsMRMode ? 1 : 0;
        if (mrModeLabel is not null && mrMode != _shownMRMode)
        {
            _shownMRMode = mrMode;
            mrModeLabel.Text = mrMode == 1 ? "MR mode: on" : "MR mode: not known to be on";
        }

        bool watching = !hasSwitcher || switcher!.IsWatchingGlasses;
        int glasses = !watching ? -2 : hasSwitcher ? (int)switcher!.GlassConnection : (int)GlassConnectionState.Disconnected;
        if (glassesLabel is not null && glasses != _shownGlasses)
        {
            _shownGlasses = glasses;
            glassesLabel.Text = glasses == -2 ? "Glasses: not watched (the start-up stopped)" : "Glasses: " + (GlassConnectionState)glasses;
        }

        if (hasSwitcher && (waitingLines.Length > 0 || viewLine is not null))
        {
            ShowWait(stop, state);
        }

        ShowSession(hasSwitcher);
    }

    private void ShowWait(StartupStop? stop, int state)
    {
        ServiceState? last = state == NoStateYet ? null : (ServiceState)state;
        var step = StartupWait.Of(stop is not null, switcher!.IsServiceConnected, last, switcher.IsMRMode, switcher.GlassConnection);
        double now = Engine.Clock.TimeAsDouble;
        var progress = ((int)step, state, (int)switcher.GlassConnection, Volatile.Read(ref _glassNotices));
        if (progress != _progress)
        {
            _progress = progress;
            _progressAt = now;
        }

        bool hint = StartupWait.WaitsOnUser(step) || now - _progressAt >= StartupWait.StallSeconds;
        int shown = ((int)step * 2) + (hint ? 1 : 0);
        if (shown == _shownWait)
        {
            return;
        }

        _shownWait = shown;
        for (int i = 0; i < waitingLines.Length; i++)
        {
            waitingLines[i].Text = StartupWait.PhoneLine(step, i, hint, stop, last);
        }

        if (viewLine is not null)
        {
            viewLine.Text = StartupWait.ViewLine(step);
        }
    }

    // Without a switcher (Main Scene) the session's line also says whether the glasses are there: a running
    // session does not mean that they show it.
    private void ShowSession(bool hasSwitcher)
    {
        if (sessionLabel is null)
        {
            return;
        }

        var monitor = hasSwitcher || !IsAlive(_monitor) ? null : _monitor;
        int session = (XRPlatform.Of(Engine).IsSessionRunning ? 1 : 0) + (monitor is null ? 0 : 2 + ((int)monitor.ConnectionState * 2));
        if (session == _shownSession)
        {
            return;
        }

        _shownSession = session;
        string line = (session & 1) == 1 ? "OpenXR session: running" : "OpenXR session: stopped";
        sessionLabel.Text = monitor is null ? line
            : line + (monitor.ConnectionState == GlassConnectionState.Connected ? " · glasses: connected" : " · glasses: disconnected");
    }
}
