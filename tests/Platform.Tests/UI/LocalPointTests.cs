/*
 * Checks how a screen pixel becomes a point in a rectangle's own units, measured from its pivot.
 * Pad builds the rectangle used by the successful conversions, with its pivot held at one spot of
 * the canvas, so an expected value can be worked out from the pixel's distance to that spot. The
 * table varies pivot, screen size and scale, and two further tests cover normalising by the
 * half-size and a turned rectangle. The last test puts the rectangle where no conversion is
 * possible and expects false together with a zero point.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

public class LocalPointTests
{
    /// <summary>
    /// With both anchors on the canvas's lower-left corner, AnchoredPosition puts the pivot itself
    /// at (300, 500) canvas units, whichever pivot is passed. The 400×200 area moves around that
    /// fixed spot, so the offset from (300, 500) is all that a row has to reckon with.
    /// </summary>
    private static RectTransform Pad(UiFixture ui, Vector2 pivot, float scale = 1f, float turnDegrees = 0f)
    {
        var image = DefaultControls.CreateImage(ui.Canvas.SceneObject, "Pad", Rendering.Color.Gray, new Vector2(400f, 200f));
        var rect = image.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = pivot;
        rect.AnchoredPosition = new Vector2(300f, 500f);
        rect.Transform.LocalScale = new Vector3(scale);
        rect.Transform.LocalRotation = Geometry.FromEuler(0f, turnDegrees, 0f);
        return rect;
    }

    /// <summary>
    /// The offset in pixels is divided by the canvas scale and then by the element's scale. On the
    /// 540-wide screen the pivot lies at pixel (150, 250), so (250, 300) is (100, 50) pixels away,
    /// which is (200, 100) units. At element scale 2 the offset (200, 100) becomes (100, 50).
    /// </summary>
    public static TheoryData<Vector2, float, float, Vector2, Vector2> Cases => new()
    {
        // pivot, screen width (scales the canvas), element scale, screen point → local point
        { new(0.5f, 0.5f), 1080f, 1f, new(300f, 500f), Vector2.Zero },
        { new(0.5f, 0.5f), 1080f, 1f, new(500f, 600f), new(200f, 100f) },
        { new(0.5f, 0.5f), 1080f, 1f, new(100f, 400f), new(-200f, -100f) },
        { new(0.5f, 0.5f), 1080f, 1f, new(900f, 500f), new(600f, 0f) }, // outside the rectangle: still converted
        { Vector2.Zero, 1080f, 1f, new(300f, 500f), Vector2.Zero },
        { Vector2.Zero, 1080f, 1f, new(350f, 520f), new(50f, 20f) },
        { new(0.5f, 0.5f), 540f, 1f, new(250f, 300f), new(200f, 100f) }, // half-size screen: 1 pixel is 2 canvas units
        { new(0.5f, 0.5f), 1080f, 2f, new(500f, 600f), new(100f, 50f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screen_point_becomes_a_point_relative_to_the_pivot_with_y_up(Vector2 pivot, float screenWidth, float scale, Vector2 screen, Vector2 expected)
    {
        // The height follows the width in the reference proportion, 540 giving 960, so the canvas
        // scales by the same factor both ways.
        var ui = new UiFixture(screenWidth, screenWidth * 1920f / 1080f);
        var rect = Pad(ui, pivot, scale);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, out var local));
        Assert.True(Vector2.Distance(expected, local) < 1e-3f, $"expected {expected}, got {local}");
    }

    [Fact]
    public void The_centre_pivot_maps_the_rectangle_onto_minus_one_to_one()
    {
        var ui = new UiFixture();
        var rect = Pad(ui, new Vector2(0.5f, 0.5f));
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(500f, 400f), out var local);
        // The point is 200 units right of the pivot and 100 below it, and the half-sizes are 200
        // and 100, which gives (1, -1).
        Assert.Equal(new Vector2(1f, -1f), new Vector2(local.X / (rect.Rect.Width * 0.5f), local.Y / (rect.Rect.Height * 0.5f)));
    }

    [Fact]
    public void A_rectangle_turned_about_the_vertical_axis_is_seen_foreshortened()
    {
        var ui = new UiFixture();
        var rect = Pad(ui, new Vector2(0.5f, 0.5f), turnDegrees: 60f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(350f, 500f), out var local));
        // Turned by 60 degrees, the width appears multiplied by cos 60° = 0.5, so 50 pixels right
        // of the pivot are 100 units along the rectangle.
        Assert.Equal(100f, local.X, 0.01f);
    }

    public static TheoryData<string> Failures => ["world canvas", "no canvas", "screen of no size", "edge-on"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_conversion_reports_failure_with_a_zero_point(string situation)
    {
        var ui = new UiFixture();
        RectTransform rect;
        switch (situation)
        {
            case "world canvas":
                var world = DefaultControls.CreateWorldCanvas(ui.Engine, "Panel", new Vector2(400f, 400f), 0.001f);
                rect = DefaultControls.CreateImage(world.SceneObject, "On panel", Rendering.Color.Gray, new Vector2(100f, 100f)).RectTransform;
                break;
            case "no canvas":
                rect = new SceneObject(ui.Engine, "Loose").AddComponent<RectTransform>();
                break;
            case "screen of no size":
                rect = Pad(ui, new Vector2(0.5f, 0.5f));
                // The size is cleared only after Pad has built a rectangle that converts on a
                // normal screen, so the screen alone causes the failure.
                ui.Ui.ScreenSize = Vector2.Zero;
                break;
            default:
                // At 90 degrees the rectangle is seen as a line, and a pixel no longer matches a
                // single point on it.
                rect = Pad(ui, new Vector2(0.5f, 0.5f), turnDegrees: 90f);
                break;
        }

        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(300f, 500f), out var local));
        Assert.Equal(Vector2.Zero, local);
    }
}
