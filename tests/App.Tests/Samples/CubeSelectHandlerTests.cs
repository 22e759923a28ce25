/*
 * Drives CubeSelectHandler inside a small engine scene and checks what one selection does: the web
 * panel becomes a child of the cube, lands 0.3 of the cube's units above its origin, turns away
 * from the main camera and loads the handler's url, while a popup names the cube for a set time.
 * The constructor builds the panel, popup, camera and handler anew for each test and steps the
 * engine until the panel has its web view. Tests then call OnObjectSelected directly, with no
 * pointer or ray involved, and step the clock themselves where time matters.
 */
using System.Numerics;
using HalvoCompanion.App.Samples;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.App.Tests.Samples;

[Collection(ProcessWide.Name)]
public class CubeSelectHandlerTests
{
    /// <summary>
    /// Compared with the logged text as a whole, so a change of wording in the handler has to be
    /// made here too.
    /// </summary>
    private const string NotAttached = "CanvasWebPanel がアタッチされていません。";
    private const string NotInitialised = "CanvasWebPanel.WebView がまだ初期化されていません。";

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly CanvasWebPanel _panel;
    private readonly TextLabel _popup;
    private readonly Camera _camera;
    private readonly CubeSelectHandler _handler;

    public CubeSelectHandlerTests()
    {
        _panel = CanvasWebPanel.Create(_engine, "Web Panel", new Vector2(800f, 500f), 0.001f);
        // Away from the positions where the tests expect the panel, so a selection that failed to
        // move it would be noticed.
        _panel.Transform.Position = new Vector3(3f, 0f, 0f);
        var screen = DefaultControls.CreateScreenCanvas(_engine, "Screen", new Vector2(1080f, 1920f));
        _popup = DefaultControls.CreateLabel(screen.SceneObject, "Popup", "", new Vector2(600f, 80f));
        // Hidden from the start, so that a visible popup can only come from a selection.
        _popup.SceneObject.SetActive(false);
        _camera = new SceneObject(_engine, "Main Camera").AddComponent<Camera>(c => c.IsMain = true);
        // The facing cases are worked out from this position; moving the camera changes their
        // expected directions.
        _camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        _handler = new SceneObject(_engine, "Select Handler").AddComponent<CubeSelectHandler>(h =>
        {
            h.webPanel = _panel;
            h.popupText = _popup;
        });
        // Past the panel's set-up, as a user is by the time a cube can be selected.
        _engine.Run(CanvasWebPanel.SetUpFrames + 2);
    }

    [Fact]
    public void The_defaults_are_a_https_search_page_and_two_seconds()
    {
        // Nothing is linked to this second handler, because only its default field values are
        // read.
        var fresh = new SceneObject(_engine, "Fresh").AddComponent<CubeSelectHandler>();
        Assert.Equal(2.0f, fresh.popupDuration);
        Assert.Equal(Uri.UriSchemeHttps, new Uri(fresh.url).Scheme);
    }

    [Fact]
    public void Selecting_names_the_cube_in_the_popup_and_loads_the_page_above_it()
    {
        var cube = Cube("Cube1", new Vector3(0f, 1f, 2f));

        _handler.OnObjectSelected(cube.Transform);

        Assert.Equal("Cube1 が選択されました", _popup.Text);
        Assert.True(_popup.SceneObject.ActiveSelf);
        Assert.Same(cube.Transform, _panel.Transform.Parent);
        // The cube is unscaled and upright, so the panel's height is 1 + 0.3 = 1.3.
        AssertNear(new Vector3(0f, 1.3f, 2f), _panel.Transform.Position);
        Assert.Equal(_handler.url, _panel.WebView!.Address);
    }

    /// <summary>
    /// A new selection restarts the time. In the third row the second selection comes at 1.9 s, so
    /// the popup must outlive the first one's end at 2.0 s and go at 1.9 + 2 = 3.9 s: still shown
    /// at 3.8, gone at 4.0. Looks must be in rising order, since the clock only runs forward.
    /// </summary>
    public static TheoryData<float, float, float[], bool[]> PopupTimes => new()
    {
        // Popup duration, second selection (seconds after the first; negative: none), times to look, visible then.
        { 2f, -1f, [1.9f, 2.1f], [true, false] },
        { 2f, 1f, [2.9f, 3.1f], [true, false] },
        { 2f, 1.9f, [2.1f, 3.8f, 4.0f], [true, true, false] },
        { 0.5f, -1f, [0.4f, 0.6f], [true, false] },
        { 3f, 1f, [2.1f, 3.9f, 4.1f], [true, true, false] },
    };

    [Theory]
    [MemberData(nameof(PopupTimes))]
    public void The_popup_stays_for_its_duration_after_the_latest_selection(float duration, float second, float[] looks, bool[] visible)
    {
        _handler.popupDuration = duration;
        var a = Cube("A", new Vector3(-1f, 1f, 2f));
        var b = Cube("B", new Vector3(1f, 1f, 2f));
        // The constructor has already run frames, so the times in the table are counted from here
        // and not from zero.
        float start = _engine.Clock.Time;
        _handler.OnObjectSelected(a.Transform);
        if (second >= 0f)
        {
            RunUntil(start + second);
            _handler.OnObjectSelected(b.Transform);
            Assert.Equal("B が選択されました", _popup.Text);
        }

        for (int i = 0; i < looks.Length; i++)
        {
            RunUntil(start + looks[i]);
            // Compared by hand because Assert.True takes a message, which here tells the moment
            // that failed.
            Assert.True(visible[i] == _popup.SceneObject.ActiveSelf, $"at {looks[i]} s the popup should be {(visible[i] ? "shown" : "hidden")}");
        }
    }

    /// <summary>
    /// The offset (0, 0.3, 0) goes through the cube's transform: at scale 2 it is 0.6 in the world,
    /// and after a pitch of 90 degrees it points along +z.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Offsets => new()
    {
        // The cube's scale and rotation (pitch, yaw, roll), where the panel lands from the cube's origin.
        { 2f, Vector3.Zero, new Vector3(0f, 0.6f, 0f) },
        // Pitched by 90 degrees the cube's up axis is world +z.
        { 1f, new Vector3(90f, 0f, 0f), new Vector3(0f, 0f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_offset_is_in_the_cubes_own_units_and_the_panel_keeps_its_world_size(float scale, Vector3 euler, Vector3 offset)
    {
        // Without a main camera the panel is not turned, which leaves only the move and the scale
        // to check.
        _camera.SceneObject.SetActive(false);
        var cube = Cube("Big", new Vector3(0f, 1f, 2f));
        cube.Transform.LocalScale = new Vector3(scale);
        cube.Transform.Rotation = Geometry.FromEuler(euler);
        // Read before the selection. As a child of a cube at scale 2 the panel would double in
        // size unless its local scale were halved.
        var size = _panel.Transform.LossyScale;

        _handler.OnObjectSelected(cube.Transform);

        AssertNear(new Vector3(0f, 1f, 2f) + offset, _panel.Transform.Position);
        AssertNear(size, _panel.Transform.LossyScale);
    }

    [Fact]
    public void Selecting_another_cube_moves_the_panel_over_to_it()
    {
        var first = Cube("First", new Vector3(-1f, 1f, 2f));
        var second = Cube("Second", new Vector3(1f, 1f, 2f));

        _handler.OnObjectSelected(first.Transform);
        _handler.OnObjectSelected(second.Transform);

        // The cubes are made without children, so an empty list means that the panel has left the
        // first one.
        Assert.Empty(first.Transform.Children);
        Assert.Same(second.Transform, _panel.Transform.Parent);
        AssertNear(new Vector3(1f, 1.3f, 2f), _panel.Transform.Position);
    }

    /// <summary>
    /// The expected direction is the panel's position minus the camera's, normalised. For the third
    /// row (-1, 0.6, 1) - (0, 1.6, 0) = (-1, -1, 1).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Facings => new()
    {
        // Where the panel lands (the camera is at (0, 1.6, 0)), the direction its forward axis then takes.
        { "ahead", new Vector3(0f, 1.6f, 2f), Vector3.UnitZ },
        { "to the right", new Vector3(2f, 1.6f, 0f), Vector3.UnitX },
        { "lower, ahead and to the left", new Vector3(-1f, 0.6f, 1f), Vector3.Normalize(new Vector3(-1f, -1f, 1f)) },
        // On the camera itself the direction is the zero vector, which gives the identity.
        { "at the camera", new Vector3(0f, 1.6f, 0f), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void The_panel_turns_away_from_the_camera(string what, Vector3 panelAt, Vector3 forward)
    {
        // A start with both yaw and roll, so that the expected direction and the level edges have
        // to come from the handler, even in the case that ends at the identity.
        _panel.Transform.Rotation = Geometry.FromEuler(0f, 200f, 30f);

        // The cube sits 0.3 below the wanted place, which cancels the handler's offset.
        _handler.OnObjectSelected(Cube(what, panelAt - new Vector3(0f, 0.3f, 0f)).Transform);

        AssertNear(panelAt, _panel.Transform.Position);
        AssertNear(forward, _panel.Transform.Forward);
        // World up is the up hint: the panel's edges stay level.
        Assert.True(MathF.Abs(_panel.Transform.Right.Y) < 1e-4f, $"{what}: right axis {_panel.Transform.Right}");
    }

    [Fact]
    public void Without_a_main_camera_the_panel_is_moved_but_not_turned()
    {
        _camera.SceneObject.SetActive(false);
        var turned = Geometry.FromEuler(0f, 30f, 0f);
        _panel.Transform.Rotation = turned;

        _handler.OnObjectSelected(Cube("Cube", new Vector3(2f, 1f, 2f)).Transform);

        AssertNear(new Vector3(2f, 1.3f, 2f), _panel.Transform.Position);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, _panel.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Without_a_panel_it_logs_the_error_and_shows_no_popup()
    {
        using var log = LogCapture.Start();
        _handler.webPanel = null;

        _handler.OnObjectSelected(Cube("Cube", Vector3.Zero).Transform);

        // The whole list is compared: exactly one error, and no other beside it.
        Assert.Equal([NotAttached], log.MessagesAt(LogLevel.Error));
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_popup_the_panel_is_still_moved_and_loaded()
    {
        _handler.popupText = null;
        var cube = Cube("Cube", new Vector3(0f, 1f, 2f));

        _handler.OnObjectSelected(cube.Transform);

        Assert.Same(cube.Transform, _panel.Transform.Parent);
        Assert.Equal(_handler.url, _panel.WebView!.Address);
    }

    [Fact]
    public void Before_the_panels_web_view_exists_each_selection_warns_and_nothing_loads_until_it_does()
    {
        using var log = LogCapture.Start();
        // Made after the constructor's frames, so this panel starts its own set-up here and one
        // step is too short to give it a web view.
        var late = CanvasWebPanel.Create(_engine, "Late Panel", new Vector2(800f, 500f), 0.001f);
        _handler.webPanel = late;
        var cube = Cube("Cube", new Vector3(0f, 1f, 2f));
        _engine.Step();

        _handler.OnObjectSelected(cube.Transform);
        _handler.OnObjectSelected(cube.Transform);

        Assert.Equal([NotInitialised, NotInitialised], log.MessagesAt(LogLevel.Warning));
        // The missing web view stops only the loading; the panel has still been moved to the cube.
        Assert.Same(cube.Transform, late.Transform.Parent);
        Assert.Null(late.WebView);

        // With the step above this completes the late panel's set-up, and the next selection finds
        // a web view to load into.
        _engine.Run(CanvasWebPanel.SetUpFrames);
        _handler.OnObjectSelected(cube.Transform);
        Assert.Equal(_handler.url, late.WebView!.Address);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private SceneObject Cube(string name, Vector3 position)
    {
        // A bare object is enough, as the handler is given only its transform.
        var cube = new SceneObject(_engine, name);
        cube.Transform.Position = position;
        return cube;
    }

    private void RunUntil(float time)
    {
        // The small tolerance keeps rounding in the summed frame times from costing an extra
        // frame. A time already reached steps nothing.
        while (_engine.Clock.Time < time - 1e-4f)
        {
            _engine.Step();
        }
    }
}
