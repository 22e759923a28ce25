namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Things drawn inside a camera's 3D pass, after the opaque scene, the sky and the after-skybox
/// command lists: the transparent things, such as world-space canvases. Called once per rendering
/// camera per frame, on the main thread, with the camera's matrices already set.
/// </summary>
public interface IWorldLayer
{
    void DrawInWorld(in Rendering.WorldPass pass);
}
