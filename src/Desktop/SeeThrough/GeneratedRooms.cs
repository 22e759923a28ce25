using System.Numerics;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The rooms the preview can put behind the glasses, needing no download. The wearer starts at the
/// origin facing +z with the eyes 1.6 m above the floor, so each room is laid out around that spot.
/// </summary>
internal static class GeneratedRooms
{
    /// <summary>The office's window on the wall ahead: its left edge (x) and the wall's depth (z), in metres.</summary>
    public const float OfficeWindowLeft = -1.6f;
    public const float OfficeWindowRight = 1.6f;
    public const float OfficeWindowBottom = 0.9f;
    public const float OfficeWindowTop = 2.4f;
    public const float OfficeFrontWall = 4.5f;

    /// <summary>The sky in the office's window at its foot; it fades to a deeper blue at the top.</summary>
    public static readonly Color OfficeWindowPane = new(214, 234, 250, 255);

    public static readonly GeneratedRoom Office = BuildOffice();
    public static readonly GeneratedRoom LivingRoom = BuildLivingRoom();
    public static readonly GeneratedRoom Outdoor = BuildOutdoor();

    public static IReadOnlyList<GeneratedRoom> All { get; } = [Office, LivingRoom, Outdoor];

    public static GeneratedRoom? Find(string name) => All.FirstOrDefault(r => r.Name == name);

    // A daylit office: pale walls, a grey carpet, a wide window ahead with a desk before it, shelves on the left.
    private static GeneratedRoom BuildOffice()
    {
        var wall = new Color(222, 218, 206, 255);
        var frame = new Color(92, 96, 104, 255);
        var wood = new Color(168, 124, 82, 255);
        var metal = new Color(70, 72, 78, 255);
        float z = OfficeFrontWall - 0.01f;
        var room = new RoomBuilder()
            .Shell(new Vector3(-3.5f, 0f, -3f), new Vector3(3.5f, 3f, OfficeFrontWall), new Color(96, 104, 116, 255), new Color(204, 204, 200, 255), wall)
            // The window: sky fading from a pale horizon to blue, a sill, the frame and one cross bar high up.
            .WallZ(OfficeWindowLeft, OfficeWindowRight, OfficeWindowBottom, OfficeWindowTop, z, OfficeWindowPane, new Color(150, 196, 240, 255))
            .WallZ(OfficeWindowLeft, OfficeWindowRight, OfficeWindowBottom, OfficeWindowBottom + 0.35f, z - 0.005f, new Color(150, 170, 150, 255), new Color(176, 196, 210, 255))
            .Box(new Vector3(OfficeWindowLeft - 0.08f, OfficeWindowBottom - 0.08f, z - 0.06f), new Vector3(OfficeWindowRight + 0.08f, OfficeWindowBottom, OfficeFrontWall), frame)
            .Box(new Vector3(OfficeWindowLeft - 0.08f, OfficeWindowTop, z - 0.06f), new Vector3(OfficeWindowRight + 0.08f, OfficeWindowTop + 0.08f, OfficeFrontWall), frame)
            .Box(new Vector3(OfficeWindowLeft - 0.08f, OfficeWindowBottom, z - 0.06f), new Vector3(OfficeWindowLeft, OfficeWindowTop, OfficeFrontWall), frame)
            .Box(new Vector3(OfficeWindowRight, OfficeWindowBottom, z - 0.06f), new Vector3(OfficeWindowRight + 0.08f, OfficeWindowTop, OfficeFrontWall), frame)
            .Box(new Vector3(-0.03f, OfficeWindowBottom, z - 0.04f), new Vector3(0.03f, OfficeWindowTop, OfficeFrontWall), frame)
            .Box(new Vector3(OfficeWindowLeft, 2.0f, z - 0.04f), new Vector3(OfficeWindowRight, 2.05f, OfficeFrontWall), frame)
            // The desk before the window, a monitor and a keyboard on it.
            .Box(new Vector3(-1.1f, 0.72f, 1.5f), new Vector3(1.1f, 0.76f, 2.3f), wood)
            .Box(new Vector3(-1.05f, 0f, 1.55f), new Vector3(-0.98f, 0.72f, 2.25f), metal)
            .Box(new Vector3(0.98f, 0f, 1.55f), new Vector3(1.05f, 0.72f, 2.25f), metal)
            .Box(new Vector3(-0.32f, 0.86f, 2.05f), new Vector3(0.32f, 1.22f, 2.09f), new Color(34, 36, 42, 255))
            .Box(new Vector3(-0.04f, 0.76f, 2.09f), new Vector3(0.04f, 0.86f, 2.13f), metal)
            .Box(new Vector3(-0.25f, 0.76f, 1.65f), new Vector3(0.25f, 0.78f, 1.82f), new Color(200, 200, 204, 255))
            // Shelves of books along the left wall.
            .Box(new Vector3(-3.5f, 0f, 0.4f), new Vector3(-3.1f, 2.0f, 2.6f), new Color(140, 104, 70, 255));
        var books = new[] { new Color(170, 60, 50, 255), new Color(60, 90, 150, 255), new Color(210, 190, 90, 255), new Color(70, 130, 90, 255) };
        for (int shelf = 0; shelf < 4; shelf++)
        {
            float y = 0.15f + (shelf * 0.48f);
            for (int b = 0; b < 6; b++)
            {
                float z0 = 0.55f + (b * 0.33f);
                room.Box(new Vector3(-3.09f, y, z0), new Vector3(-3.02f, y + 0.3f + (0.05f * (b % 2)), z0 + 0.25f), books[(shelf + b) % books.Length]);
            }
        }

        // Light panels in the ceiling.
        var panel = new Color(250, 250, 246, 255);
        room.Floor(-1.8f, -0.6f, 2.6f, 3.6f, 2.99f, panel)
            .Floor(0.6f, 1.8f, 2.6f, 3.6f, 2.99f, panel)
            .Floor(-1.8f, -0.6f, 0f, 1f, 2.99f, panel)
            .Floor(0.6f, 1.8f, 0f, 1f, 2.99f, panel);
        return room.Build("office");
    }

    // An evening living room: dark warm walls, a rug, a sofa on the right, a switched-off television ahead, one lamp lit.
    private static GeneratedRoom BuildLivingRoom()
    {
        var sofa = new Color(62, 70, 88, 255);
        var curtain = new Color(78, 32, 36, 255);
        return new RoomBuilder()
            .Shell(new Vector3(-3f, 0f, -3f), new Vector3(3f, 2.6f, 3.5f), new Color(52, 36, 26, 255), new Color(44, 40, 38, 255), new Color(72, 58, 48, 255))
            .Floor(-1.4f, 1.4f, 0.6f, 2.6f, 0.01f, new Color(96, 40, 36, 255))
            // The television on a low cabinet, and the night window beside it between curtains.
            .Box(new Vector3(-1.2f, 0f, 3.05f), new Vector3(1.2f, 0.5f, 3.5f), new Color(58, 44, 34, 255))
            .Box(new Vector3(-0.85f, 0.75f, 3.4f), new Vector3(0.85f, 1.75f, 3.46f), new Color(12, 12, 14, 255))
            .WallZ(1.7f, 2.7f, 0.9f, 2.2f, 3.49f, new Color(24, 30, 52, 255), new Color(12, 16, 34, 255))
            .Box(new Vector3(1.5f, 0.1f, 3.35f), new Vector3(1.7f, 2.4f, 3.45f), curtain)
            .Box(new Vector3(2.7f, 0.1f, 3.35f), new Vector3(2.9f, 2.4f, 3.45f), curtain)
            // The sofa along the right wall: seat, back and arms.
            .Box(new Vector3(2.1f, 0f, -0.6f), new Vector3(2.95f, 0.45f, 1.8f), sofa)
            .Box(new Vector3(2.65f, 0.45f, -0.6f), new Vector3(2.95f, 0.95f, 1.8f), sofa)
            .Box(new Vector3(2.1f, 0.45f, -0.7f), new Vector3(2.95f, 0.65f, -0.5f), sofa)
            .Box(new Vector3(2.1f, 0.45f, 1.7f), new Vector3(2.95f, 0.65f, 1.9f), sofa)
            // A floor lamp on the left, its shade lit warm, and the pool of light it throws on the wall.
            .Box(new Vector3(-2.3f, 0f, 2.3f), new Vector3(-2.0f, 0.04f, 2.6f), new Color(40, 38, 36, 255))
            .Box(new Vector3(-2.17f, 0.04f, 2.43f), new Vector3(-2.13f, 1.45f, 2.47f), new Color(40, 38, 36, 255))
            .Box(new Vector3(-2.35f, 1.45f, 2.25f), new Vector3(-1.95f, 1.75f, 2.65f), new Color(255, 214, 150, 255))
            .WallX(1.6f, 3.4f, 1.2f, 2.6f, -2.99f, new Color(120, 94, 70, 255), new Color(90, 70, 54, 255))
            .Build("living-room");
    }

    // A sunny day in a park: a bright sky fading to the horizon, grass, a path ahead, trees and pale buildings.
    private static GeneratedRoom BuildOutdoor()
    {
        var horizon = new Color(226, 238, 250, 255);
        var zenith = new Color(120, 176, 240, 255);
        const float far = 300f;
        var outdoor = new RoomBuilder()
            .WallZ(-far, far, 0f, far, far, horizon, zenith)
            .WallZ(-far, far, 0f, far, -far, horizon, zenith)
            .WallX(-far, far, 0f, far, -far, horizon, zenith)
            .WallX(-far, far, 0f, far, far, horizon, zenith)
            .Floor(-far, far, -far, far, far, zenith)
            .Floor(-far, far, -far, far, 0f, new Color(122, 172, 78, 255))
            .Encloses()
            .Floor(-1f, 1f, -far, far, 0.01f, new Color(214, 200, 170, 255))
            // The sun, high and to the right.
            .WallZ(90f, 130f, 170f, 210f, far - 1f, new Color(255, 252, 236, 255), new Color(255, 252, 236, 255));
        var building = new[] { new Color(236, 230, 218, 255), new Color(210, 214, 222, 255), new Color(230, 214, 196, 255) };
        for (int i = 0; i < 7; i++)
        {
            float x = -90f + (i * 30f);
            float height = 14f + ((i * 7) % 17);
            outdoor.Box(new Vector3(x, 0f, 110f + ((i % 3) * 12f)), new Vector3(x + 22f, height, 128f + ((i % 3) * 12f)), building[i % building.Length]);
        }

        for (int i = 0; i < 8; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (4f + (i % 3));
            float z = 6f + (i * 5f);
            outdoor.Box(new Vector3(x - 0.2f, 0f, z - 0.2f), new Vector3(x + 0.2f, 2.2f, z + 0.2f), new Color(110, 80, 56, 255))
                .Box(new Vector3(x - 1.6f, 2.2f, z - 1.6f), new Vector3(x + 1.6f, 5.2f, z + 1.6f), new Color(70, 140, 60, 255));
        }

        return outdoor.Build("outdoor");
    }
}
