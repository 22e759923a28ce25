using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// Draws what every enabled camera sees into the glasses' view, at the engine's render step. Per
/// camera, in order of depth: clear to its background (the sky), the opaque mesh renderers, its
/// after-skybox command lists, then the transparent things: world layers (canvases) and line renderers.
/// A camera draws only what is on the layers of its culling mask; its own command lists always.
/// </summary>
internal sealed class SceneRenderer : IEngineSubsystem, IDisposable
{
    private readonly Engine _engine;
    private readonly IReadOnlyList<IWorldLayer> _worldLayers;
    private readonly SceneFrame _frame = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly MeshShader _shader = new();
    private RenderRecord _record = new();
    private RenderRecord _drawn = new();
    private RenderTexture2D _target;
    private bool _hasTarget;

    // A new target holds no picture yet, whatever the record says; nor does one whose last picture went to the window.
    private bool _targetDrawn;
    private bool _disposed;
    private PixelRect _windowRect;
    private int _windowHeight;
    private bool _toWindow;
    private bool _evenIfUnchanged;
    private bool _keepsLastPicture;
    private PixelRect _place;

    // The part of the view a drawing covers, in view pixels: all of it but where a caller keeps the rest.
    private PixelRect _clip;

    private int _framebufferHeight;

    public SceneRenderer(Engine engine, IReadOnlyList<IWorldLayer> worldLayers)
    {
        _engine = engine;
        _worldLayers = worldLayers;
    }

    FramePhase IEngineSubsystem.Phase => FramePhase.Render;

    int IEngineSubsystem.Order => SubsystemOrder.Renderer;

    void IEngineSubsystem.RunFrame() => Render();

    void IEngineSubsystem.Shutdown() => Dispose();

    /// <summary>How many cameras the view showed in the last frame, whether drawn again or kept.</summary>
    public int CamerasRendered { get; private set; }

    /// <summary>
    /// Whether the last frame drew the view's texture again: only when it would show something else than
    /// the frame before (or it is the first frame, or the view was resized); otherwise the texture keeps
    /// its picture.
    /// </summary>
    public bool ViewChanged { get; private set; }

    /// <summary>
    /// Whether the last frame drew its picture straight into the window (see <see cref="DrawIntoWindow"/>):
    /// then the view's texture does not hold it, and is drawn again in the first frame that asks for it.
    /// </summary>
    public bool DrewIntoWindow { get; private set; }

    /// <summary>Whether the last frame's picture differs from the one before, wherever it was drawn.</summary>
    public bool PictureChanged { get; private set; }

    /// <summary>
    /// The part of the view (its pixels from the top-left) the last frame drew into the window: all of it,
    /// or, when the caller keeps the last picture and the change lay within a part, that part alone.
    /// </summary>
    public PixelRect DrawnPart { get; private set; }

    public int ViewWidth { get; private set; }

    public int ViewHeight { get; private set; }

    /// <summary>The glasses' view as last drawn into its texture (flipped: draw it with a negative source height).</summary>
    public Texture2D ViewTexture => _target.Texture;

    /// <summary>The host sets the pixel size of the glasses' view before each frame.</summary>
    public void SetViewSize(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (_hasTarget && width == ViewWidth && height == ViewHeight)
        {
            return;
        }

        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = true;
        _targetDrawn = false;
        ViewWidth = width;
        ViewHeight = height;
    }

    /// <summary>
    /// For the next frame only: its picture, if it changed (or whatever, when <paramref name="evenIfUnchanged"/>),
    /// is drawn straight into the framebuffer bound at the render step (the window's back buffer,
    /// <paramref name="windowHeight"/> pixels high) with the view's top-left corner at <paramref name="x"/>,
    /// <paramref name="y"/>, instead of into the texture. A view that changes every frame (a turning head)
    /// then costs its passes alone, not also a copy of the texture. When <paramref name="keepsLastPicture"/>,
    /// the caller holds the last frame's picture and lays it around <see cref="DrawnPart"/>: a change that
    /// shows only within a part (a canvas's new text) draws that part alone.
    /// </summary>
    public void DrawIntoWindow(int x, int y, int windowHeight, bool evenIfUnchanged, bool keepsLastPicture = false)
    {
        _windowRect = new PixelRect(x, y, ViewWidth, ViewHeight);
        _windowHeight = windowHeight;
        _toWindow = true;
        _evenIfUnchanged = evenIfUnchanged;
        _keepsLastPicture = keepsLastPicture;
    }

    /// <summary>
    /// Between engine frames (paused, minimised): draws the last frame's picture again straight into the
    /// bound window framebuffer at the view's place, from what that frame drew it from; false when it drew
    /// no camera.
    /// </summary>
    public bool RedrawIntoWindow(int x, int y, int windowHeight)
    {
        if (!_hasTarget || _frame.Passes.Count == 0 || _engine.CurrentPhase != FramePhase.BetweenFrames)
        {
            return false;
        }

        _windowRect = new PixelRect(x, y, ViewWidth, ViewHeight);
        _windowHeight = windowHeight;
        Draw(intoWindow: true, Whole);
        return true;
    }

    /// <summary>
    /// Between engine frames: makes <see cref="ViewTexture"/> hold the last frame's picture when that frame
    /// drew it into the window instead, from the lists it kept. For whoever reads the view's pixels.
    /// </summary>
    public void DrawTextureIfStale()
    {
        if (_hasTarget && !_targetDrawn && _frame.Passes.Count > 0 && _engine.CurrentPhase == FramePhase.BetweenFrames)
        {
            Draw(intoWindow: false, Whole);
            _targetDrawn = true;
        }
    }

    /// <summary>The pixel rectangle of a camera's target inside the view (top-left origin).</summary>
    public static PixelRect TargetRect(PlatformCamera camera, int viewWidth, int viewHeight)
    {
        if (camera.Target == CameraTarget.GlassesView)
        {
            return new PixelRect(0, 0, viewWidth, viewHeight);
        }

        var inset = camera.Inset;
        int x = (int)MathF.Round(Math.Clamp(inset.X, 0f, 1f) * viewWidth);
        int y = (int)MathF.Round(Math.Clamp(inset.Y, 0f, 1f) * viewHeight);
        int w = Math.Clamp((int)MathF.Round(inset.Width * viewWidth), 1, Math.Max(1, viewWidth - x));
        int h = Math.Clamp((int)MathF.Round(inset.Height * viewHeight), 1, Math.Max(1, viewHeight - y));
        return new PixelRect(x, y, w, h);
    }

    private void Render()
    {
        CamerasRendered = 0;
        ViewChanged = false;
        DrewIntoWindow = false;
        DrawnPart = default;
        bool toWindow = _toWindow;
        bool evenIfUnchanged = _evenIfUnchanged;
        bool keepsLastPicture = _keepsLastPicture;
        _toWindow = false;
        if (!_hasTarget)
        {
            return;
        }

        _frame.Gather(_engine, ViewWidth, ViewHeight);
        var passes = _frame.Passes;

        // Layers draw into textures of their own before the view's target is bound.
        for (int i = 0; i < _worldLayers.Count; i++)
        {
            try
            {
                _worldLayers[i].BeforePasses(passes);
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }

        (_record, _drawn) = (_drawn, _record);
        _record.Clear();
        _frame.Record(_record, _worldLayers);
        CamerasRendered = passes.Count;
        var change = _record.Compare(_drawn, out var part);
        bool changed = change != PictureChange.None;
        PictureChanged = changed;
        if (toWindow)
        {
            // The texture is left as it was: it no longer holds the picture once the picture changed.
            _targetDrawn &= !changed;
            if (passes.Count > 0 && (changed || evenIfUnchanged))
            {
                var drawn = change == PictureChange.Part && keepsLastPicture && !evenIfUnchanged ? part : Whole;
                Draw(intoWindow: true, drawn);
                DrewIntoWindow = true;
                DrawnPart = drawn;
            }
        }
        else if (changed || !_targetDrawn)
        {
            Draw(intoWindow: false, Whole);
            ViewChanged = true;
            _targetDrawn = true;
        }

        // The frame's lists are kept until the next one gathers its own: the window may draw them again
        // while the engine does not step.
    }

    private PixelRect Whole => new(0, 0, ViewWidth, ViewHeight);

    // Into the texture, or into the bound window framebuffer at the view's place there: the passes'
    // rectangles move by the place's corner. The rasteriser's sums depend on where in which target a
    // pixel lies, so the two can differ in the last bit of a filtered texel: the window keeps its own.
    // Only the pixels within the clip are touched, each as a whole drawing leaves it.
    private void Draw(bool intoWindow, PixelRect clip)
    {
        _place = intoWindow ? _windowRect : new PixelRect(0, 0, ViewWidth, ViewHeight);
        _framebufferHeight = intoWindow ? _windowHeight : ViewHeight;
        _clip = clip;
        if (intoWindow)
        {
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            Raylib.BeginTextureMode(_target);
        }

        var passes = _frame.Passes;
        Rlgl.EnableScissorTest();
        ScissorWithin(_clip);

        // A clipped clear is a drawn quad on a software rasteriser: where the first camera clears the whole view, black would never show.
        if (passes.Count == 0 || _frame.Rects[0] != new PixelRect(0, 0, ViewWidth, ViewHeight))
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        for (int i = 0; i < passes.Count; i++)
        {
            if (_frame.Rects[i].Overlaps(_clip))
            {
                RenderCamera(passes[i], _frame.Rects[i]);
            }
        }

        Rlgl.DisableScissorTest();
        if (intoWindow)
        {
            if (!_frame.KeepsOpaque)
            {
                WeightByAlpha();
            }

            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            Raylib.EndTextureMode();
        }

        // Counts drawn frames: a still view keeps its meshes however long it stands.
        _meshes.EndFrame();
    }

    // What drawing the texture over black does to a pixel whose alpha is below one: its colour times its
    // alpha. On the view's place in the window, which is still the viewport and the scissor.
    private void WeightByAlpha()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.EnableScissorTest();
        ScissorWithin(_clip);
        Rlgl.SetBlendFactorsSeparate(Rlgl.ZERO, Rlgl.DST_ALPHA, Rlgl.ZERO, Rlgl.DST_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawRectangle(_place.X + _clip.X, _place.Y + _clip.Y, _clip.Width, _clip.Height, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
    }

    // A rectangle of the view (top-left origin) as the bound framebuffer's scissor.
    private void ScissorWithin(PixelRect rect) =>
        Rlgl.Scissor(_place.X + rect.X, _framebufferHeight - (_place.Y + rect.Bottom), rect.Width, rect.Height);

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int left = Math.Max(a.X, b.X);
        int top = Math.Max(a.Y, b.Y);
        return new PixelRect(left, top, Math.Max(0, Math.Min(a.Right, b.Right) - left), Math.Max(0, Math.Min(a.Bottom, b.Bottom) - top));
    }

    /// <summary>Orders cameras by depth; cameras of equal depth keep their order, so they never swap between frames.</summary>
    public static void SortByDepth(List<PlatformCamera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > camera.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = camera;
        }
    }

    private void RenderCamera(in WorldPass pass, PixelRect rect)
    {
        var camera = pass.Camera;

        // GL counts viewport and scissor rows from the bottom of the target.
        int x = _place.X + rect.X;
        int glY = _framebufferHeight - (_place.Y + rect.Bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        ScissorWithin(Intersect(rect, _clip));
        Raylib.ClearBackground(ColorConversion.ToRaylib(camera.BackgroundColor));
        Rlgl.Viewport(x, glY, rect.Width, rect.Height);

        CameraMatrices.Begin(pass.View, pass.Projection);

        foreach (var renderer in _frame.MeshRenderers)
        {
            if (!SceneFrame.Draws(camera, renderer, out var mesh, out var material))
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorld;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                DrawMesh(mesh, sub, world, material);
            }
        }

        // Indexed loops: enumerating through the read-only list interfaces would allocate every frame.
        var buffers = camera.GetCommandBuffers(CameraEvent.AfterSkybox);
        for (int b = 0; b < buffers.Count; b++)
        {
            var commands = buffers[b].Commands;
            for (int i = 0; i < commands.Count; i++)
            {
                var command = commands[i];
                DrawMesh(command.Mesh, command.SubMesh, command.Matrix, command.Material);
            }
        }

        Rlgl.DrawRenderBatchActive();
        for (int over = 0; over < 2; over++)
        {
            for (int i = 0; i < _worldLayers.Count; i++)
            {
                try
                {
                    if (over == 0)
                    {
                        _worldLayers[i].DrawInWorld(pass);
                    }
                    else
                    {
                        _worldLayers[i].DrawOverWorld(pass);
                    }
                }
                catch (Exception error)
                {
                    Log.Exception(error);
                }

                Rlgl.DrawRenderBatchActive();
            }
        }

        DrawLines(camera);

        Rlgl.DrawRenderBatchActive();
        CameraMatrices.End();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(_place.X, _framebufferHeight - _place.Bottom, ViewWidth, ViewHeight);
    }

    private void DrawMesh(Platform.Rendering.Mesh mesh, int subMesh, Matrix4x4 world, Platform.Rendering.Material material)
    {
        if (_meshes.TryGet(mesh, subMesh, out var gpu))
        {
            _shader.Draw(gpu, world, material);
        }
    }

    // Each line is a flat strip facing the camera, coloured along its length by its gradient.
    private void DrawLines(PlatformCamera camera)
    {
        var lines = _frame.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        var eye = RaylibSpace.Point(camera.Transform.Position);
        Rlgl.DisableBackfaceCulling();
        foreach (var line in lines)
        {
            if (!SceneFrame.Draws(camera, line))
            {
                continue;
            }

            var (start, end) = line.WorldPoints;
            var a = RaylibSpace.Point(start);
            var b = RaylibSpace.Point(end);
            var along = b - a;
            if (along.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var side = Vector3.Cross(along, eye - ((a + b) * 0.5f));
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            var gradient = line.ColorGradient;
            Rlgl.Begin(DrawMode.Triangles);
            for (int s = 0; s < SceneFrame.LineSegments; s++)
            {
                float t0 = SceneFrame.SegmentT(s);
                float t1 = SceneFrame.SegmentT(s + 1);
                var p0 = a + (along * t0);
                var p1 = a + (along * t1);
                var w0 = side * (0.5f * float.Lerp(line.StartWidth, line.EndWidth, t0));
                var w1 = side * (0.5f * float.Lerp(line.StartWidth, line.EndWidth, t1));
                var c0 = ColorConversion.ToRaylib(gradient.Evaluate(t0));
                var c1 = ColorConversion.ToRaylib(gradient.Evaluate(t1));
                Vertex(p0 - w0, c0);
                Vertex(p0 + w0, c0);
                Vertex(p1 + w1, c1);
                Vertex(p0 - w0, c0);
                Vertex(p1 + w1, c1);
                Vertex(p1 - w1, c1);
            }

            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _engine.RemoveSubsystem(this);
        _meshes.Dispose();
        _shader.Dispose();
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
