using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// What the start-up waits for, in words for the phone and the glasses: the switcher acts only on a
/// service connection or a new connection of the glasses, so when neither is coming by itself the user
/// must be told how to give it one.
/// </summary>
public static class StartupWait
{
    public enum Step
    {
        /// <summary>The switcher has not seen the service connect.</summary>
        Service,

        /// <summary>The service is up but MR mode is not known to be on: the next connection of the glasses tries again.</summary>
        MRMode,

        /// <summary>MR mode is on and the glasses are connected: Main Scene opens at their next connection.</summary>
        ReconnectInMRMode,

        /// <summary>MR mode is on and the glasses are away: their return opens Main Scene.</summary>
        ReturnInMRMode,
    }

    public static Step Of(bool serviceConnected, bool mrMode, GlassConnectionState glasses) =>
        !serviceConnected ? Step.Service
        : !mrMode ? Step.MRMode
        : glasses == GlassConnectionState.Connected ? Step.ReconnectInMRMode
        : Step.ReturnInMRMode;

    /// <summary>A short line for the glasses' view.</summary>
    public static string ViewLine(Step step) => step switch
    {
        Step.Service => "Waiting for the glasses' service…",
        Step.MRMode => "MR mode is off: reconnect the glasses",
        Step.ReconnectInMRMode => "MR mode is on: reconnect the glasses",
        _ => "Waiting for the glasses in MR mode…",
    };

    /// <summary>Three lines for the phone: what the start-up waits for and how to give it that.</summary>
    public static string PhoneLine(Step step, int line) => (step, line) switch
    {
        (Step.Service, 0) => "Waiting for the glasses' service to connect.",
        (Step.Service, 1) => "Start the service (the strip's Service control);",
        (Step.Service, 2) => "MR mode is checked once it connects.",
        (Step.MRMode, 0) => "MR mode is not on. It is switched on when",
        (Step.MRMode, 1) => "the glasses connect again with both links up and",
        (Step.MRMode, 2) => "MR available: the strip's Glasses control off and on.",
        (Step.ReconnectInMRMode, 0) => "MR mode is on. Main Scene opens when the",
        (Step.ReconnectInMRMode, 1) => "glasses connect again: if they stay connected,",
        (Step.ReconnectInMRMode, 2) => "the strip's Glasses control off and on.",
        (Step.ReturnInMRMode, 0) => "MR mode is on. Waiting for the glasses to",
        (Step.ReturnInMRMode, 1) => "connect again, then Main Scene opens",
        (Step.ReturnInMRMode, 2) => "(the strip's Glasses control connects them).",
        _ => "",
    };
}
