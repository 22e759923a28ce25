using System.Numerics;
using HalvoCompanion.Platform.Engine;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>
/// A perspective camera. Every enabled camera renders each frame into its target; its aspect ratio
/// follows the size of that target, which the host reports (16:9 until it does, as when headless).
/// </summary>
public sealed class Camera : Component
{
    private readonly Dictionary<CameraEvent, List<CommandBuffer>> _commandBuffers = [];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraTarget Target { get; set; } = CameraTarget.GlassesView;

    /// <summary>Where an <see cref="CameraTarget.Inset"/> camera draws inside the glasses' view.</summary>
    public ViewportRect Inset { get; set; } = new(0.72f, 0.04f, 0.24f, 0.24f);

    /// <summary>The colour the camera clears to before drawing; black is see-through in the glasses.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Marks the main camera (the head camera of the scene).</summary>
    public bool IsMain { get; set; }

    /// <summary>Cameras render in increasing depth, so a higher one draws over a lower one.</summary>
    public int Depth { get; set; }

    /// <summary>The layers the camera draws, one bit per layer; everything unless set.</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Whether the camera draws what is on this object: its layer is in the culling mask.</summary>
    public bool Sees(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return LayerMask.Contains(CullingMask, obj.Layer);
    }

    /// <summary>Width over height of what the camera renders into.</summary>
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 16f / 9f;

    public int PixelWidth { get; private set; } = 1600;

    public int PixelHeight { get; private set; } = 900;

    /// <summary>The engine's first enabled main camera on an active object, or null.</summary>
    public static Camera? FindMain(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.CheckThread();
        var cameras = RenderRegistry.Of(engine).Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsMain && !cameras[i].IsDestroyed)
            {
                return cameras[i];
            }
        }

        return null;
    }

    /// <summary>The host reports the pixel size of the camera's target.</summary>
    public void SetTargetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A camera target needs a positive size, not {width}x{height}.");
        }

        PixelWidth = width;
        PixelHeight = height;
    }

    /// <summary>Attaches a command list that then runs at <paramref name="evt"/> in every frame this camera renders.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        CheckThread();
        if (!_commandBuffers.TryGetValue(evt, out var list))
        {
            list = [];
            _commandBuffers[evt] = list;
        }

        list.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        CheckThread();
        if (_commandBuffers.TryGetValue(evt, out var list))
        {
            list.Remove(buffer);
        }
    }

    /// <summary>The command lists attached at <paramref name="evt"/>, in the order attached.</summary>
    public IReadOnlyList<CommandBuffer> GetCommandBuffers(CameraEvent evt)
    {
        CheckThread();
        // Not `list : []`: beside a List that empty collection is a new List on every call.
        return _commandBuffers.TryGetValue(evt, out var list) ? list : Array.Empty<CommandBuffer>();
    }

    /// <summary>The world-to-camera matrix (row vectors) of the left-handed world: camera at the origin looking along +z.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Geometry.TranslationRotationScale(Transform.Position, Transform.Rotation, Vector3.One), out var view);
            return view;
        }
    }

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).MarkLeft();
}
