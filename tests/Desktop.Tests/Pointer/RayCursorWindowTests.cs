/*
 * Renders a small scene off the window's surface and reads pixels back to check the dot that
 * RayCursorLayer draws where a ray meets a panel. Each case aims the ray at one point; Frame steps
 * the engine, whose renderer subsystem draws the view and leaves the cursor's marks to be read.
 * OnScreen then projects the marked point to a pixel, so the dot's middle and rim can be sampled
 * there. The sampling relies on the camera standing unturned at the origin with a square 90° view.
 * Window and graphics calls stay inside TestWindow.Run.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Pointer;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR.Interaction;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Desktop.Tests.Pointer;

/// <summary>
/// The ray's dot on panels it can press, seen by a 90° camera at the origin: a world canvas of 2 × 1 m
/// 3 m ahead (white or nearly black), and a cube above it, which the ray hits but does not press as a panel.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class RayCursorWindowTests
{
    /// <summary>
    /// The view is square, so one scale serves both axes in OnScreen.
    /// </summary>
    private const int View = 256;

    /// <summary>
    /// The white panel makes the dark rim stand out and the dark panel makes the white middle stand
    /// out, so each half of the mark is tested against a background that could hide the other. The
    /// last target lies at x = 3, well past the canvas edge at x = 1.
    /// </summary>
    public static TheoryData<string, PlatformColor, Vector3, bool> Cases => new()
    {
        { "on a white canvas", new PlatformColor(1f, 1f, 1f), new Vector3(0.3f, 0.2f, 3f), true },
        { "on a dark canvas", new PlatformColor(0.08f, 0.08f, 0.1f), new Vector3(-0.4f, -0.1f, 3f), true },
        { "on a cube", new PlatformColor(1f, 1f, 1f), new Vector3(0f, 1.5f, 3f), false },
        { "on nothing", new PlatformColor(1f, 1f, 1f), new Vector3(3f, 0f, 3f), false },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_dot_with_a_rim_shows_where_the_ray_meets_a_panel_and_nowhere_else(string what, PlatformColor panel, Vector3 towards, bool marked)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = new Engine(FrameClock.Fixed());
            new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c =>
            {
                c.IsMain = true;
                c.FieldOfView = 90f;
                c.BackgroundColor = new PlatformColor(0.5f, 0.5f, 0.5f);
            });
            // 200 × 100 canvas units at 0.01 m each give the 2 × 1 m panel.
            var canvas = DefaultControls.CreateWorldCanvas(engine, "Panel", new Vector2(200f, 100f), 0.01f);
            canvas.Transform.Position = new Vector3(0f, 0f, 3f);
            DefaultControls.CreateBackground(canvas.SceneObject, "Back", panel);
            var cube = new SceneObject(engine, "Cube");
            cube.Transform.Position = new Vector3(0f, 1.5f, 3f);
            cube.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.4f, 0.4f));
            // Makes the cube something the ray can interact with, so the case shows that a hit on
            // an interactable alone earns no dot.
            cube.AddComponent<XRSimpleInteractable>();
            var ray = new SceneObject(engine, "Ray").AddComponent<XRRayInteractor>();
            ray.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The ray starts half a metre below the camera, so its direction is taken from its own
            // position; aiming from the origin would miss the target point.
            ray.Transform.Rotation = Geometry.LookRotation(towards - ray.Transform.Position);

            using var canvases = new WorldCanvasLayer(engine, text);
            var cursor = new RayCursorLayer(engine);
            using var renderer = new SceneRenderer(engine, [canvases, cursor]);
            // As a subsystem the renderer runs within engine.Step, which is why Frame makes no
            // draw call of its own.
            engine.AddSubsystem(renderer);
            renderer.SetViewSize(View, View);
            Frame(engine);
            Frame(engine);

            Assert.Equal(marked, cursor.Marks.Count == 1);
            // Without a mark there is no point to project, so the pixel checks are for the panel
            // cases alone.
            if (!marked)
            {
                return;
            }

            var image = Raylib.LoadImageFromTexture(renderer.ViewTexture);
            // A render texture is read back bottom row first; flipping it makes row 0 the top, as
            // OnScreen counts.
            Raylib.ImageFlipVertical(ref image);
            try
            {
                var at = OnScreen(cursor.Marks[0].Point);
                Assert.True(Vector3.Distance(towards, cursor.Marks[0].Point) < 0.01f, $"{what}: the dot is at {cursor.Marks[0].Point}");
                var middle = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
                Assert.True(middle is { R: > 230, G: > 230, B: > 230 }, $"{what}: the dot's middle is {middle.R},{middle.G},{middle.B}");
                // The rim lies between the dot's radius and its own, all round.
                float r = (RayCursorLayer.DotRadius + RayCursorLayer.RimRadius) / 2f;
                // Halfway between the two radii keeps the samples clear of the blended edges on
                // either side of the rim.
                foreach (var direction in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
                {
                    var p = at + (direction * r);
                    var rim = Raylib.GetImageColor(image, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));
                    Assert.True(rim is { R: < 45, G: < 45, B: < 45 }, $"{what}: the rim at {p} is {rim.R},{rim.G},{rim.B}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            // A ray that moves moves its dot: the view is drawn again.
            ray.Transform.Rotation = Geometry.LookRotation(towards + new Vector3(0.05f, 0f, 0f) - ray.Transform.Position);
            Frame(engine);
            Assert.True(renderer.ViewChanged, $"{what}: the view kept the dot where it was");
            engine.Shutdown();
        });
    }

    /// <summary>
    /// The step must lie between BeginDrawing and EndDrawing because the renderer draws during it.
    /// </summary>
    private static void Frame(Engine engine)
    {
        Raylib.BeginDrawing();
        engine.Step();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// At 90° the half-width of the view equals the depth, so x / z runs from -1 to 1 across it.
    /// For (0.3, 0.2, 3) this gives x = 0.55 × 256 ≈ 141 and y ≈ 0.467 × 256 ≈ 119; y is subtracted
    /// because image rows grow downwards.
    /// </summary>
    private static Vector2 OnScreen(Vector3 world) =>
        new((0.5f + (0.5f * world.X / world.Z)) * View, (0.5f - (0.5f * world.Y / world.Z)) * View);
}
