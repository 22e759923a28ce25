using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// What the start-up waits for, in words for the phone and the glasses: first what the app is doing,
/// then, once the start-up is really waiting on the user, how to give it what it needs. Much of the
/// start-up happens by itself (the service connects, the glasses drop and return after the MR switch),
/// so asking the user for it at once would ask for what is about to happen anyway.
/// </summary>
public static class StartupWait
{
    /// <summary>Seconds without progress after which the start-up counts as waiting on the user.</summary>
    public const double StallSeconds = 2.0;

    public enum Step
    {
        /// <summary>One of the switcher's first calls failed: nothing retries it.</summary>
        Stopped,

        /// <summary>The service reported a state it leaves only when the user starts it again.</summary>
        ServiceDown,

        /// <summary>The switcher has not seen the service connect.</summary>
        Service,

        /// <summary>The service is up but MR mode is not known to be on: the next connection of the glasses tries again.</summary>
        MRMode,

        /// <summary>MR mode is on and the glasses are connected: Main Scene opens at their next connection.</summary>
        ReconnectInMRMode,

        /// <summary>MR mode is on and the glasses are away: their return opens Main Scene.</summary>
        ReturnInMRMode,
    }

    public static Step Of(bool stopped, bool serviceConnected, ServiceState? lastServiceState, bool mrMode, GlassConnectionState glasses) =>
        stopped ? Step.Stopped
        : !serviceConnected && lastServiceState is ServiceState.Disconnected or ServiceState.ConnectionError or ServiceState.VersionInconsistent
            ? Step.ServiceDown
        : !serviceConnected ? Step.Service
        : !mrMode ? Step.MRMode
        : glasses == GlassConnectionState.Connected ? Step.ReconnectInMRMode
        : Step.ReturnInMRMode;

    /// <summary>Whether the step stays until the user acts, so its hint shows at once rather than after a stall.</summary>
    public static bool WaitsOnUser(Step step) => step is Step.Stopped or Step.ServiceDown;

    /// <summary>A short line for the glasses' view: what is happening, never a request.</summary>
    public static string ViewLine(Step step) => step switch
    {
        Step.Stopped => "The start-up stopped: see the phone",
        Step.ServiceDown => "The glasses' service is down: see the phone",
        Step.Service => "Waiting for the glasses' service…",
        Step.MRMode => "MR mode is not on: waiting for the glasses",
        Step.ReconnectInMRMode => "MR mode is on: the glasses reconnect in it…",
        _ => "Waiting for the glasses in MR mode…",
    };

    /// <summary>
    /// Three lines for the phone: what the start-up is doing, and, with <paramref name="hint"/>, how the
    /// user gives it what it waits for. <paramref name="stop"/> and <paramref name="lastServiceState"/>
    /// fill the lines of <see cref="Step.Stopped"/> and <see cref="Step.ServiceDown"/>.
    /// </summary>
    public static string PhoneLine(Step step, int line, bool hint, StartupStop? stop = null, ServiceState? lastServiceState = null) => (step, line) switch
    {
        (Step.Stopped, 0) => $"The start-up stopped: {stop?.Call ?? "a call"} failed",
        (Step.Stopped, 1) => stop?.JavaMethod is { } method ? $"at the library's {method} ({stop.ErrorKind})." : $"({stop?.ErrorKind ?? "an error"}).",
        (Step.Stopped, 2) => "Clear the fault, then \"Reload this scene\".",
        (Step.ServiceDown, 0) => $"The glasses' service is {lastServiceState}:",
        (Step.ServiceDown, 1) => "the start-up goes on once it connects.",
        (Step.ServiceDown, 2) => "Start it: the strip's Service control.",
        (Step.Service, 0) => "Waiting for the glasses' service to connect;",
        (Step.Service, 1) => "MR mode is checked once it connects.",
        (Step.Service, 2) => hint ? "If it does not: the strip's Service control." : "",
        (Step.MRMode, 0) => "MR mode is not on. It is switched on when",
        (Step.MRMode, 1) => "the glasses connect again with both links up and",
        (Step.MRMode, 2) => hint ? "MR available: the strip's Glasses control off and on." : "MR available.",
        (Step.ReconnectInMRMode, 0) => "MR mode is on: the glasses reconnect in it,",
        (Step.ReconnectInMRMode, 1) => "then Main Scene opens.",
        (Step.ReconnectInMRMode, 2) => hint ? "If they stay: the strip's Glasses control off and on." : "",
        (Step.ReturnInMRMode, 0) => "MR mode is on. Waiting for the glasses to",
        (Step.ReturnInMRMode, 1) => "connect again, then Main Scene opens.",
        (Step.ReturnInMRMode, 2) => hint ? "If they do not: the strip's Glasses control." : "",
        _ => "",
    };
}
