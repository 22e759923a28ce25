namespace HalvoCompanion.Platform.Web;

public enum WebLoadState
{
    /// <summary>Nothing was asked for yet.</summary>
    Idle,
    Loading,
    Loaded,

    /// <summary>The address was refused, could not be reached, or the browser is missing; the error says which.</summary>
    Failed,
}
