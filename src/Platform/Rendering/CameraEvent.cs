namespace HalvoCompanion.Platform.Rendering;

/// <summary>Points in a camera's rendering where attached command lists run.</summary>
public enum CameraEvent
{
    /// <summary>Once the opaque scene and the sky are drawn, before transparent things such as world-space canvases.</summary>
    AfterSkybox,
}
