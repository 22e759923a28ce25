/*
 * Steps a FloatingPanel in front of a camera and checks where it ends up and which way it faces.
 * The constructor puts a head with a camera at Eye under an XROrigin; each test then adds panels
 * through CreatePanel, steps the engine and reads the result back with Angles or the assert
 * helpers. Expected goals come from the camera's field of view and picture shape, a distance of 2
 * and the share of the way covered per frame. xUnit makes a new instance for each test case, so a
 * camera turned or destroyed in one case does not reach the next.
 */
using System.Numerics;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Tests.DevTools;

public sealed class FloatingPanelTests
{
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly Camera _camera;

    public FloatingPanelTests()
    {
        var origin = new SceneObject(_engine, "XR Origin");
        var head = new SceneObject(_engine, "Main Camera", origin);
        head.Transform.LocalPosition = Eye;
        _camera = head.AddComponent<Camera>();
        origin.AddComponent<XROrigin>(o => o.Camera = _camera);
    }

    /// <summary>
    /// The angle is first wrapped into the half turn either side of zero, then the threshold is
    /// taken off its size and the sign kept. So 200 becomes −160 and lies −140 beyond 20, while 350
    /// becomes −10 and lies inside, giving 0. Exactly 180 counts as −180, hence −160.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, 10f)]
    [InlineData(-30f, 20f, -10f)]
    [InlineData(15f, 20f, 0f)]
    [InlineData(20f, 20f, 0f)]
    [InlineData(350f, 20f, 0f)]
    [InlineData(200f, 20f, -140f)]
    [InlineData(-200f, 20f, 140f)]
    [InlineData(190f, 53f, -117f)]
    [InlineData(180f, 20f, -160f)]
    public void The_clamped_delta_is_how_far_the_wrapped_angle_lies_beyond_the_threshold(float angle, float threshold, float delta) =>
        Assert.Equal(delta, FloatingPanel.GetClampedRotationDelta(angle, threshold), 4);

    /// <summary>(fov, aspect, panel yaw, panel elevation) → where its goal lies (yaw, elevation), all degrees.</summary>
    public static TheoryData<float, float, float, float, float, float> Windows => new()
    {
        { 20f, 2f, 30f, 0f, 20f, 0f },
        { 20f, 2f, -30f, 0f, -20f, 0f },
        { 20f, 2f, 15f, 0f, 15f, 0f },
        { 20f, 2f, 0f, 10f, 0f, 10f },
        { 20f, 2f, 0f, 25f, 0f, 16f },
        { 20f, 2f, 0f, -25f, 0f, -16f },
        { 20f, 1f, 30f, 0f, 10f, 0f },
    };

    /// <summary>
    /// Sideways the window reaches half the field of view times the aspect: 0.5 × 20 × 2 = 20°, so
    /// a panel at 30° goes to 20° and one at 15° stays. With aspect 1 the edge is at 10°.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Inside_the_angular_window_the_panel_keeps_its_angle_outside_it_goes_to_the_edge(
        float fov, float aspect, float yaw, float elevation, float goalYaw, float goalElevation)
    {
        SetView(fov, aspect);
        var start = Eye + (Direction(yaw, elevation) * 2f);
        var panel = CreatePanel(start, smoothness: 1f);

        // With a smoothness of 1 a single step lands on the goal, so the goal itself can be read
        // from the position.
        _engine.Step();
        var (y, e, d) = Angles(panel.Transform.Position);
        Assert.Equal((goalYaw, goalElevation, 2f), (Round(y), Round(e), Round(d)));
        AssertFacesAwayFromCamera(panel);

        // With the default smoothing a fifth of the way there, in a straight line, and turned a fifth
        // of the way towards facing away from the camera from where it now is (not from the goal).
        var smooth = CreatePanel(start, smoothness: 0.2f);
        // The second panel was made after the first step, so this is its only one. The first panel
        // steps again too, but is no longer read.
        _engine.Step();
        var goal = Eye + (Direction(goalYaw, goalElevation) * 2f);
        var moved = start + ((goal - start) * 0.2f);
        AssertClose(moved, smooth.Transform.Position);
        // CreatePanel sets no rotation, so the turn starts from identity.
        var turned = Geometry.Nlerp(Quaternion.Identity, Geometry.LookRotation(moved - Eye), 0.2f);
        AssertClose(Vector3.Transform(Vector3.UnitZ, turned), smooth.Transform.Forward);
    }

    /// <summary>
    /// The start is already the goal, so ten smoothed frames must add no drift.
    /// </summary>
    [Fact]
    public void A_panel_straight_ahead_at_the_distance_stays_and_faces_away_from_the_camera()
    {
        SetView(60f, 16f / 9f);
        var panel = CreatePanel(Eye + new Vector3(0f, 0f, 2f), smoothness: 0.2f);

        _engine.Run(10);

        AssertClose(Eye + new Vector3(0f, 0f, 2f), panel.Transform.Position);
        AssertClose(Vector3.UnitZ, panel.Transform.Forward);
    }

    /// <summary>
    /// The goal is 2 away and each frame takes a fifth of what is left: 4 − 0.4 = 3.6, then 3.6 −
    /// 0.32 = 3.28, then 3.28 − 0.256 = 3.024.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_too_far_away_covers_a_fifth_of_the_remaining_way_each_frame(bool originActive)
    {
        // A switched-off origin is found all the same.
        _camera.Transform.Parent!.SceneObject.SetActive(originActive);
        var panel = CreatePanel(Eye + new Vector3(0f, 0f, 4f), smoothness: 0.2f);
        var distances = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _engine.Step();
            distances.Add(Round(Vector3.Distance(panel.Transform.Position, Eye), 3));
        }

        Assert.Equal([3.6f, 3.28f, 3.024f], distances);
    }

    /// <summary>
    /// Values outside 0 to 1 must act like the nearer end: 1.5 as 1 and −0.5 as 0. Without the
    /// clamp, 1.5 would overshoot the goal and −0.5 would push the panel away from it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-0.5f)]
    public void The_smoothing_is_clamped_one_puts_the_panel_on_its_goal_at_once_and_zero_leaves_it(float smoothness)
    {
        var start = Eye + (Direction(90f, 0f) * 3f);
        var turned = Geometry.FromEuler(0f, 45f, 0f);
        var panel = CreatePanel(start, smoothness);
        // A turn that differs from the one facing away from the camera, so that a smoothness of
        // zero is seen to leave the rotation alone as well as the position.
        panel.Transform.Rotation = turned;

        _engine.Step();

        if (smoothness >= 1f)
        {
            var (yaw, _, distance) = Angles(panel.Transform.Position);
            // The view is left at the camera's defaults, whose sideways edge is 0.5 × 60° × 16/9 =
            // 53.3°; the panel comes in from 90° to that edge and from 3 to 2 away.
            Assert.Equal((53.3f, 2f), (Round(yaw), Round(distance)));
            AssertFacesAwayFromCamera(panel);
        }
        else
        {
            AssertClose(start, panel.Transform.Position);
            AssertClose(Vector3.Transform(Vector3.UnitZ, turned), panel.Transform.Forward);
        }
    }

    [Fact]
    public void A_head_turned_190_degrees_pulls_the_panel_the_shorter_way_round_to_the_left()
    {
        var panel = CreatePanel(Eye + new Vector3(0f, 0f, 2f), smoothness: 1f);
        _camera.Transform.Rotation = Geometry.FromEuler(0f, 190f, 0f);

        _engine.Step();

        // The window reaches 0.5 × 60° × 16/9 to either side of the view at −170°.
        var (yaw, _, _) = Angles(panel.Transform.Position);
        // Seen from the head the panel lies 170° to the right, which is 116.7° beyond the edge at
        // 53.3°. Taking that off its yaw of 0° gives −116.7°; an unwrapped difference would send
        // it round the other side.
        Assert.Equal(-116.7f, Round(yaw));
        Assert.True(panel.Transform.Position.X < 0f);
    }

    [Fact]
    public void A_panel_that_does_not_follow_or_whose_camera_is_gone_is_not_touched()
    {
        // Far outside the window and too far away, so a panel that follows is certain to move.
        var start = Eye + (Direction(90f, 0f) * 3f);
        var still = CreatePanel(start, smoothness: 1f);
        still.FollowCamera = false;
        _engine.Run(3);
        AssertClose(start, still.Transform.Position);

        still.FollowCamera = true;
        _engine.Step();
        Assert.NotEqual(start, still.Transform.Position);

        var orphan = CreatePanel(start, smoothness: 1f);
        // One step with the camera still there, so the panel has already followed it when it is
        // destroyed.
        _engine.Step();
        _camera.SceneObject.Destroy();
        // Put back off its goal, so that any later following would show. The comparison below is
        // exact because the position must not be written at all.
        orphan.Transform.Position = start;
        _engine.Run(3);
        Assert.Equal(start, orphan.Transform.Position);
    }

    private FloatingPanel CreatePanel(Vector3 position, float smoothness)
    {
        var obj = new SceneObject(_engine, "Floating Panel");
        obj.Transform.Position = position;
        return obj.AddComponent<FloatingPanel>(p => p._movementSmoothness = smoothness);
    }

    /// <summary>
    /// The aspect is made from a whole number of pixels over a height of 100, and the cast cuts off
    /// the rest: 16/9 becomes 177 by 100.
    /// </summary>
    private void SetView(float fov, float aspect)
    {
        _camera.FieldOfView = fov;
        _camera.SetTargetSize((int)(aspect * 100), 100);
    }

    /// <summary>
    /// Unit vector for a yaw and elevation in degrees: yaw 0 is +z, yaw 90 is +x and a positive
    /// elevation points up. Angles undoes it.
    /// </summary>
    private static Vector3 Direction(float yaw, float elevation)
    {
        float y = yaw * MathF.PI / 180f;
        float p = -elevation * MathF.PI / 180f;
        return new Vector3(MathF.Cos(p) * MathF.Sin(y), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y));
    }

    /// <summary>
    /// Measured from Eye rather than from the camera, so it is right only while the head stays
    /// there. Yaw comes back between −180 and 180, and a position at Eye itself has no angles.
    /// </summary>
    private static (float Yaw, float Elevation, float Distance) Angles(Vector3 position)
    {
        var d = position - Eye;
        float length = d.Length();
        return (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, MathF.Asin(d.Y / length) * 180f / MathF.PI, length);
    }

    private static void AssertFacesAwayFromCamera(FloatingPanel panel) =>
        AssertClose(Vector3.Normalize(panel.Transform.Position - Eye), panel.Transform.Forward);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static float Round(float value, int digits = 1) => MathF.Round(value, digits);
}
