using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Tests.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

/// <summary>
/// A room drawn over an app's picture that has depth of its own: two panes overlapping at one depth, a
/// box before them, all inside a dim enclosure. Each pixel must take the light of its nearest surface
/// once, whatever the app's depth there.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class RoomOverViewTests
{
    private const int Width = 320;
    private const int Height = 240;
    private const byte App = 50;
    private const byte Walls = 20;
    private const byte Pane = 120;
    private const byte Box = 60;

    private static readonly Vector3 Eyes = new(0f, 1.6f, 0f);

    // The overlap of the panes, a pane alone, the box before the panes, a wall.
    private static readonly Vector3[] Spots = [new(0f, 1.6f, 2f), new(-0.7f, 1.6f, 2f), new(0.7f, 1.6f, 1.5f), new(0f, 2.6f, 3f)];

    private static readonly GeneratedRoom Room = new RoomBuilder()
        .Shell(new Vector3(-3f, 0f, -3f), new Vector3(3f, 3f, 3f), Grey(Walls), Grey(Walls), Grey(Walls))
        .WallZ(-1f, 0.2f, 1.3f, 1.9f, 2f, Red(Pane))
        .WallZ(-0.2f, 1f, 1.3f, 1.9f, 2f, Red(Pane))
        .Box(new Vector3(0.5f, 1.4f, 1.5f), new Vector3(0.9f, 1.8f, 1.7f), Red(Box))
        .Build("test");

    public static TheoryData<bool, float, int[]> Cases => new()
    {
        // The red each spot shows: the app's grey plus the nearest surface's light × ambient, clipped.
        { true, 1f, [App + Pane, App + Pane, App + (int)(Box * 0.86f), App + Walls] },
        { true, 2f, [255, 255, App + (2 * (int)(Box * 0.86f)), App + (2 * Walls)] },
        // Backdrop only: the room in place of the app.
        { false, 1f, [Pane, Pane, (int)(Box * 0.86f), Walls] },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Each_pixel_takes_the_light_of_its_nearest_surface_once(bool added, float ambient, int[] reds)
    {
        TestWindow.Run(() =>
        {
            var view = RaylibSpace.View(Eyes, Quaternion.Identity);
            var projection = RaylibSpace.Projection(60f, (float)Width / Height, 0.05f, 100f);
            using var room = new RoomOverView();
            Raylib.BeginDrawing();
            DrawApp(view, projection);
            room.Draw(Room, view, projection, new PixelRect(0, 0, Width, Height), Raylib.GetScreenHeight(), ambient, added);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                for (int i = 0; i < Spots.Length; i++)
                {
                    var at = RaylibSpace.ToViewport(Spots[i], view, projection).Viewport;
                    var seen = Raylib.GetImageColor(image, (int)(at.X * Width), (int)(at.Y * Height));
                    Assert.True(Math.Abs(seen.R - reds[i]) <= 1, $"spot {i} ({Spots[i]}) shows red {seen.R}, not {reds[i]}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    public static TheoryData<Vector3, float> Poses => new()
    {
        { new(0f, 1.6f, 0f), 0f },
        { new(1.2f, 0.4f, -2.5f), 40f },
        { new(-3f, 2f, 4f), 200f },
    };

    // The faces a box turns away are left out by where the eye stands: a mirrored depth would cull the wrong ones.
    [Theory]
    [MemberData(nameof(Poses))]
    public void The_eye_is_found_in_the_world_from_the_view(Vector3 eye, float yawDegrees)
    {
        var view = RaylibSpace.View(eye, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));

        var found = RoomOverView.Eye(view);

        Assert.True(Vector3.Distance(found, eye) < 1e-4f, $"the eye at {eye} is found at {found}");
    }

    // The app's picture: grey, with its depth just before the eyes, which would hide the whole room if kept.
    private static void DrawApp(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.Viewport(0, Raylib.GetScreenHeight() - Height, Width, Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, Raylib.GetScreenHeight() - Height, Width, Height);
        Raylib.ClearBackground(Color.Black);
        CameraMatrices.Begin(view, projection);
        Rlgl.DisableBackfaceCulling();
        var near = new[] { new Vector3(-1f, 0.6f, 0.2f), new Vector3(1f, 0.6f, 0.2f), new Vector3(1f, 2.6f, 0.2f), new Vector3(-1f, 2.6f, 0.2f) };
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(App, App, App, 255);
        foreach (var corner in near)
        {
            var p = RaylibSpace.Point(corner);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        CameraMatrices.End();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static Color Grey(byte v) => new(v, v, v, (byte)255);

    private static Color Red(byte v) => new(v, (byte)0, (byte)0, (byte)255);
}
