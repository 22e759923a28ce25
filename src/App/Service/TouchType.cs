namespace HalvoCompanion.App.Service;

/// <summary>The kind of gesture made on the glasses' touch pad.</summary>
public enum TouchType
{
    Tap = 0,
    Swipe = 1,
    Motion = 2,
}
