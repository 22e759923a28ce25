namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>How the window shows the glasses' view.</summary>
internal enum GlassesViewMode
{
    /// <summary>What the app renders, on black: the display's own picture.</summary>
    Display,

    /// <summary>The app's picture added to the room behind the glasses, as the optical display adds light.</summary>
    SeeThrough,

    /// <summary>The room alone, as the wearer sees it with nothing shown.</summary>
    BackdropOnly,
}
