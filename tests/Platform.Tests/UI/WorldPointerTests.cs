/*
 * Drives the pointer system with rays from the world and checks what reaches the canvases they
 * meet. A gesture is a run of Aim calls, each of which sets the state of one ray and steps the
 * engine once, so a press, a drag and a release take a frame each. Panel builds a canvas whose box
 * records its events as text, in canvas units from the panel's centre, and the tests compare those
 * lists in order.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>A ray in the world (a controller's) presses, drags and clicks world canvases through the finger's own logic.</summary>
public class WorldPointerTests
{
    /// <summary>
    /// Rays and fingers share one set of pointer ids but not the same range: the finger calls
    /// refuse this id and SetRay refuses 0.
    /// </summary>
    private const int Ray = 7;
    private const float Metres = 0.001f; // a canvas unit is a millimetre

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no canvas or held press carries
    /// over from one test to the next.
    /// </summary>
    private readonly UiFixture _ui = new();

    private PointerEventSystem Pointer => _ui.Ui.Pointer;

    /// <summary>A 400×200-unit panel facing the origin at <paramref name="z"/> metres, with a 100×50 box in its middle.</summary>
    private (Canvas Canvas, Recorder Box) Panel(string name, float z)
    {
        var canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, name, new Vector2(400f, 200f), Metres);
        canvas.Transform.Position = new Vector3(0f, 0f, z);
        // The box is 0.1 × 0.05 m in the world, so a ray meets it up to 0.05 m to either side of
        // the centre.
        var box = DefaultControls.CreateImage(canvas.SceneObject, name + " box", Rendering.Color.Gray, new Vector2(100f, 50f));
        return (canvas, box.SceneObject.AddComponent<Recorder>());
    }

    /// <summary>The ray from the origin through the point (x, y) metres on the plane z = 2.</summary>
    private void Aim(float x, float y, bool pressed, int mask = LayerMask.Everything)
    {
        // The direction need not be of unit length: (x, y, 2) passes through (x, y) at z = 2. For
        // a panel there, 0.03 m is 30 canvas units; one at z = 3 would be met 1.5 times as far
        // out.
        Pointer.SetRay(Ray, new PointerRay(Vector3.Zero, new Vector3(x, y, 2f)), pressed, mask);
        _ui.Engine.Step();
    }

    [Fact]
    public void A_ray_clicks_a_button_on_a_world_canvas_and_one_that_misses_does_not()
    {
        var canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, "Panel", new Vector2(400f, 200f), Metres);
        canvas.Transform.Position = new Vector3(0f, 0f, 2f);
        var button = DefaultControls.CreateButton(canvas.SceneObject, "OK", "OK", new Vector2(100f, 50f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Hover, press, slide 10 units, release. Both points are within the button's 50-unit half
        // width, so this is one click.
        Aim(0.01f, 0.01f, pressed: false);
        Aim(0.01f, 0.01f, pressed: true);
        Aim(0.02f, 0.01f, pressed: true);
        Aim(0.02f, 0.01f, pressed: false);
        Assert.Equal(1, clicks);

        // 150 units from the centre is on the panel but outside the button, so this press and
        // release must not count.
        Aim(0.15f, 0f, pressed: true);
        Aim(0.15f, 0f, pressed: false);
        // This press starts on the button, but the release comes while the ray points away from
        // the panel and meets nothing, so the count stays at 1.
        Aim(0f, 0f, pressed: true);
        Pointer.SetRay(Ray, new PointerRay(Vector3.Zero, -Vector3.UnitZ), pressed: false);
        _ui.Engine.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_ray_drags_on_a_world_canvas_in_canvas_units_and_keeps_the_press_off_the_box()
    {
        var (_, box) = Panel("Panel", 2f);

        Aim(0f, 0f, pressed: true);
        Aim(0.004f, 0f, pressed: true); // 4 units: under the drag threshold
        Aim(0.03f, 0.01f, pressed: true);
        Aim(0.3f, 0.01f, pressed: true); // off the panel's rectangle, still on its plane
        Aim(0.3f, 0.01f, pressed: false);

        // The 4-unit move leaves no event. The move to 30 units crosses the threshold and gives
        // "begin" and "drag" in the same frame. The move to 300 is reported although the panel
        // ends at 200, and the release gives "up" before "end" with no "click".
        Assert.Equal(["down 0,0", "begin 30,10", "drag 30,10", "drag 300,10", "up 300,10", "end 300,10"], box.Events);
        Assert.All(box.Data, d => Assert.NotNull(d.Ray));
    }

    [Fact]
    public void A_ray_moves_a_world_slider_where_it_meets_the_slider()
    {
        var canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, "Panel", new Vector2(400f, 200f), Metres);
        canvas.Transform.Position = new Vector3(0f, 0f, 2f);
        var slider = DefaultControls.CreateSlider(canvas.SceneObject, "Volume", new Vector2(200f, 40f), 0f, 1f, 0.5f);

        // The slider is 200 units wide and centred, so 0.05 m is 50 units right of its middle:
        // (100 + 50) / 200 = 0.75.
        Aim(0f, 0f, pressed: true);
        Aim(0.05f, 0f, pressed: true);
        Aim(0.05f, 0f, pressed: false);

        Assert.Equal(0.75f, slider.Value, 3);
    }

    [Fact]
    public void The_nearest_of_two_canvases_wins_whatever_their_order_and_the_mask_skips_layers()
    {
        // The far panel is created first, so picking by order of creation would give the wrong
        // one.
        var (far, farBox) = Panel("Far", 3f);
        var (near, nearBox) = Panel("Near", 2f);

        Aim(0f, 0f, pressed: true);
        Aim(0f, 0f, pressed: false);
        Assert.Equal(["down 0,0", "up 0,0", "click 0,0"], nearBox.Events);
        Assert.Empty(farBox.Events);

        // With layer 3 masked out, the ray passes the near panel and reaches the far one behind
        // it. The near box keeps the three events it had.
        near.SceneObject.Layer = 3;
        Aim(0f, 0f, pressed: true, mask: ~LayerMask.Of(3));
        Aim(0f, 0f, pressed: false, mask: ~LayerMask.Of(3));
        Assert.Equal(3, nearBox.Events.Count);
        Assert.Equal(["down 0,0", "up 0,0", "click 0,0"], farBox.Events);

        // Now the former near panel is behind, at 4 m, and back on a layer the cast accepts, so
        // distance alone decides. The direction has unit length, which makes the expected distance
        // 3 m.
        near.Transform.Position = new Vector3(0f, 0f, 4f);
        near.SceneObject.Layer = 0;
        Assert.True(Pointer.WorldCaster.Raycast(new WorldRaycaster.Cast(new PointerRay(Vector3.Zero, Vector3.UnitZ)), out var hit));
        Assert.Same(far, hit.Canvas);
        Assert.Equal(3f, hit.Distance, 4);
    }

    [Fact]
    public void A_finger_on_the_screen_and_a_ray_in_the_world_keep_separate_presses()
    {
        var screenBox = _ui.Box("Screen box", 540f, 960f, 200f, 200f);
        var (_, worldBox) = Panel("Panel", 2f);

        // The finger's press is handled by the step inside the next Aim and stays held while the
        // ray makes a whole click of its own.
        Pointer.QueueDown(new Vector2(540f, 960f));
        Aim(0f, 0f, pressed: true);
        Aim(0f, 0f, pressed: false);
        Assert.Equal(["down 0,0", "up 0,0", "click 0,0"], worldBox.Events);
        Assert.Equal(["down 540,960"], screenBox.Events);

        // The finger's release still ends in a click, which shows that the ray's release did not
        // end or replace the finger's press.
        _ui.Up(540f, 960f);
        Assert.Equal(["down 540,960", "up 540,960", "click 540,960"], screenBox.Events);
        Assert.Throws<ArgumentException>(() => Pointer.QueueDown(Vector2.Zero, Ray));
        Assert.Throws<ArgumentException>(() => Pointer.SetRay(0, new PointerRay(Vector3.Zero, Vector3.UnitZ), pressed: false));
    }

    [Fact]
    public void A_removed_ray_releases_its_press_and_a_ray_needs_a_direction()
    {
        var (_, box) = Panel("Panel", 2f);
        Aim(0f, 0f, pressed: true);

        // The ray goes while it is pressed. The next step must end that press where it last
        // pointed, here as a click on the box, or the box would stay pressed.
        Pointer.RemoveRay(Ray);
        _ui.Engine.Step();

        Assert.Equal(["down 0,0", "up 0,0", "click 0,0"], box.Events);
        Assert.Throws<ArgumentException>(() => Pointer.SetRay(Ray, new PointerRay(Vector3.Zero, Vector3.Zero), pressed: false));
    }
}
