using System.Numerics;
using HalvoCompanion.Desktop.Window;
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
public sealed class SceneRenderer : IEngineSubsystem, IDisposable
{
    private readonly Engine _engine;
    private readonly IReadOnlyList<IWorldLayer> _worldLayers;
    private readonly List<PlatformCamera> _cameras = [];
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<WorldPass> _passes = [];
    private readonly List<PixelRect> _passRects = [];
    private readonly GpuMeshCache _meshes = new();
    private readonly MeshShader _shader = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _disposed;

    public SceneRenderer(Engine engine, IReadOnlyList<IWorldLayer> worldLayers)
    {
        _engine = engine;
        _worldLayers = worldLayers;
    }

    FramePhase IEngineSubsystem.Phase => FramePhase.Render;

    int IEngineSubsystem.Order => SubsystemOrder.Renderer;

    void IEngineSubsystem.RunFrame() => Render();

    void IEngineSubsystem.Shutdown() => Dispose();

    /// <summary>How many cameras drew in the last frame.</summary>
    public int CamerasRendered { get; private set; }

    /// <summary>Whether the view's texture was drawn again in the last frame.</summary>
    public bool ViewChanged => true;

    public int ViewWidth { get; private set; }

    public int ViewHeight { get; private set; }

    /// <summary>The glasses' view as drawn in the last frame (flipped: draw it with a negative source height).</summary>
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
        ViewWidth = width;
        ViewHeight = height;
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
        if (!_hasTarget)
        {
            return;
        }

        // Copies: a layer's drawing may switch components on or off. One destroyed this frame is left
        // out, as a search would, although it leaves the registry only at its teardown.
        var registry = RenderRegistry.Of(_engine);
        CopyLive(registry.Cameras, _cameras);
        SortByDepth(_cameras);
        CopyLive(registry.MeshRenderers, _meshRenderers);
        CopyLive(registry.Lines, _lines);

        foreach (var camera in _cameras)
        {
            var rect = TargetRect(camera, ViewWidth, ViewHeight);
            camera.SetTargetSize(rect.Width, rect.Height);
            _passes.Add(new WorldPass(camera, RaylibSpace.View(camera), RaylibSpace.Projection(camera), rect.Width, rect.Height));
            _passRects.Add(rect);
        }

        // Layers draw into textures of their own before the view's target is bound.
        for (int i = 0; i < _worldLayers.Count; i++)
        {
            try
            {
                _worldLayers[i].BeforePasses(_passes);
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < _passes.Count; i++)
        {
            RenderCamera(_passes[i], _passRects[i]);
            CamerasRendered++;
        }

        Raylib.EndTextureMode();
        _meshes.EndFrame();
        _passes.Clear();
        _passRects.Clear();
        _cameras.Clear();
        _meshRenderers.Clear();
        _lines.Clear();
    }

    private static void CopyLive<T>(IReadOnlyList<T> from, List<T> into)
        where T : Component
    {
        into.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            if (!from[i].IsDestroyed)
            {
                into.Add(from[i]);
            }
        }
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
        int glY = ViewHeight - rect.Bottom;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, glY, rect.Width, rect.Height);
        Raylib.ClearBackground(ColorConversion.ToRaylib(camera.BackgroundColor));
        Rlgl.Viewport(rect.X, glY, rect.Width, rect.Height);

        CameraMatrices.Begin(pass.View, pass.Projection);

        foreach (var renderer in _meshRenderers)
        {
            var material = renderer.SharedMaterial;
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh || material is null || !camera.Sees(renderer.SceneObject))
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
        Rlgl.Viewport(0, 0, ViewWidth, ViewHeight);
    }

    private void DrawMesh(Platform.Rendering.Mesh mesh, int subMesh, Matrix4x4 world, Platform.Rendering.Material material)
    {
        if (_meshes.TryGet(mesh, subMesh, out var gpu))
        {
            _shader.Draw(gpu, world, material);
        }
    }

    private const int LineSegments = 8;

    // Each line is a flat strip facing the camera, coloured along its length by its gradient.
    private void DrawLines(PlatformCamera camera)
    {
        if (_lines.Count == 0)
        {
            return;
        }

        var eye = RaylibSpace.Point(camera.Transform.Position);
        Rlgl.DisableBackfaceCulling();
        foreach (var line in _lines)
        {
            if (!line.IsActiveAndEnabled || !camera.Sees(line.SceneObject))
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
            for (int s = 0; s < LineSegments; s++)
            {
                float t0 = (float)s / LineSegments;
                float t1 = (float)(s + 1) / LineSegments;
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
