using System.Numerics;

namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// world placement derived from them. World values are computed on demand, so they are never stale.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Attach(owner);

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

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
            _localPosition = value;
        }
    }

    public Quaternion LocalRotation
    {
        get => Read(_localRotation);
        set
        {
            CheckThread();
            _localRotation = Quaternion.Normalize(value);
        }
    }

    public Vector3 LocalScale
    {
        get => Read(_localScale);
        set
        {
            CheckThread();
            _localScale = value;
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
            return Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        }
        set
        {
            CheckThread();
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            CheckThread();
            return Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        set
        {
            CheckThread();
            var world = Quaternion.Normalize(value);
            _localRotation = Parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * world);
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
            return Parent is null ? _localScale : Parent.LossyScale * _localScale;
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
        _localRotation = Quaternion.Normalize(_localRotation * Geometry.FromEuler(x, y, z));
    }

    public void RotateSelf(Vector3 eulerDegrees) => RotateSelf(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    public Vector3 TransformPoint(Vector3 local)
    {
        CheckThread();
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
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

        var obj = SceneObject;
        if (Parent is null)
        {
            obj.Scene.Roots.Remove(obj);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = null;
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
            _localScale = worldScale / SafeScale(Parent?.LossyScale ?? Vector3.One);
        }

        Engine.HierarchyVersion++;
        obj.RefreshActiveInHierarchy();
    }

    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        Engine.HierarchyVersion++;
    }

    internal void DetachFromParent()
    {
        Engine.HierarchyVersion++;
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            SceneObject.Scene.Roots.Remove(SceneObject);
        }
    }

    private static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-12f ? 1e-12f : s.X,
        MathF.Abs(s.Y) < 1e-12f ? 1e-12f : s.Y,
        MathF.Abs(s.Z) < 1e-12f ? 1e-12f : s.Z);
}
