using System.Numerics;
using HalvoCompanion.Desktop.SeeThrough;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

public class RoomBuilderTests
{
    private static readonly Color Grey = new(100, 100, 100, 255);

    // Eyes around a unit box: the faces it may see are those whose side of the box it stands on.
    public static TheoryData<Vector3, string> Eyes => new()
    {
        { new(0.5f, 0.5f, -2f), "-z" },
        { new(0.5f, 3f, 0.5f), "+y" },
        { new(0.5f, -3f, 0.5f), "-y" },
        { new(2f, 2f, 0.5f), "+x +y" },
        { new(-2f, 2f, 3f), "-x +y +z" },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void A_box_shows_an_eye_only_the_faces_on_its_side(Vector3 eye, string expected)
    {
        var room = new RoomBuilder().Box(Vector3.Zero, Vector3.One, Grey).Build("box");

        var seen = room.Quads.Where(q => q.FacesToward(eye)).Select(q => Name(Centre(q) - new Vector3(0.5f))).Order();

        Assert.Equal(expected, string.Join(' ', seen));
    }

    private static Vector3 Centre(BackdropQuad q) => (q.A + q.B + q.C + q.D) / 4f;

    // The axis a face's centre lies along from the box's centre.
    private static string Name(Vector3 d) =>
        MathF.Abs(d.X) > 0.4f ? (d.X > 0 ? "+x" : "-x") : MathF.Abs(d.Y) > 0.4f ? (d.Y > 0 ? "+y" : "-y") : d.Z > 0 ? "+z" : "-z";
}
