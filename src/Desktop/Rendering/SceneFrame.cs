using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformMesh = HalvoCompanion.Platform.Rendering.Mesh;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// What the glasses' view is drawn from in one frame: the live cameras in depth order with their passes,
/// the mesh renderers and the lines. It records exactly what drawing it would use, and the drawing asks
/// it what to leave out, so the record and the picture cannot tell different stories.
/// </summary>
internal sealed class SceneFrame
{
    public const int LineSegments = 8;

    // Marks where each kind of thing starts, so a record with one thing fewer never lines up with another.
    private enum Tag
    {
        Pass = 1,
        Mesh,
        Command,
        Layer,
        Eye,
        Line,
    }

    private readonly List<PlatformCamera> _cameras = [];
    private readonly List<WorldPass> _passes = [];
    private readonly List<PixelRect> _rects = [];
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<LineRenderer> _lines = [];

    public List<WorldPass> Passes => _passes;

    public List<PixelRect> Rects => _rects;

    public List<MeshRenderer> MeshRenderers => _meshRenderers;

    public List<LineRenderer> Lines => _lines;

    /// <summary>Where along a line its <paramref name="segment"/>th vertex row lies (0 at the start, 1 at the end).</summary>
    public static float SegmentT(int segment) => (float)segment / LineSegments;

    /// <summary>Whether <paramref name="camera"/> draws the renderer, and with what.</summary>
    public static bool Draws(PlatformCamera camera, MeshRenderer renderer, [NotNullWhen(true)] out PlatformMesh? mesh, [NotNullWhen(true)] out Material? material)
    {
        mesh = renderer.Mesh;
        material = renderer.SharedMaterial;
        return renderer.IsActiveAndEnabled && mesh is not null && material is not null && camera.Sees(renderer.SceneObject);
    }

    public static bool Draws(PlatformCamera camera, LineRenderer line) => line.IsActiveAndEnabled && camera.Sees(line.SceneObject);

    /// <summary>Takes this frame's cameras, renderers and lines from the engine and sizes each camera's target in the view.</summary>
    public void Gather(Engine engine, int viewWidth, int viewHeight)
    {
        Clear();

        // Copies: a layer's drawing may switch components on or off. One destroyed this frame is left
        // out, as a search would, although it leaves the registry only at its teardown.
        var registry = RenderRegistry.Of(engine);
        CopyLive(registry.Cameras, _cameras);
        SceneRenderer.SortByDepth(_cameras);
        CopyLive(registry.MeshRenderers, _meshRenderers);
        CopyLive(registry.Lines, _lines);

        foreach (var camera in _cameras)
        {
            var rect = SceneRenderer.TargetRect(camera, viewWidth, viewHeight);
            camera.SetTargetSize(rect.Width, rect.Height);
            _passes.Add(new WorldPass(camera, RaylibSpace.View(camera), RaylibSpace.Projection(camera), rect.Width, rect.Height, rect.X, rect.Y));
            _rects.Add(rect);
        }
    }

    public void Clear()
    {
        _passes.Clear();
        _rects.Clear();
        _cameras.Clear();
        _meshRenderers.Clear();
        _lines.Clear();
    }

    /// <summary>
    /// Whether the recorded passes leave every pixel's alpha at one: nothing they draw has a colour or a
    /// background of less. The window shows the view weighted by its alpha, as drawing its texture over
    /// black does, and may skip that step when this holds. False when unsure.
    /// </summary>
    public bool KeepsOpaque { get; private set; }

    /// <summary>Records every input of every pass in the order the passes draw them; after the layers' <c>BeforePasses</c>.</summary>
    public void Record(RenderRecord record, IReadOnlyList<IWorldLayer> layers)
    {
        KeepsOpaque = true;
        for (int p = 0; p < _passes.Count; p++)
        {
            RecordPass(record, _passes[p], _rects[p], layers);
        }
    }

    private void RecordPass(RenderRecord record, in WorldPass pass, PixelRect rect, IReadOnlyList<IWorldLayer> layers)
    {
        var camera = pass.Camera;
        record.Add((int)Tag.Pass);
        record.Add(pass.View);
        record.Add(pass.Projection);
        record.Add(rect.X);
        record.Add(rect.Y);
        record.Add(rect.Width);
        record.Add(rect.Height);
        record.Add(camera.BackgroundColor);
        KeepsOpaque &= camera.BackgroundColor.A >= 1f;

        for (int i = 0; i < _meshRenderers.Count; i++)
        {
            var renderer = _meshRenderers[i];
            if (Draws(camera, renderer, out var mesh, out var material))
            {
                record.Add((int)Tag.Mesh);
                RecordMesh(record, mesh, mesh.SubMeshCount, renderer.Transform.LocalToWorld, material);
            }
        }

        var buffers = camera.GetCommandBuffers(CameraEvent.AfterSkybox);
        for (int b = 0; b < buffers.Count; b++)
        {
            var commands = buffers[b].Commands;
            for (int i = 0; i < commands.Count; i++)
            {
                var command = commands[i];
                record.Add((int)Tag.Command);
                record.Add(command.SubMesh);
                RecordMesh(record, command.Mesh, command.Mesh.SubMeshCount, command.Matrix, command.Material);
            }
        }

        for (int i = 0; i < layers.Count; i++)
        {
            record.Add((int)Tag.Layer);
            record.Add(i);
            try
            {
                layers[i].Record(pass, record);
                KeepsOpaque &= layers[i].KeepsOpaque(pass);
            }
            catch (Exception error)
            {
                Log.Exception(error);
                record.MarkChangesEveryFrame();
                KeepsOpaque = false;
            }
        }

        RecordLines(record, camera);
    }

    private void RecordMesh(RenderRecord record, PlatformMesh mesh, int subMeshCount, in Matrix4x4 world, Material material)
    {
        record.AddReference(mesh);
        record.Add(mesh.Version);
        record.Add(subMeshCount);
        record.Add(world);
        record.AddReference(material);
        record.AddReference(material.Shader);
        record.Add(material.Color);
        KeepsOpaque &= material.Color.A >= 1f;
    }

    private void RecordLines(RenderRecord record, PlatformCamera camera)
    {
        if (_lines.Count == 0)
        {
            return;
        }

        record.Add((int)Tag.Eye);
        record.Add(camera.Transform.Position);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (!Draws(camera, line))
            {
                continue;
            }

            var (start, end) = line.WorldPoints;
            record.Add((int)Tag.Line);
            record.Add(start);
            record.Add(end);
            record.Add(line.StartWidth);
            record.Add(line.EndWidth);
            var gradient = line.ColorGradient;
            for (int s = 0; s <= LineSegments; s++)
            {
                var color = gradient.Evaluate(SegmentT(s));
                record.Add(color);
                KeepsOpaque &= color.A >= 1f;
            }
        }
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
}
