using System.Numerics;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// One flat piece of a generated room, in the engine's world (metres, y up, z forward): corners in
/// order around the edge, the first two coloured <see cref="Low"/> and the last two <see cref="High"/>,
/// so a wall or the sky can fade from one colour to another. A face of a solid has the direction it
/// faces, <see cref="Outward"/>: from behind, its own solid hides it. Zero for a quad seen from both sides.
/// </summary>
internal readonly record struct BackdropQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Low, Color High, Vector3 Outward = default)
{
    /// <summary>Whether an eye at <paramref name="eye"/> may see this quad: not a face of a solid seen from inside its plane.</summary>
    public bool FacesToward(Vector3 eye) => Outward == Vector3.Zero || Vector3.Dot(Outward, eye - A) > 0f;
}
