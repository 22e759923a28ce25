using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// Turns fingers on the screen into pointer down, pointer up, click, begin drag, drag and end drag on
/// the UI elements under them. The object that received pointer down keeps the press: it gets pointer
/// up, and its drag target gets the drag events, wherever the finger goes. A drag begins once the
/// finger is <see cref="DragThreshold"/> pixels or more from where it went down.
/// </summary>
public sealed class PointerEventSystem
{
    /// <summary>Movement in pixels before a press becomes a drag, the common choice on phones.</summary>
    public const float DefaultDragThreshold = 10f;

    private readonly UiSystem _ui;
    private readonly List<PointerInput> _queue = [];
    private readonly List<PointerInput> _delivering = [];
    private readonly List<PointerEventData> _fingers = [];
    private readonly List<bool> _pressed = [];
    private readonly List<Graphic> _graphics = [];
    private float _dragThreshold = DefaultDragThreshold;

    internal PointerEventSystem(UiSystem ui) => _ui = ui;

    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"The drag threshold must be a finite number of pixels, 0 or more, not {value}.");
            }

            _dragThreshold = value;
        }
    }

    /// <summary>Input waiting for the next frame's UI events.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Queues what a finger did; it is delivered at the UI events point of the next frame.</summary>
    public void Queue(PointerInput input)
    {
        _ui.Engine.CheckThread();
        if (!float.IsFinite(input.Position.X) || !float.IsFinite(input.Position.Y))
        {
            throw new ArgumentException($"A pointer position must be finite, not {input.Position}.");
        }

        _queue.Add(input);
    }

    public void QueueDown(Vector2 position, int pointerId = 0) => Queue(new PointerInput(PointerInputKind.Down, position, pointerId));

    public void QueueMove(Vector2 position, int pointerId = 0) => Queue(new PointerInput(PointerInputKind.Move, position, pointerId));

    public void QueueUp(Vector2 position, int pointerId = 0) => Queue(new PointerInput(PointerInputKind.Up, position, pointerId));

    /// <summary>The topmost UI element under a screen point that takes pointer events, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        _ui.Engine.CheckThread();
        var canvases = _ui.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsScreenSpace)
            {
                continue;
            }

            canvas.GetGraphics(_graphics);
            for (int i = _graphics.Count - 1; i >= 0; i--)
            {
                var g = _graphics[i];
                if (g.RaycastTarget && RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, screenPoint))
                {
                    _graphics.Clear();
                    return g;
                }
            }
        }

        _graphics.Clear();
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with an active handler of the kind.</summary>
    public static SceneObject? FindHandler<THandler>(SceneObject? start)
        where THandler : class
    {
        for (var obj = start; obj is not null; obj = obj.Parent)
        {
            if (HasHandler<THandler>(obj))
            {
                return obj;
            }
        }

        return null;
    }

    internal void DeliverQueued()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        // Handlers may queue more input; that waits for the next frame.
        _delivering.AddRange(_queue);
        _queue.Clear();
        try
        {
            foreach (var input in _delivering)
            {
                Deliver(input);
            }
        }
        finally
        {
            _delivering.Clear();
        }
    }

    private void Deliver(PointerInput input)
    {
        int finger = FingerIndex(input.PointerId);
        var data = _fingers[finger];
        switch (input.Kind)
        {
            case PointerInputKind.Down:
                if (_pressed[finger])
                {
                    // A down without an up: the host lost the release, so finish the old press first.
                    Release(finger, data.Position);
                }

                Press(finger, input.Position);
                break;
            case PointerInputKind.Move:
                if (_pressed[finger])
                {
                    Move(data, input.Position);
                }

                break;
            case PointerInputKind.Up:
                if (_pressed[finger])
                {
                    if (input.Position != data.Position)
                    {
                        Move(data, input.Position);
                    }

                    Release(finger, input.Position);
                }

                break;
        }
    }

    private void Press(int finger, Vector2 position)
    {
        var data = _fingers[finger];
        _pressed[finger] = true;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        data.IsEligibleForClick = true;
        data.CurrentTarget = Raycast(position)?.SceneObject;

        var press = FindHandler<IPointerDownHandler>(data.CurrentTarget);
        if (press is not null)
        {
            data.PressTarget = press;
            Send<IPointerDownHandler>(press, data, static (h, e) => h.OnPointerDown(e));
        }
        else
        {
            data.PressTarget = FindHandler<IPointerClickHandler>(data.CurrentTarget);
        }

        data.DragTarget = FindHandler<IDragHandler>(data.CurrentTarget);
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        data.CurrentTarget = Raycast(position)?.SceneObject;
        if (data.DragTarget is null)
        {
            return;
        }

        if (!data.IsDragging && Vector2.DistanceSquared(position, data.PressPosition) >= _dragThreshold * _dragThreshold)
        {
            data.IsDragging = true;
            Send<IBeginDragHandler>(data.DragTarget, data, static (h, e) => h.OnBeginDrag(e));
        }

        if (!data.IsDragging)
        {
            return;
        }

        if (data.PressTarget is not null && data.PressTarget != data.DragTarget)
        {
            // Dragging something else (a list under a button): the button's press is over.
            var pressed = data.PressTarget;
            data.PressTarget = null;
            data.IsEligibleForClick = false;
            Send<IPointerUpHandler>(pressed, data, static (h, e) => h.OnPointerUp(e));
        }

        if (data.DragTarget is { } target)
        {
            Send<IDragHandler>(target, data, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(int finger, Vector2 position)
    {
        var data = _fingers[finger];
        _pressed[finger] = false;
        data.Position = position;
        data.CurrentTarget = Raycast(position)?.SceneObject;

        var press = data.PressTarget;
        if (press is not null)
        {
            Send<IPointerUpHandler>(press, data, static (h, e) => h.OnPointerUp(e));
            if (data.IsEligibleForClick && FindHandler<IPointerClickHandler>(data.CurrentTarget) == press)
            {
                Send<IPointerClickHandler>(press, data, static (h, e) => h.OnPointerClick(e));
            }
        }

        if (data.IsDragging && data.DragTarget is { } drag)
        {
            Send<IEndDragHandler>(drag, data, static (h, e) => h.OnEndDrag(e));
        }

        data.IsDragging = false;
        data.IsEligibleForClick = false;
        data.PressTarget = null;
        data.DragTarget = null;
    }

    private static bool HasHandler<THandler>(SceneObject obj)
        where THandler : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is THandler && components[i].IsActiveAndEnabled && !components[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every active handler of the kind on the object; one that throws is logged and the rest still run.</summary>
    private static void Send<THandler>(SceneObject obj, PointerEventData data, Action<THandler, PointerEventData> call)
        where THandler : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is THandler handler && c.IsActiveAndEnabled && !c.IsDestroyed)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception error)
                {
                    Log.Exception(error);
                }
            }
        }
    }

    private int FingerIndex(int pointerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].PointerId == pointerId)
            {
                return i;
            }
        }

        _fingers.Add(new PointerEventData { PointerId = pointerId });
        _pressed.Add(false);
        return _fingers.Count - 1;
    }
}
