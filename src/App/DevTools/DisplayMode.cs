namespace HalvoCompanion.App.DevTools;

/// <summary>Whether the HUD is shown.</summary>
public enum DisplayMode
{
    None = 0,
    Left = 1,
}
