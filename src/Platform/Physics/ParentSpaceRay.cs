using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Physics;

/// <summary>
/// A world ray as one parent transform sees it, kept through one cast over many boxes. It holds only
/// while nothing moves, so a caller keeps it for a single cast and no longer.
/// </summary>
public readonly struct ParentSpaceRay
{
    private readonly Transform? _parent;
    private readonly Ray _world;
    private readonly bool _set;

    internal ParentSpaceRay(Transform? parent, Ray world, Vector3 origin, Vector3 direction, bool valid)
    {
        _parent = parent;
        _world = world;
        Origin = origin;
        Direction = direction;
        Valid = valid;
        _set = true;
    }

    internal Vector3 Origin { get; }

    internal Vector3 Direction { get; }

    internal bool Valid { get; }

    internal bool IsFor(Transform? parent, in Ray world) => _set && _parent == parent && _world == world;
}
