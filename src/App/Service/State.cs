namespace HalvoCompanion.App.Service;

/// <summary>The outcome of a call to the glasses' service.</summary>
public enum State
{
    Success = 0,
    ServiceNotConnected = 1,
    ServiceError = 2,
    VersionInconsistent = 3,
    GlassNotPaired = 4,
    GlassNotConnected = 5,
    GlassNotConnectedOrTimeout = 6,
    UnexpectedResponseData = 7,
    NotFoundHalvoApp = 8,
    HalvoAppNotInSpacesMode = 9,
    Unknown = 10,
}
