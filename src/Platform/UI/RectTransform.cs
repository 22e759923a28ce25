using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), a size relative to the anchors, and the pivot's position
/// relative to the anchor point, with a depth. It drives the object's transform: the transform's
/// local position is the anchor point in the parent plus the anchored position, in canvas units.
/// A parent without a rectangle counts as a zero-sized rectangle at its origin.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector3 _anchoredPosition;
    private Vector2? _drivenSize;

    // What the last layout wrote into the transform; a different local position there means someone
    // moved the transform directly, and that move is taken over as the new anchored position.
    private bool _hasApplied;
    private Vector3 _appliedLocalPosition;
    private Vector2 _appliedAnchorPoint;
    private Rect? _appliedRect;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => Read(_anchorMin);
        set => Change(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => Read(_anchorMax);
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that its position refers to, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => Read(_pivot);
        set => Change(ref _pivot, value);
    }

    /// <summary>Size beyond the distance between the anchors; with both anchors at one point, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => Read(_sizeDelta);
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The pivot's position relative to the anchor point in the parent, in x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = AnchoredPosition3D;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = AnchoredPosition3D;
            AnchoredPosition3D = new Vector3(value, p.Z);
        }
    }

    /// <summary>The pivot's position relative to the anchor point in the parent, with depth along the parent's z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            CheckThread();
            TakeOverTransformMoves();
            return _anchoredPosition;
        }
        set
        {
            CheckThread();
            Guard(value, nameof(AnchoredPosition3D));
            TakeOverTransformMoves();
            _anchoredPosition = value;
            ApplyTree();
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            CheckThread();
            if (_drivenSize is { } driven)
            {
                return driven;
            }

            var parent = ParentRectTransform;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot (+y up).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public RectTransform? ParentRectTransform => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>Puts both anchors at one point of the parent, with this size.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        CheckThread();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Spans the anchors' part of the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void SetStretched(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        CheckThread();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The pivot's offset from its anchor point shifts by the uneven part of the margins.
        AnchoredPosition = new Vector2(
            (left * (1f - _pivot.X)) - (right * _pivot.X),
            (bottom * (1f - _pivot.Y)) - (top * _pivot.Y));
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("GetWorldCorners needs room for four corners.", nameof(corners));
        }

        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.X, r.Y, 0f));
        corners[1] = Transform.TransformPoint(new Vector3(r.X, r.Y + r.Height, 0f));
        corners[2] = Transform.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0f));
        corners[3] = Transform.TransformPoint(new Vector3(r.X + r.Width, r.Y, 0f));
    }

    /// <summary>Lays out this rectangle and everything below it again (after a resize or a move of a parent).</summary>
    public void RefreshLayout()
    {
        CheckThread();
        ApplyTree();
    }

    protected override void Awake()
    {
        Transform.DrawnInUi = true;
        ApplyTree();
    }

    // The elements below lose this rectangle as their parent's: they are laid out again in the next frame.
    protected override void OnDestroy()
    {
        Transform.DrawnInUi = false;
        UiSystem.Existing(Engine)?.InvalidateLayout();
    }

    /// <summary>A canvas on the screen gives its rectangle the screen's size, whatever the anchors say.</summary>
    internal void DriveSize(Vector2? size)
    {
        if (_drivenSize == size)
        {
            return;
        }

        _drivenSize = size;
        ApplyTree();
    }

    private void TakeOverTransformMoves()
    {
        var local = Transform.LocalPosition;
        if (!_hasApplied)
        {
            // A rectangle added to a placed object keeps the placement.
            var anchor = AnchorPoint();
            _anchoredPosition = new Vector3(local.X - anchor.X, local.Y - anchor.Y, local.Z);
            _hasApplied = true;
            _appliedLocalPosition = local;
            _appliedAnchorPoint = anchor;
        }
        else if (local != _appliedLocalPosition)
        {
            _anchoredPosition = new Vector3(local.X - _appliedAnchorPoint.X, local.Y - _appliedAnchorPoint.Y, local.Z);
        }
    }

    private Vector2 AnchorPoint()
    {
        var parent = ParentRectTransform;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        return parentRect.Min + (parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
    }

    private void ApplySelf()
    {
        TakeOverTransformMoves();
        var anchor = AnchorPoint();
        var local = new Vector3(anchor.X + _anchoredPosition.X, anchor.Y + _anchoredPosition.Y, _anchoredPosition.Z);
        Transform.LocalPosition = local;
        _appliedLocalPosition = local;
        _appliedAnchorPoint = anchor;
        if (UiSystem.Existing(Engine) is { } ui)
        {
            // The placement tells the UI itself; the picture changes with the rectangle's size and pivot.
            var rect = Rect;
            if (_appliedRect != rect)
            {
                _appliedRect = rect;
                ui.ChangedAt(SceneObject);
            }
            else
            {
                ui.Touch();
            }
        }
    }

    private void ApplyTree()
    {
        ApplySelf();
        ApplyChildren(Transform);
    }

    private static void ApplyChildren(Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rect = child.SceneObject.GetComponent<RectTransform>();
            rect?.ApplySelf();
            ApplyChildren(child);
        }
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        CheckThread();
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentException($"A rectangle of '{Name}' cannot take {value}: every component must be a finite number.");
        }

        TakeOverTransformMoves();
        field = value;
        ApplyTree();
    }

    private void Guard(Vector3 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"{what} of '{Name}' cannot be {value}: every component must be a finite number.");
        }
    }
}
