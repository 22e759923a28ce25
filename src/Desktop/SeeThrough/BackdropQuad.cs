using System.Numerics;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// One flat piece of a generated room, in the engine's world (metres, y up, z forward): corners in
/// order around the edge, the first two coloured <see cref="Low"/> and the last two <see cref="High"/>,
/// so a wall or the sky can fade from one colour to another.
/// </summary>
internal readonly record struct BackdropQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Low, Color High);
