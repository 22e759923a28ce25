using System.Numerics;
using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// The UI of one engine: the screen's size in pixels, the canvases that are switched on, and the
/// pointer event system that the host feeds. Pointer input queued by the host is delivered at the UI
/// events point of the next frame, after every canvas has been laid out for the current screen.
/// </summary>
public sealed class UiSystem : IEngineSubsystem, IUiTreeListener
{
    private static readonly ConditionalWeakTable<Engine.Engine, UiSystem> Systems = [];

    private readonly Engine.Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private bool _orderDirty = true;
    private bool _layoutDirty = true;
    private int _layoutHierarchyVersion = -1;
    // Counts every change; a canvas's content version and the screen version are readings of it.
    private long _version;
    private long _screenVersion;
    private int _nextRegistration;
    private Vector2 _screenSize = new(1080f, 1920f);

    private UiSystem(Engine.Engine engine)
    {
        _engine = engine;
        Pointer = new PointerEventSystem(this);
        engine.AddSubsystem(this);
        engine.UiListener = this;
        var fingers = new FingerInput(Pointer);
        InputQueue.Claim(engine, InputEventKind.PointerDown, fingers);
        InputQueue.Claim(engine, InputEventKind.PointerMove, fingers);
        InputQueue.Claim(engine, InputEventKind.PointerUp, fingers);
    }

    /// <summary>The UI of this engine, made on first use.</summary>
    public static UiSystem For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new UiSystem(e));
    }

    /// <summary>The UI of this engine if it has one yet.</summary>
    internal static UiSystem? Existing(Engine.Engine engine) => Systems.TryGetValue(engine, out var system) ? system : null;

    public Engine.Engine Engine => _engine;

    public PointerEventSystem Pointer { get; }

    /// <summary>
    /// Goes up whenever what the canvases show may look different (a colour, tint, text, size, layout,
    /// a graphic or canvas switched on or off, an element moved, turned or scaled by its transform, the
    /// screen's size), so a host can keep their picture until it does.
    /// </summary>
    public long Version => _version;

    /// <summary>
    /// Goes up whenever what the screen-space canvases show together may look different: a change inside
    /// one of them, a canvas switched on or off, their drawing order, the screen's size. Changes inside
    /// world canvases leave it alone.
    /// </summary>
    public long ScreenVersion => _screenVersion;

    internal void Touch() => _version++;

    /// <summary>What <paramref name="root"/> draws may look different (nothing more known when it is null).</summary>
    internal void Changed(Canvas? root)
    {
        _version++;
        if (root is not null)
        {
            root.ContentVersion = _version;
            if (root.IsScreenSpace)
            {
                _screenVersion = _version;
            }
        }
    }

    /// <summary>What is drawn at <paramref name="obj"/> may look different, in whichever canvas it is in.</summary>
    internal void ChangedAt(SceneObject obj) => Changed(Graphic.RootCanvasOf(obj));

    /// <summary>The screen canvases as a whole may look different: their set or order, or the screen.</summary>
    internal void ScreenChanged() => _screenVersion = ++_version;

    void IUiTreeListener.ElementPlaced(Transform element)
    {
        // Only what is inside a canvas: a root canvas's own placement carries its picture along.
        if (element.Parent is { } parent && Graphic.RootCanvasOf(parent.SceneObject) is { } root)
        {
            Changed(root);
        }
    }

    void IUiTreeListener.ParentChanging(Transform moved)
    {
        if (Graphic.RootCanvasOf(moved.SceneObject) is { } root)
        {
            Changed(root);
        }
    }

    /// <summary>The screen's size in pixels; the host sets it to the area that shows the screen.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            _engine.CheckThread();
            return _screenSize;
        }
        set
        {
            _engine.CheckThread();
            if (value.X < 0f || value.Y < 0f || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentException($"The screen size must be finite and not negative, not {value}.");
            }

            if (_screenSize == value)
            {
                return;
            }

            _screenSize = value;
            ScreenChanged();
            for (int i = 0; i < _canvases.Count; i++)
            {
                if (_canvases[i].IsRootCanvas && _canvases[i].IsScreenSpace)
                {
                    Changed(_canvases[i]);
                }
            }

            RefreshLayouts();
        }
    }

    /// <summary>The root canvases that are switched on, in drawing order: lower sort order first, then the order they came in.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _engine.CheckThread();
            if (_orderDirty)
            {
                _drawOrder.Clear();
                foreach (var c in _canvases)
                {
                    if (c.IsRootCanvas)
                    {
                        _drawOrder.Add(c);
                    }
                }

                // A cached comparison: sorting with an IComparer makes a new delegate on every call.
                _drawOrder.Sort(DrawOrderComparison);
                _orderDirty = false;
            }

            return _drawOrder;
        }
    }

    /// <summary>Lays every canvas out again, for the current screen size.</summary>
    public void RefreshLayouts()
    {
        _engine.CheckThread();
        var canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].RefreshLayout();
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = _nextRegistration++;
            _canvases.Add(canvas);
        }

        _orderDirty = true;
        _layoutDirty = true;
        ScreenChanged();
        ChangedAt(canvas.SceneObject);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderDirty = true;
        _layoutDirty = true;
        ScreenChanged();
        ChangedAt(canvas.SceneObject);
    }

    /// <summary>A canvas's sort order changed: the drawing order is worked out again when next asked for.</summary>
    internal void InvalidateOrder()
    {
        _orderDirty = true;
        ScreenChanged();
    }

    /// <summary>Something that the layout depends on changed outside the properties that lay out at once: every canvas is laid out at the next frame's UI events.</summary>
    internal void InvalidateLayout()
    {
        _layoutDirty = true;
        ScreenChanged();
    }

    FramePhase IEngineSubsystem.Phase => FramePhase.UiEvents;

    int IEngineSubsystem.Order => SubsystemOrder.UiEvents;

    void IEngineSubsystem.RunFrame()
    {
        // The properties of rectangles and canvases lay their trees out when set; what is left for the frame
        // is a change of parents (a canvas may stop being a root, an element may move to another rectangle)
        // or a rectangle going away.
        if (_layoutDirty || _layoutHierarchyVersion != _engine.HierarchyVersion)
        {
            _layoutDirty = false;
            _layoutHierarchyVersion = _engine.HierarchyVersion;
            // The parent changes told the canvases they touched; the rest of the engine's changes none.
            _orderDirty = true;
            _version++;
            RefreshLayouts();
        }

        Pointer.DeliverQueued();
    }

    private static readonly Comparison<Canvas> DrawOrderComparison = static (x, y) =>
    {
        int bySort = x.SortOrder.CompareTo(y.SortOrder);
        return bySort != 0 ? bySort : x.RegistrationOrder.CompareTo(y.RegistrationOrder);
    };
}
