using System.Numerics;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>Collects the quads of a generated room from walls, boxes and panels.</summary>
internal sealed class RoomBuilder
{
    // A fixed light from above: tops brightest, sides less, undersides least, so boxes read as solid.
    private const float Top = 1f;
    private const float FrontBack = 0.86f;
    private const float Sides = 0.72f;
    private const float Bottom = 0.5f;

    private readonly List<BackdropQuad> _quads = [];
    private int _enclosing;

    /// <summary>The inside of a box room: floor, ceiling and four walls, each a colour of its own. It encloses the room: build it first.</summary>
    public RoomBuilder Shell(Vector3 min, Vector3 max, Color floor, Color ceiling, Color walls)
    {
        Floor(min.X, max.X, min.Z, max.Z, min.Y, floor);
        Floor(min.X, max.X, min.Z, max.Z, max.Y, ceiling);
        WallZ(min.X, max.X, min.Y, max.Y, max.Z, Shade(walls, FrontBack), walls);
        WallZ(min.X, max.X, min.Y, max.Y, min.Z, Shade(walls, FrontBack), Shade(walls, 0.95f));
        WallX(min.Z, max.Z, min.Y, max.Y, min.X, Shade(walls, Sides), Shade(walls, 0.82f));
        WallX(min.Z, max.Z, min.Y, max.Y, max.X, Shade(walls, Sides), Shade(walls, 0.82f));
        return Encloses();
    }

    /// <summary>
    /// Marks every quad so far as the room's enclosure: around the wearer, convex, so none hides another
    /// from inside. A mark after other quads would let them add their light behind what stands before them.
    /// </summary>
    public RoomBuilder Encloses()
    {
        if (_enclosing != 0)
        {
            throw new InvalidOperationException("A room has one enclosure, built before anything in it.");
        }

        _enclosing = _quads.Count;
        return this;
    }

    /// <summary>A level rectangle at height <paramref name="y"/>.</summary>
    public RoomBuilder Floor(float x0, float x1, float z0, float z1, float y, Color color) => Add(FloorQuad(x0, x1, z0, z1, y, color));

    /// <summary>An upright rectangle facing along z at depth <paramref name="z"/>, fading from <paramref name="low"/> at its foot to <paramref name="high"/>.</summary>
    public RoomBuilder WallZ(float x0, float x1, float y0, float y1, float z, Color low, Color high) => Add(WallZQuad(x0, x1, y0, y1, z, low, high));

    /// <summary>An upright rectangle facing along x at <paramref name="x"/>.</summary>
    public RoomBuilder WallX(float z0, float z1, float y0, float y1, float x, Color low, Color high) => Add(WallXQuad(z0, z1, y0, y1, x, low, high));

    public RoomBuilder WallZ(float x0, float x1, float y0, float y1, float z, Color color) => WallZ(x0, x1, y0, y1, z, color, color);

    public RoomBuilder WallX(float z0, float z1, float y0, float y1, float x, Color color) => WallX(z0, z1, y0, y1, x, color, color);

    /// <summary>A solid box between two corners, its faces shaded by the fixed light.</summary>
    public RoomBuilder Box(Vector3 min, Vector3 max, Color color)
    {
        var front = Shade(color, FrontBack);
        var side = Shade(color, Sides);
        Add(FloorQuad(min.X, max.X, min.Z, max.Z, max.Y, Shade(color, Top)) with { Outward = Vector3.UnitY });
        Add(FloorQuad(min.X, max.X, min.Z, max.Z, min.Y, Shade(color, Bottom)) with { Outward = -Vector3.UnitY });
        Add(WallZQuad(min.X, max.X, min.Y, max.Y, min.Z, front, front) with { Outward = -Vector3.UnitZ });
        Add(WallZQuad(min.X, max.X, min.Y, max.Y, max.Z, front, front) with { Outward = Vector3.UnitZ });
        Add(WallXQuad(min.Z, max.Z, min.Y, max.Y, min.X, side, side) with { Outward = -Vector3.UnitX });
        return Add(WallXQuad(min.Z, max.Z, min.Y, max.Y, max.X, side, side) with { Outward = Vector3.UnitX });
    }

    public GeneratedRoom Build(string name) => new(name, [.. _quads], _enclosing);

    private static BackdropQuad FloorQuad(float x0, float x1, float z0, float z1, float y, Color color) =>
        new(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), color, color);

    private static BackdropQuad WallZQuad(float x0, float x1, float y0, float y1, float z, Color low, Color high) =>
        new(new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), low, high);

    private static BackdropQuad WallXQuad(float z0, float z1, float y0, float y1, float x, Color low, Color high) =>
        new(new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0), low, high);

    private RoomBuilder Add(BackdropQuad quad)
    {
        _quads.Add(quad);
        return this;
    }

    private static Color Shade(Color color, float light) =>
        new((byte)(color.R * light), (byte)(color.G * light), (byte)(color.B * light), color.A);
}
