using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// Turns pointers into pointer down, pointer up, click, begin drag, drag and end drag on the UI
/// elements under them. Fingers on the screen are found by the <see cref="ScreenRaycaster"/>, world
/// rays (a controller's) by the <see cref="WorldRaycaster"/>; both then go through the same press
/// logic, each pointer with its own id and press. The object that received pointer down keeps the
/// press: it gets pointer up, and its drag target gets the drag events, wherever the pointer goes. A
/// drag begins once the pointer is <see cref="DragThreshold"/> or more from where it went down (screen
/// pixels for a finger, canvas units for a ray).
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
    private readonly List<RayPointer> _rays = [];
    private float _dragThreshold = DefaultDragThreshold;

    internal PointerEventSystem(UiSystem ui)
    {
        _ui = ui;
        ScreenCaster = new ScreenRaycaster(ui);
        WorldCaster = new WorldRaycaster(ui);
    }

    public ScreenRaycaster ScreenCaster { get; }

    public WorldRaycaster WorldCaster { get; }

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

        if (IsRayPointer(input.PointerId))
        {
            throw new ArgumentException($"Pointer {input.PointerId} is a ray in the world, not a finger on the screen.");
        }

        _queue.Add(input);
    }

    /// <summary>
    /// Sets a world pointer, such as a controller's ray, for the UI events point of the next frame: its
    /// ray, whether its button is held (a change presses or releases), and the layers of world
    /// canvases it may hit. Call it every frame the pointer points; it keeps its last ray until then.
    /// </summary>
    public void SetRay(int pointerId, PointerRay ray, bool pressed, int layerMask = LayerMask.Everything)
    {
        _ui.Engine.CheckThread();
        var d = ray.Direction;
        if (!float.IsFinite(ray.Origin.X) || !float.IsFinite(ray.Origin.Y) || !float.IsFinite(ray.Origin.Z)
            || !float.IsFinite(d.X) || !float.IsFinite(d.Y) || !float.IsFinite(d.Z) || d.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException($"A pointer ray needs a finite origin and a finite direction that is not zero, not {ray}.");
        }

        int at = RayIndex(pointerId);
        if (at < 0)
        {
            if (FindFinger(pointerId) is { Ray: null })
            {
                throw new ArgumentException($"Pointer {pointerId} is a finger on the screen, not a ray in the world.");
            }

            _rays.Add(new RayPointer { Id = pointerId });
            at = _rays.Count - 1;
        }

        _rays[at] = _rays[at] with { Ray = new PointerRay(ray.Origin, Vector3.Normalize(d)), Pressed = pressed, LayerMask = layerMask, Pending = true };
    }

    /// <summary>The ray pointer is gone (the controller lost tracking): a held press is released at the next UI events point.</summary>
    public void RemoveRay(int pointerId)
    {
        _ui.Engine.CheckThread();
        int at = RayIndex(pointerId);
        if (at >= 0)
        {
            _rays[at] = _rays[at] with { Pressed = false, Pending = true, Removed = true };
        }
    }

    public void QueueDown(Vector2 position, int pointerId = 0) => Queue(new PointerInput(PointerInputKind.Down, position, pointerId));

    public void QueueMove(Vector2 position, int pointerId = 0) => Queue(new PointerInput(PointerInputKind.Move, position, pointerId));

    public void QueueUp(Vector2 position, int pointerId = 0) => Queue(new PointerInput(PointerInputKind.Up, position, pointerId));

    /// <summary>The topmost UI element under a screen point that takes pointer events, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => ScreenCaster.Raycast(screenPoint, out var hit) ? hit.Graphic : null;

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
        DeliverScreenInput();
        DeliverRays();
    }

    private void DeliverScreenInput()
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

    private void DeliverRays()
    {
        // By index, and only the rays set before this point: a handler that sets a ray waits for the next frame.
        int count = _rays.Count;
        for (int i = 0; i < count; i++)
        {
            var pointer = _rays[i];
            if (!pointer.Pending)
            {
                continue;
            }

            _rays[i] = pointer with { Pending = false };
            DeliverRay(pointer);
            if (pointer.Removed && FindFinger(pointer.Id) is { } gone)
            {
                // The id may come back as a finger or a new ray.
                gone.Ray = null;
                gone.RayCanvas = null;
            }
        }

        _rays.RemoveAll(static r => r.Removed && !r.Pending);
    }

    private void DeliverRay(in RayPointer pointer)
    {
        int finger = FingerIndex(pointer.Id);
        var data = _fingers[finger];
        var ray = pointer.Ray;
        data.Ray = ray;
        bool hit = WorldCaster.Raycast(new WorldRaycaster.Cast(ray, pointer.LayerMask), out var found);
        var target = hit ? found.Graphic.SceneObject : null;
        if (!_pressed[finger])
        {
            // Not pressed, positions are measured on the canvas under the ray; a press keeps that canvas.
            data.RayCanvas = hit ? found.Canvas : null;
            var position = hit ? found.Position : data.Position;
            if (pointer.Pressed)
            {
                Press(finger, position, target);
            }
            else
            {
                data.Position = position;
                data.CurrentTarget = target;
            }

            return;
        }

        var at = data.Position;
        if (data.RayCanvas is { } canvas && WorldRaycaster.PointOnPlane(ray, canvas.RectTransform, out _, out var onPlane))
        {
            at = onPlane;
        }

        if (at != data.Position || pointer.Pressed)
        {
            Move(data, at, target);
        }

        if (!pointer.Pressed)
        {
            Release(finger, at, target);
        }
    }

    private SceneObject? ScreenTarget(Vector2 screenPoint) => Raycast(screenPoint)?.SceneObject;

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
                    Release(finger, data.Position, ScreenTarget(data.Position));
                }

                Press(finger, input.Position, ScreenTarget(input.Position));
                break;
            case PointerInputKind.Move:
                if (_pressed[finger])
                {
                    Move(data, input.Position, ScreenTarget(input.Position));
                }

                break;
            case PointerInputKind.Up:
                if (_pressed[finger])
                {
                    var target = ScreenTarget(input.Position);
                    if (input.Position != data.Position)
                    {
                        Move(data, input.Position, target);
                    }

                    Release(finger, input.Position, target);
                }

                break;
        }
    }

    private void Press(int finger, Vector2 position, SceneObject? target)
    {
        var data = _fingers[finger];
        _pressed[finger] = true;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        data.IsEligibleForClick = true;
        data.CurrentTarget = target;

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

    private void Move(PointerEventData data, Vector2 position, SceneObject? target)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        data.CurrentTarget = target;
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

        if (data.DragTarget is { } dragTarget)
        {
            Send<IDragHandler>(dragTarget, data, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(int finger, Vector2 position, SceneObject? target)
    {
        var data = _fingers[finger];
        _pressed[finger] = false;
        data.Position = position;
        data.CurrentTarget = target;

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

    private bool IsRayPointer(int pointerId) => RayIndex(pointerId) >= 0 || FindFinger(pointerId) is { Ray: not null };

    private int RayIndex(int pointerId)
    {
        for (int i = 0; i < _rays.Count; i++)
        {
            if (_rays[i].Id == pointerId)
            {
                return i;
            }
        }

        return -1;
    }

    private PointerEventData? FindFinger(int pointerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].PointerId == pointerId)
            {
                return _fingers[i];
            }
        }

        return null;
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

    private record struct RayPointer(int Id, PointerRay Ray, int LayerMask, bool Pressed, bool Pending, bool Removed);
}
