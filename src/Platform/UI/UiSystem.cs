using System.Numerics;
using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;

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
    private int _nextRegistration;
    private Vector2 _screenSize = new(1080f, 1920f);

    private UiSystem(Engine.Engine engine)
    {
        _engine = engine;
        Pointer = new PointerEventSystem(this);
        engine.AddSubsystem(this);
    }

    /// <summary>The UI of this engine, made on first use.</summary>
    public static UiSystem For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new UiSystem(e));
    }

    public Engine.Engine Engine => _engine;

    public PointerEventSystem Pointer { get; }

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
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderDirty = true;
    }

    /// <summary>Sort orders may change at any time, so the order is worked out afresh each frame.</summary>
    internal void InvalidateOrder() => _orderDirty = true;

    FramePhase IEngineSubsystem.Phase => FramePhase.UiEvents;

    int IEngineSubsystem.Order => SubsystemOrder.UiEvents;

    void IEngineSubsystem.RunFrame()
    {
        InvalidateOrder();
        RefreshLayouts();
        Pointer.DeliverQueued();
    }

    private static readonly Comparison<Canvas> DrawOrderComparison = static (x, y) =>
    {
        int bySort = x.SortOrder.CompareTo(y.SortOrder);
        return bySort != 0 ? bySort : x.RegistrationOrder.CompareTo(y.RegistrationOrder);
    };
}
