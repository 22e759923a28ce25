using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// Shows the start-up as the app sees it on the phone's labels: the service's last reported state and
/// whether the switcher takes it as connected, MR mode, the glasses' connection, and the OpenXR session.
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

    // Written by the service's callback thread, read each frame on the main thread.
    private volatile int _lastServiceState = NoStateYet;

    private int _shownServiceState = int.MinValue;
    private int _shownServiceConnected = -1;
    private int _shownMRMode = -1;
    private int _shownGlasses = -1;
    private int _shownSession = -1;
    private int _shownWait = -1;

    protected override void Awake()
    {
        if (serviceLabel is null)
        {
            return;
        }

        // Subscribed before the switcher starts monitoring, so the Java plugin hands this handler over too.
        _plugin = HalvoPluginProvider.HalvoPlugin;
        _plugin.OnServiceStateChanged += RememberServiceState;
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (_plugin is not null)
        {
            _plugin.OnServiceStateChanged -= RememberServiceState;
        }
    }

    private void RememberServiceState(ServiceState state) => _lastServiceState = (int)state;

    private void Refresh()
    {
        bool hasSwitcher = IsAlive(switcher);
        int state = _lastServiceState;
        int connected = hasSwitcher && switcher!.IsServiceConnected ? 1 : 0;
        if (serviceLabel is not null && (state != _shownServiceState || connected != _shownServiceConnected))
        {
            _shownServiceState = state;
            _shownServiceConnected = connected;
            string last = state == NoStateYet ? "none yet" : ((ServiceState)state).ToString();
            serviceLabel.Text = $"Service: {(connected == 1 ? "connected" : "not connected")} (last state: {last})";
        }

        int mrMode = hasSwitcher && switcher!.IsMRMode ? 1 : 0;
        if (mrModeLabel is not null && mrMode != _shownMRMode)
        {
            _shownMRMode = mrMode;
            mrModeLabel.Text = mrMode == 1 ? "MR mode: on" : "MR mode: not known to be on";
        }

        int glasses = hasSwitcher ? (int)switcher!.GlassConnection : (int)GlassConnectionState.Disconnected;
        if (glassesLabel is not null && glasses != _shownGlasses)
        {
            _shownGlasses = glasses;
            glassesLabel.Text = "Glasses: " + (GlassConnectionState)glasses;
        }

        if (hasSwitcher && (waitingLines.Length > 0 || viewLine is not null))
        {
            var step = StartupWait.Of(switcher!.IsServiceConnected, switcher.IsMRMode, switcher.GlassConnection);
            if ((int)step != _shownWait)
            {
                _shownWait = (int)step;
                for (int i = 0; i < waitingLines.Length; i++)
                {
                    waitingLines[i].Text = StartupWait.PhoneLine(step, i);
                }

                if (viewLine is not null)
                {
                    viewLine.Text = StartupWait.ViewLine(step);
                }
            }
        }

        int session = XRPlatform.Of(Engine).IsSessionRunning ? 1 : 0;
        if (sessionLabel is not null && session != _shownSession)
        {
            _shownSession = session;
            sessionLabel.Text = session == 1 ? "OpenXR session: running" : "OpenXR session: stopped";
        }
    }
}
