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
public sealed class UiSystem : IEngineSubsystem
{
    private static readonly ConditionalWeakTable<Engine.Engine, UiSystem> Systems = [];

    private readonly Engine.Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private bool _orderDirty = true;
    private bool _layoutDirty = true;
    private int _layoutHierarchyVersion = -1;
    // Changes the canvases' own properties made; with the elements' placement changes, the version.
    private long _version;
    private int _nextRegistration;
    private Vector2 _screenSize = new(1080f, 1920f);

    private UiSystem(Engine.Engine engine)
    {
        _engine = engine;
        Pointer = new PointerEventSystem(this);
        engine.AddSubsystem(this);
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
    public long Version => _version + _engine.UiPlacementChanges;

    internal void Touch() => _version++;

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
            _version++;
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
        _version++;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderDirty = true;
        _layoutDirty = true;
        _version++;
    }

    /// <summary>A canvas's sort order changed: the drawing order is worked out again when next asked for.</summary>
    internal void InvalidateOrder()
    {
        _orderDirty = true;
        _version++;
    }

    /// <summary>Something that the layout depends on changed outside the properties that lay out at once: every canvas is laid out at the next frame's UI events.</summary>
    internal void InvalidateLayout()
    {
        _layoutDirty = true;
        _version++;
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
            InvalidateOrder();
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
