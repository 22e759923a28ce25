namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// Things drawn inside a camera's 3D pass, after the opaque scene, the sky and the after-skybox
/// command lists: the transparent things, such as world-space canvases. Called once per rendering
/// camera per frame, on the main thread, with the camera's matrices already set.
/// </summary>
internal interface IWorldLayer
{
    /// <summary>Once per frame before any camera draws, with every pass of the frame: the time to draw into textures of its own.</summary>
    void BeforePasses(IReadOnlyList<Rendering.WorldPass> passes)
    {
    }

    void DrawInWorld(in Rendering.WorldPass pass);

    /// <summary>After every layer has drawn in the pass: for what must show over the world, such as a HUD.</summary>
    void DrawOverWorld(in Rendering.WorldPass pass)
    {
    }

    /// <summary>
    /// After <see cref="BeforePasses"/>, once per pass: everything this layer's drawing in the pass
    /// depends on, so the view is drawn again only when that changed. A layer that does not know says it
    /// changes every frame: it is never left stale.
    /// </summary>
    void Record(in Rendering.WorldPass pass, Rendering.RenderRecord record) => record.MarkChangesEveryFrame();

    /// <summary>
    /// With <see cref="Record"/>: whether its drawing in the pass leaves an opaque picture opaque (alpha one
    /// wherever it was). A layer that does not know says no.
    /// </summary>
    bool KeepsOpaque(in Rendering.WorldPass pass) => false;
}
