using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// The root of a tree of UI elements. On the screen it covers the whole screen: its units are pixels of
/// its reference size, scaled evenly so that the reference size fits inside the screen, and the canvas
/// then stretches to the screen's shape. In the world it is a panel of its own rectangle's size, placed
/// and scaled by its transform.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    private Vector2 _referenceSize = new(1080f, 1920f);
    private int _sortOrder;
    private long _contentVersion;

    public CanvasRenderMode RenderMode
    {
        get => Read(_renderMode);
        set
        {
            CheckThread();
            var system = UiSystem.For(Engine);
            system.ScreenChanged();
            _renderMode = value;
            system.ChangedAt(SceneObject);
            RefreshLayout();
        }
    }

    /// <summary>Size of the screen the layout was made for, in pixels (screen-space canvases).</summary>
    public Vector2 ReferenceSize
    {
        get => Read(_referenceSize);
        set
        {
            CheckThread();
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentException($"The reference size of canvas '{Name}' must be positive and finite, not {value}.");
            }

            _referenceSize = value;
            UiSystem.For(Engine).ChangedAt(SceneObject);
            RefreshLayout();
        }
    }

    /// <summary>Canvases with a higher order are drawn later and hit first.</summary>
    public int SortOrder
    {
        get => Read(_sortOrder);
        set
        {
            CheckThread();
            if (_sortOrder != value)
            {
                _sortOrder = value;
                UiSystem.For(Engine).InvalidateOrder();
            }
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"Canvas '{Name}' has no RectTransform on its object.");

    /// <summary>
    /// For a root canvas, goes up whenever what it and everything in it draw may look different (a graphic's
    /// look, a rectangle's size or layout, an element placed, switched on or off, or moved to or from it, the
    /// canvas's size or, on the screen, the screen's), so a host keeps its picture until it does. Moving the
    /// canvas as a whole does not change it. Unequal between canvases that both changed.
    /// </summary>
    public long ContentVersion
    {
        get => Read(_contentVersion);
        internal set => _contentVersion = value;
    }

    public bool IsScreenSpace => RenderMode == CanvasRenderMode.ScreenSpace;

    /// <summary>True when no canvas is above this one; nested canvases belong to their root's tree.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit; 0 while the screen has no size.</summary>
    public float ScaleFactor
    {
        get
        {
            CheckThread();
            var screen = UiSystem.For(Engine).ScreenSize;
            return ScaleFor(screen, _referenceSize);
        }
    }

    internal int RegistrationOrder { get; set; }

    /// <summary>Re-applies the layout of the whole tree, with the canvas sized to the current screen.</summary>
    public void RefreshLayout()
    {
        CheckThread();
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        Vector2? driven = null;
        if (_renderMode == CanvasRenderMode.ScreenSpace && IsRootCanvas)
        {
            float scale = ScaleFactor;
            driven = scale > 0f ? UiSystem.For(Engine).ScreenSize / scale : _referenceSize;
        }

        rect.DriveSize(driven);
        rect.RefreshLayout();
    }

    /// <summary>The canvas's graphics in drawing order (parents before children, earlier siblings first), active ones only.</summary>
    public void GetGraphics(List<Graphic> into)
    {
        CheckThread();
        into.Clear();
        Collect(SceneObject, into);
    }

    /// <summary>
    /// A screen point (pixels, origin at the screen's lower-left corner, +y up) as a point in the
    /// canvas's own plane; false when this canvas is not on the screen or the screen has no size.
    /// </summary>
    public bool ScreenToCanvasPoint(Vector2 screenPoint, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        if (!IsScreenSpace)
        {
            return false;
        }

        float scale = ScaleFactor;
        if (!(scale > 0f))
        {
            return false;
        }

        var rect = RectTransform.Rect;
        canvasPoint = (screenPoint / scale) + rect.Min;
        return true;
    }

    /// <summary>A world point seen straight onto this screen-space canvas, in screen pixels (+y up).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var rect = RectTransform.Rect;
        return (new Vector2(local.X, local.Y) - rect.Min) * ScaleFactor;
    }

    /// <summary>The screen-pixel box around an element of this screen-space canvas (+y up).</summary>
    public Rect ScreenRectOf(RectTransform element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = WorldToScreenPoint(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Rect.FromMinMax(min, max);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable()
    {
        var system = UiSystem.For(Engine);
        system.Register(this);
        RefreshLayout();
    }

    protected override void OnDisable() => UiSystem.For(Engine).Unregister(this);

    internal static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (!(screen.X > 0f) || !(screen.Y > 0f))
        {
            return 0f;
        }

        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    private static void Collect(SceneObject obj, List<Graphic> into)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled && !g.IsDestroyed)
            {
                into.Add(g);
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy && !child.IsDestroyed)
            {
                Collect(child, into);
            }
        }
    }
}
