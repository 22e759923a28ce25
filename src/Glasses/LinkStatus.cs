namespace HalvoCompanion.Glasses;

/// <summary>The state of one of the glasses' links, with the library's codes.</summary>
public enum LinkStatus
{
    Connected = 0,
    Disconnected = 1,
    Unknown = 2,
}
