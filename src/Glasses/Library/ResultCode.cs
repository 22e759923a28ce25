namespace HalvoCompanion.Glasses.Library;

/// <summary>The library's result codes that the virtual glasses answer with.</summary>
internal enum ResultCode
{
    Success = 0,
    ServiceNotConnected = 1,
    ServiceError = 2,
    GlassNotConnected = 5,
    HalvoAppNotInSpacesMode = 9,
}
