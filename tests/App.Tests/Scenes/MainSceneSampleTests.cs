/*
 * Runs the real Main Scene and checks that its sample parts work together: the cube handler with
 * its panel and popup, the portal page, and the phone's controls for the manipulated cube. The
 * constructor loads the scene at the phone's reference size and steps it until the web panels are
 * set up, so each test starts with web views ready. Most tests call a handler or control directly;
 * one goes through the pointer and the ray, and the last projects everything into the head's view
 * to look for overlaps.
 */
using System.Numerics;
using HalvoCompanion.App.Samples;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Tests.Scenes;

/// <summary>The sample content of "Main Scene" as the phone and the glasses get it.</summary>
[Collection(ProcessWide.Name)]
public sealed class MainSceneSampleTests
{
    private readonly Engine _engine = new(FrameClock.Fixed());

    public MainSceneSampleTests()
    {
        HalvoPluginProvider.UseForTests(new HalvoPluginSimulator());
        AppScenes.Register(_engine.Scenes);
        // Set before the scene loads, so that its screen canvases meet the intended size from the
        // start and a tap at fixed coordinates lands where the test expects.
        UiSystem.For(_engine).ScreenSize = PhoneScreen.ReferenceSize;
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        // The panel's web view is missing until its set-up frames have passed, and the tests below
        // read it straight away.
        _engine.Run(CanvasWebPanel.SetUpFrames + 2);
    }

    private SceneObject Cube => Find(SampleContent.ManipulatedCubeName);

    [Fact]
    public void The_select_handler_has_the_web_panel_and_the_popup_and_the_portal_panel_loads_its_page()
    {
        var handler = _engine.FindFirst<CubeSelectHandler>()!;
        // Compared by reference: the handler must hold the very objects of this scene, not others
        // of the same kind.
        Assert.Same(Find(SampleContent.WebPanelName).GetComponent<CanvasWebPanel>(), handler.webPanel);
        Assert.Same(Find(SampleContent.PopupName).GetComponent<TextLabel>(), handler.popupText);
        Assert.False(handler.popupText!.SceneObject.ActiveSelf);
        Assert.NotNull(handler.webPanel!.WebView);
        Assert.Equal(OpenURLOnSelect.Url, Find(SampleContent.PortalPanelName).GetComponent<WebViewPanel>()!.WebView!.Address);
    }

    [Fact]
    public void Selecting_a_cube_of_the_scene_puts_the_panel_above_it_facing_away_from_the_user()
    {
        // The head camera draws, and is the main camera, only while the session runs.
        var manager = XRPlatform.Of(_engine).GeneralSettings!.Manager!;
        manager.InitializeLoaderSync();
        manager.StartSubsystems();
        // Gives the head camera a frame to take up its role, since the selection below looks for
        // the main camera.
        _engine.Step();
        var handler = _engine.FindFirst<CubeSelectHandler>()!;
        var red = Find("Red Cube").Transform;

        handler.OnObjectSelected(red);

        var panel = handler.webPanel!.Transform;
        // The expected point goes through the cube's own transform, so it holds whatever the
        // cube's scale and rotation are.
        Assert.True(Vector3.Distance(red.TransformPoint(new Vector3(0f, 0.3f, 0f)), panel.Position) < 1e-4f);
        // A positive dot product means that the panel's forward axis points away from the camera,
        // so its front is towards the user.
        Assert.True(Vector3.Dot(panel.Forward, panel.Position - Camera.FindMain(_engine)!.Transform.Position) > 0f);
        Assert.Equal("Red Cube が選択されました", handler.popupText!.Text);
    }

    [Fact]
    public void One_tap_with_the_ray_on_a_cube_names_it_and_opens_the_page_above_it_for_two_seconds()
    {
        // A second in, the ray rests on the green cube ahead.
        _engine.Run(60);
        var handler = _engine.FindFirst<CubeSelectHandler>()!;
        var green = Find("Green Cube");
        var pointer = UiSystem.For(_engine).Pointer;
        var touchpad = new Vector2(400f, 600f);
        // Down and up are queued together; the frames that follow deliver them to the UI as one
        // tap.
        pointer.QueueDown(touchpad);
        pointer.QueueUp(touchpad);
        // 40 frames are about 0.7 s: time for the tap to take effect, yet less than the popup's
        // two seconds.
        _engine.Run(40);

        Assert.Equal("Green Cube が選択されました", handler.popupText!.Text);
        Assert.True(handler.popupText.SceneObject.ActiveInHierarchy);
        Assert.Same(green.Transform, handler.webPanel!.Transform.Parent);
        Assert.Equal(handler.url, handler.webPanel.WebView!.Address);

        // The selection came within the 40 frames before, so by now at least 120 frames, or two
        // seconds, have passed since it.
        _engine.Run(120);
        Assert.False(handler.popupText.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_swatches_colour_only_the_manipulated_cube()
    {
        var red = SampleControls.Swatches[0];
        // Noted before the click. If the cubes shared one material, colouring the manipulated cube
        // would change this one as well.
        var other = Find("Green Cube").GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

        Find(red.Name).GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(red.Color, Mesh(Cube).SharedMaterial!.Color);
        Assert.Equal(other, Find("Green Cube").GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void The_slider_turns_the_cube_the_switch_hides_it_and_the_button_places_it_in_front()
    {
        Find(SampleControls.RotationSliderName).GetComponent<Slider>()!.Value = 90f;
        var turned = Geometry.ToEuler(Cube.Transform.LocalRotation);
        // The slider's 90 becomes a yaw of -90, and the cube keeps its pitch of 20 degrees. The
        // absolute value is taken because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Geometry.FromEuler(20f, -90f, 0f), Cube.Transform.LocalRotation)) > 0.99999f, $"turned to {turned}");

        Find(SampleControls.VisibilityToggleName).GetComponent<Toggle>()!.IsOn = false;
        Assert.False(Cube.ActiveSelf);

        Find(SampleControls.PlaceButtonName).GetComponent<Button>()!.OnClick.Invoke();
        var camera = OriginCamera.Find(_engine, includeInactive: false)!.Transform;
        // The cube goes 1.25 units along the head's forward axis, and is moved even while it is
        // hidden.
        Assert.True(Vector3.Distance(camera.Position + (1.25f * camera.Forward), Cube.Transform.Position) < 1e-4f);
        // Placing the cube does not show it again; that is left to the switch.
        Assert.False(Cube.ActiveSelf);
    }

    [Fact]
    public void In_the_start_pose_the_scene_s_panels_the_HUD_and_the_popup_cover_neither_each_other_nor_the_cubes()
    {
        // The HUD is opened first so that it counts among the things that may overlap.
        Find(MainSceneDevTools.HudButtonName).GetComponent<Button>()!.OnClick.Invoke();
        _engine.Step();
        var eye = OriginCamera.Find(_engine, includeInactive: true)!.Transform;
        var corners = new Vector3[4];

        // Each thing's extent as the head sees it: x/z and y/z in the head's frame, which the view scales evenly whatever its size.
        (Vector2 Min, Vector2 Max) Seen(IEnumerable<Vector3> points)
        {
            // Starting from the opposite extremes makes the first point set both bounds.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var point in points)
            {
                var local = eye.InverseTransformPoint(point);
                // Dividing by a zero or negative depth would give a meaningless or mirrored place
                // in the view, so each point has to lie ahead.
                Assert.True(local.Z > 0f, "behind the head");
                // Dividing by depth gives the place in the view: a point 0.5 to the right at depth
                // 2 lands at 0.25, as does one 1 to the right at depth 4.
                var seen = new Vector2(local.X / local.Z, local.Y / local.Z);
                min = Vector2.Min(min, seen);
                max = Vector2.Max(max, seen);
            }

            return (min, max);
        }

        IEnumerable<Vector3> Canvas(string name)
        {
            Find(name).GetComponent<RectTransform>()!.GetWorldCorners(corners);
            // Returns a copy, because the next call overwrites the shared array.
            return [.. corners];
        }

        IEnumerable<Vector3> Cube(string name)
        {
            var cube = Find(name).Transform;
            // The eight corners of a unit cube in its own space, so that TransformPoint brings in
            // its scale, rotation and place.
            return from x in new[] { -0.5f, 0.5f } from y in new[] { -0.5f, 0.5f } from z in new[] { -0.5f, 0.5f } select cube.TransformPoint(new Vector3(x, y, z));
        }

        Find(SampleContent.PortalPanelName).GetComponent<WebViewPanel>()!.GetWorldCorners(corners);
        var things = new Dictionary<string, (Vector2 Min, Vector2 Max)>
        {
            ["portal page"] = Seen([.. corners]),
            ["web panel"] = Seen(Canvas(SampleContent.WebPanelName)),
            ["floating panel"] = Seen(Canvas(MainSceneDevTools.FloatingPanelName)),
            ["popup"] = Seen(Canvas("Popup Canvas")),
            ["HUD"] = Seen(Canvas(DebugHudTemplate.CanvasName)),
            ["red cube"] = Seen(Cube("Red Cube")),
            ["green cube"] = Seen(Cube("Green Cube")),
            ["blue cube"] = Seen(Cube("Blue Cube")),
        };

        // Half of 60° is π/6, whose tangent is about 0.577; at depth 1 the view reaches that far
        // up and down.
        float halfHeight = MathF.Tan(MathF.PI / 6f); // the head camera's 60° of height
        var overlaps = new List<string>();
        foreach (var (a, boxA) in things)
        {
            Assert.True(boxA.Min.Y > -halfHeight && boxA.Max.Y < halfHeight, $"the {a} leaves the view's height");
            foreach (var (b, boxB) in things)
            {
                // The cubes may cover one another; only pairs with something else count.
                bool cubes = a.EndsWith("cube", StringComparison.Ordinal) && b.EndsWith("cube", StringComparison.Ordinal);
                // The ordinal comparison takes each pair once and never sets a thing against
                // itself. Boxes overlap when they do so on both axes, and edges that merely touch
                // do not count.
                if (string.CompareOrdinal(a, b) < 0 && !cubes
                    && boxA.Min.X < boxB.Max.X && boxB.Min.X < boxA.Max.X && boxA.Min.Y < boxB.Max.Y && boxB.Min.Y < boxA.Max.Y)
                {
                    overlaps.Add($"{a} and {b}");
                }
            }
        }

        // The overlaps are gathered first, so a failure lists the pairs together instead of
        // stopping at the first.
        Assert.Empty(overlaps);
    }

    private static MeshRenderer Mesh(SceneObject cube) => cube.GetComponent<MeshRenderer>()!;

    private SceneObject Find(string name) => SceneSearch.Find(_engine, name);
}
