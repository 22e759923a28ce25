/*
 * Checks the handlers of CubeManipulation, which turn, colour, place and hide a cube from the
 * controls passed to them. The constructor builds a cube under a turned parent and gives the
 * component its cube and renderer. The tests call the handlers directly with a slider, image or
 * toggle made for the purpose, so no frame has to run. Only the placing tests need an XROrigin,
 * which AddOrigin builds.
 */
using System.Numerics;
using HalvoCompanion.App.Samples;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Tests.Samples;

public class CubeManipulationTests
{
    private static readonly Vector3 Start = new(0.5f, 1f, 2f);

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly SceneObject _cube;
    private readonly MeshRenderer _renderer;
    private readonly CubeManipulation _manipulation;

    public CubeManipulationTests()
    {
        // Under a turned and moved parent, so that local and world placement differ.
        var table = new SceneObject(_engine, "Table");
        table.Transform.Position = new Vector3(0.2f, -0.1f, 0.3f);
        table.Transform.Rotation = Geometry.FromEuler(10f, 30f, 0f);
        _cube = new SceneObject(_engine, "Cube", table);
        _cube.Transform.Position = Start;
        // The material is handed over as shared, so the colour test can give the same one to a
        // second renderer.
        _renderer = _cube.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Shader.Lit) { Color = Color.White });
        _manipulation = new SceneObject(_engine, "Manipulation").AddComponent<CubeManipulation>(m =>
        {
            m.cube = _cube;
            m.meshRenderer = _renderer;
        });
    }

    /// <summary>
    /// The yaw is replaced, not added to: a start of 35° with a slider at −45 ends at 45°, not 80°.
    /// Pitch and roll must come through unchanged.
    /// </summary>
    public static TheoryData<Vector3, float, float> Rotations => new()
    {
        // Start angles (pitch, yaw, roll), slider value, yaw afterwards.
        { new Vector3(20f, 35f, 10f), 0f, 0f },
        { new Vector3(20f, 35f, 10f), -45f, 45f },
        { new Vector3(0f, 0f, 0f), 90f, -90f },
        { new Vector3(-30f, 170f, 0f), 180f, -180f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void The_slider_sets_minus_its_value_as_yaw_and_keeps_pitch_and_roll(Vector3 start, float value, float yaw)
    {
        _cube.Transform.LocalEulerAngles = start;
        var slider = DefaultControls.CreateSlider(new SceneObject(_engine, "Panel"), "Rotation", new Vector2(400f, 40f), -180f, 180f, value);

        _manipulation.UpdateRotation(slider);

        // Compared as rotations, since the same turn can be written with different Euler angles,
        // such as a yaw of 180° and of −180°.
        AssertSameRotation(Geometry.FromEuler(start.X, yaw, start.Z), _cube.Transform.LocalRotation);
    }

    [Fact]
    public void The_colour_goes_to_the_renderers_own_material_alpha_included()
    {
        // Both renderers start with the same material. If the colour were written into that one,
        // the other renderer would change too and the last assert would fail.
        var other = new SceneObject(_engine, "Other").AddComponent<MeshRenderer>(r => r.SharedMaterial = _renderer.SharedMaterial);
        var swatch = DefaultControls.CreateImage(new SceneObject(_engine, "Panel"), "Swatch", new Color(0.2f, 0.4f, 0.6f, 0.5f), new Vector2(80f, 80f));

        _manipulation.SetColor(swatch);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), _renderer.SharedMaterial!.Color);
        Assert.Equal(Color.White, other.SharedMaterial!.Color);
    }

    /// <summary>
    /// The cube goes 1.25 in front of the camera, at its height. With a yaw of 90° forward is +x,
    /// so x becomes 1 + 1.25 = 2.25 and z stays −1.
    /// </summary>
    public static TheoryData<string, Vector3?, float, Vector3> Placements => new()
    {
        // Origin camera (null: none), its yaw, where the cube ends up.
        { "ahead along +z", new Vector3(0f, 1.5f, 0f), 0f, new Vector3(0f, 1.5f, 1.25f) },
        { "turned to +x", new Vector3(1f, 1.5f, -1f), 90f, new Vector3(2.25f, 1.5f, -1f) },
        { "no origin camera", null, 0f, Start },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placing_puts_the_cube_ahead_of_the_origin_camera(string what, Vector3? camera, float yaw, Vector3 expected)
    {
        if (camera is { } at)
        {
            AddOrigin(at, yaw);
        }

        // World rotation, compared exactly: placing may move the cube but must not turn it.
        var rotation = _cube.Transform.Rotation;
        _manipulation.PlaceCube();

        AssertNear(expected, _cube.Transform.Position, what);
        Assert.Equal(rotation, _cube.Transform.Rotation);
    }

    [Fact]
    public void An_origin_camera_that_is_switched_off_is_not_used()
    {
        var camera = AddOrigin(new Vector3(0f, 1.5f, 0f), 0f);
        // Only the camera's object is switched off; the origin stays active and still refers to
        // it.
        camera.SceneObject.SetActive(false);

        _manipulation.PlaceCube();

        AssertNear(Start, _cube.Transform.Position, "not placed");
    }

    /// <summary>
    /// Hiding switches the cube's object off, and the other handlers must still reach it through
    /// the references set in the constructor. Showing it again at the end proves that visibility
    /// follows the toggle both ways.
    /// </summary>
    [Fact]
    public void A_hidden_cube_is_still_coloured_turned_and_placed_and_stays_hidden()
    {
        AddOrigin(new Vector3(0f, 1.5f, 0f), 0f);
        var panel = new SceneObject(_engine, "Panel");
        var toggle = DefaultControls.CreateToggle(panel, "Visible", new Vector2(120f, 60f), isOn: false);

        _manipulation.UpdateVisibility(toggle);
        Assert.False(_cube.ActiveSelf);

        _manipulation.SetColor(DefaultControls.CreateImage(panel, "Red", Color.Red, new Vector2(80f, 80f)));
        _manipulation.UpdateRotation(DefaultControls.CreateSlider(panel, "Rotation", new Vector2(400f, 40f), -180f, 180f, 30f));
        _manipulation.PlaceCube();

        Assert.False(_cube.ActiveSelf);
        Assert.Equal(Color.Red, _renderer.SharedMaterial!.Color);
        // The cube's local rotation was never set, so pitch and roll are 0 and the slider's 30
        // gives a yaw of −30°.
        AssertSameRotation(Geometry.FromEuler(0f, -30f, 0f), _cube.Transform.LocalRotation);
        AssertNear(new Vector3(0f, 1.5f, 1.25f), _cube.Transform.Position, "placed");

        toggle.IsOn = true;
        _manipulation.UpdateVisibility(toggle);
        Assert.True(_cube.ActiveSelf);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Position and yaw are set in world space on the head, and the camera is returned so that a
    /// test can switch it off.
    /// </summary>
    private Camera AddOrigin(Vector3 position, float yaw)
    {
        var origin = new SceneObject(_engine, "XR Origin");
        var head = new SceneObject(_engine, "Head", origin);
        head.Transform.Position = position;
        head.Transform.Rotation = Geometry.FromEuler(0f, yaw, 0f);
        var camera = head.AddComponent<Camera>();
        origin.AddComponent<XROrigin>(o => o.Camera = camera);
        return camera;
    }
}
