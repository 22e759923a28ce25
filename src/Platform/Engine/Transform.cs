using System.Numerics;

namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// world placement derived from them. World position, rotation and scale are kept once worked out and
/// dropped for the whole subtree when a local value or a parent changes, so they are never stale.
/// </summary>
public sealed class Transform : Component
{
    // Never written: the children of every transform that has none, so that a leaf (most objects) costs no list.
    private static readonly List<Transform> NoChildren = [];

    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world placement as last worked out, by the same sums as an uncached walk, so it is bit for bit
    // what a walk gives. Valid only while every ancestor's is: dropping one drops the subtree below.
    private bool _worldValid;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    // The engine's change count when the placement was last worked out: every change up the chain
    // counts and drops the placement, so the next one is worked out under a greater count.
    private long _stamp;

    internal Transform(SceneObject owner) => Attach(owner);

    public Transform? Parent { get; private set; }

    /// <summary>
    /// Set by the UI on a UI element's transform: a script that moves, turns or scales it directly changes
    /// what the canvas it is in shows (a root canvas's own placement does not), and the UI must be told.
    /// </summary>
    internal bool DrawnInUi { get; set; }

    public IReadOnlyList<Transform> Children => ChildList;

    internal List<Transform> ChildList => _children ?? NoChildren;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => Read(_localPosition);
        set
        {
            CheckThread();
            SetLocalPosition(value);
        }
    }

    public Quaternion LocalRotation
    {
        get => Read(_localRotation);
        set
        {
            CheckThread();
            SetLocalRotation(Quaternion.Normalize(value));
        }
    }

    public Vector3 LocalScale
    {
        get => Read(_localScale);
        set
        {
            CheckThread();
            SetLocalScale(value);
        }
    }

    /// <summary>
    /// Goes up whenever this transform's world placement may have changed: a local value or the parent
    /// of it or of one of its ancestors. Equal readings mean the placement is exactly as it was.
    /// </summary>
    public long PlacementVersion
    {
        get
        {
            CheckThread();
            EnsureWorld();
            return _stamp;
        }
    }

    /// <summary>Local rotation as Euler angles (pitch, yaw, roll) in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Geometry.ToEuler(LocalRotation);
        set => LocalRotation = Geometry.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            CheckThread();
            EnsureWorld();
            return _worldPosition;
        }
        set
        {
            CheckThread();
            SetLocalPosition(Parent is null ? value : Parent.InverseTransformPoint(value));
        }
    }

    public Quaternion Rotation
    {
        get
        {
            CheckThread();
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            CheckThread();
            var world = Quaternion.Normalize(value);
            SetLocalRotation(Parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * world));
        }
    }

    public Vector3 EulerAngles
    {
        get => Geometry.ToEuler(Rotation);
        set => Rotation = Geometry.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (rotation shear ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            CheckThread();
            EnsureWorld();
            return _lossyScale;
        }
    }

    /// <summary>World +z of this transform. Setting it looks along the direction with world up as up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Geometry.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld => Geometry.TranslationRotationScale(Position, Rotation, LossyScale);

    /// <summary>Sets the world position and rotation in one operation.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates in the object's own frame by Euler degrees: z first, then x, then y.</summary>
    public void RotateSelf(float x, float y, float z)
    {
        CheckThread();
        SetLocalRotation(Quaternion.Normalize(_localRotation * Geometry.FromEuler(x, y, z)));
    }

    public void RotateSelf(Vector3 eulerDegrees) => RotateSelf(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    public Vector3 TransformPoint(Vector3 local)
    {
        CheckThread();
        return WalkToWorld(local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        CheckThread();
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        return Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation)) / SafeScale(_localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Makes this transform a child of <paramref name="parent"/> (null: a root). With
    /// <paramref name="keepWorldPlacement"/> the world placement stays and the local values change;
    /// without it the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        CheckThread();
        if (parent == Parent)
        {
            return;
        }

        for (var t = parent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot make '{Name}' a child of '{parent!.Name}': that is inside its own subtree.");
            }
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        Engine.UiListener?.ParentChanging(this);

        var obj = SceneObject;
        if (Parent is null)
        {
            obj.Scene.Roots.Remove(obj);
        }
        else
        {
            Parent._children!.Remove(this);
        }

        Parent = null;
        PlacementChanged();
        if (parent is null)
        {
            obj.Scene.Roots.Add(obj);
        }
        else
        {
            AttachTo(parent);
            if (obj.Scene != parent.SceneObject.Scene)
            {
                obj.SetSceneRecursive(parent.SceneObject.Scene);
            }
        }

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            SetLocalScale(worldScale / SafeScale(Parent?.LossyScale ?? Vector3.One));
        }

        Engine.HierarchyVersion++;
        Engine.UiListener?.ParentChanging(this);
        obj.RefreshActiveInHierarchy();
    }

    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        (parent._children ??= []).Add(this);
        Engine.HierarchyVersion++;
        PlacementChanged();
    }

    internal void DetachFromParent()
    {
        Engine.HierarchyVersion++;
        Engine.UiListener?.ParentChanging(this);
        if (Parent is not null)
        {
            Parent._children!.Remove(this);
            Parent = null;
            PlacementChanged();
        }
        else
        {
            SceneObject.Scene.Roots.Remove(SceneObject);
        }
    }

    // Compared bit for bit: a write of the same value changes nothing, while -0 for 0 is still a change.
    private void SetLocalPosition(Vector3 value)
    {
        if (!Bits.Same(value, _localPosition))
        {
            _localPosition = value;
            PlacementChanged();
        }
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (!Bits.Same(value, _localRotation))
        {
            _localRotation = value;
            PlacementChanged();
        }
    }

    private void SetLocalScale(Vector3 value)
    {
        if (!Bits.Same(value, _localScale))
        {
            _localScale = value;
            PlacementChanged();
        }
    }

    private void PlacementChanged()
    {
        Engine.NoteWorldChange();
        if (DrawnInUi)
        {
            Engine.UiListener?.ElementPlaced(this);
        }

        DropWorld();
    }

    private void DropWorld()
    {
        if (!_worldValid)
        {
            // Nothing below holds a placement: each was worked out from this one.
            return;
        }

        _worldValid = false;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].DropWorld();
        }
    }

    private void EnsureWorld()
    {
        if (_worldValid)
        {
            return;
        }

        var parent = Parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            parent.EnsureWorld();
            _worldPosition = parent.WalkToWorld(_localPosition);
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
        }

        _stamp = Engine.WorldVersion;
        _worldValid = true;
    }

    private Vector3 WalkToWorld(Vector3 local)
    {
        var t = this;
        var p = local;
        do
        {
            p = Vector3.Transform(p * t._localScale, t._localRotation) + t._localPosition;
            t = t.Parent;
        }
        while (t is not null);

        return p;
    }

    private static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-12f ? 1e-12f : s.X,
        MathF.Abs(s.Y) < 1e-12f ? 1e-12f : s.Y,
        MathF.Abs(s.Z) < 1e-12f ? 1e-12f : s.Z);
}
