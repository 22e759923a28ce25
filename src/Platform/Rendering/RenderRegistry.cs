using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>
/// What an engine has to draw: its enabled cameras, mesh renderers and lines, each list in creation
/// order (the order a search of the scene would find them in). The components join when enabled and
/// leave when disabled, so a renderer reads the lists instead of searching every object each frame.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<EngineCore, RenderRegistry> Registries = [];

    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<LineRenderer> _lines = [];

    // Leaving only marks the lists; they drop what is no longer enabled when next read or joined, so
    // tearing down a scene of many objects costs one pass, not one search per object.
    private bool _stale;

    private RenderRegistry()
    {
    }

    public static RenderRegistry Of(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Registries.GetValue(engine, static _ => new RenderRegistry());
    }

    /// <summary>Enabled cameras; one destroyed this frame stays until its teardown at the frame's end.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            Refresh();
            return _cameras;
        }
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers
    {
        get
        {
            Refresh();
            return _meshRenderers;
        }
    }

    public IReadOnlyList<LineRenderer> Lines
    {
        get
        {
            Refresh();
            return _lines;
        }
    }

    internal void Add(Camera camera) => Insert(_cameras, camera);

    internal void Add(MeshRenderer renderer) => Insert(_meshRenderers, renderer);

    internal void Add(LineRenderer line) => Insert(_lines, line);

    /// <summary>A component of the lists was disabled (it is no longer active and enabled).</summary>
    internal void MarkLeft() => _stale = true;

    private void Refresh()
    {
        if (!_stale)
        {
            return;
        }

        _stale = false;
        _cameras.RemoveAll(static c => !c.IsActiveAndEnabled);
        _meshRenderers.RemoveAll(static c => !c.IsActiveAndEnabled);
        _lines.RemoveAll(static c => !c.IsActiveAndEnabled);
    }

    private void Insert<T>(List<T> list, T component)
        where T : Component
    {
        // One that left and came back before the lists were read is still in its list.
        Refresh();
        // Components are mostly enabled in creation order: the end is the usual place.
        int at = list.Count;
        while (at > 0 && list[at - 1].Sequence > component.Sequence)
        {
            at--;
        }

        list.Insert(at, component);
    }
}
