namespace HalvoCompanion.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the phone's screen; its units are reference pixels, scaled to the screen.</summary>
    ScreenSpace,

    /// <summary>A panel placed in the 3D world by its transform, drawn in the 3D view.</summary>
    WorldSpace,
}
