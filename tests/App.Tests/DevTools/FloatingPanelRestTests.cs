using System.Numerics;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Tests.DevTools;

/// <summary>
/// A panel that has come to rest skips its work until something it reads changes. Each change below is
/// met by a panel at rest and by a twin made just before it, exactly where the first rests, which has
/// never rested: both must then move alike, bit for bit, so a rest that outlives its inputs shows as
/// the two parting.
/// </summary>
public sealed class FloatingPanelRestTests
{
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    private readonly Engine _engine = new(FrameClock.Fixed());

    public sealed record Rig(Camera Camera, SceneObject Origin, SceneObject Holder, FloatingPanel Rested, FloatingPanel Twin);

    public static TheoryData<string, Action<Rig>> Changes => new()
    {
        { "the camera moved", r => r.Camera.Transform.LocalPosition += new Vector3(0.5f, 0f, 0f) },
        { "the camera turned", r => r.Camera.Transform.LocalRotation = Geometry.FromEuler(0f, 120f, 0f) },
        { "the origin moved", r => r.Origin.Transform.LocalPosition = new Vector3(0f, 0f, -1f) },
        { "the field of view narrowed", r => r.Camera.FieldOfView = 20f },
        { "the camera's picture narrowed", r => r.Camera.SetTargetSize(50, 100) },
        { "the distance changed", r => Both(r, p => p._targetDistance = 3f) },
        { "the horizontal bias changed", r => Both(r, p => p._horizontalBias = 0.1f) },
        { "the vertical bias changed", r => Both(r, p => p._verticalBias = 0f) },
        { "the smoothness changed to a whole step", r => Both(r, p => p._movementSmoothness = 1f) },
        { "the panels moved by someone else", r => Both(r, p => p.Transform.LocalPosition += new Vector3(0f, 0.4f, 0f)) },
        { "the panels turned by someone else", r => Both(r, p => p.Transform.LocalRotation = Geometry.FromEuler(0f, 90f, 0f)) },
        { "the panels' parent moved", r => r.Holder.Transform.LocalPosition = new Vector3(0.3f, 0f, 0.5f) },
        { "the panels' parent turned", r => r.Holder.Transform.LocalRotation = Geometry.FromEuler(0f, 30f, 0f) },
        { "the panels put under a moved parent", r => Both(r, p => p.Transform.SetParent(r.Camera.Transform, keepWorldPlacement: false)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_panel_at_rest_moves_as_a_fresh_one_after_a_change(string change, Action<Rig> apply)
    {
        var rig = Build();
        var rest = (rig.Rested.Transform.Position, rig.Rested.Transform.Rotation);

        apply(rig);
        for (int frame = 1; frame <= 30; frame++)
        {
            _engine.Step();
            Assert.True(
                Bits.Same(rig.Twin.Transform.Position, rig.Rested.Transform.Position) && Bits.Same(rig.Twin.Transform.Rotation, rig.Rested.Transform.Rotation),
                $"{change}, frame {frame}: the rested panel is at {rig.Rested.Transform.Position}, its fresh twin at {rig.Twin.Transform.Position}");
        }

        Assert.NotEqual(rest, (rig.Rested.Transform.Position, rig.Rested.Transform.Rotation));
    }

    [Fact]
    public void A_panel_switched_off_following_while_the_head_turns_catches_up_when_switched_on()
    {
        var rig = Build();
        Both(rig, p => p.FollowCamera = false);
        rig.Camera.Transform.LocalRotation = Geometry.FromEuler(0f, 120f, 0f);
        _engine.Run(5);
        var held = rig.Rested.Transform.Position;

        Both(rig, p => p.FollowCamera = true);
        _engine.Run(5);

        Assert.NotEqual(held, rig.Rested.Transform.Position);
        Assert.True(Bits.Same(rig.Twin.Transform.Position, rig.Rested.Transform.Position));
    }

    [Fact]
    public void A_panel_at_rest_turned_by_hand_in_its_place_turns_back_to_face_away_from_the_camera()
    {
        var rig = Build();
        var facing = rig.Rested.Transform.Forward;

        // Its position is already its goal: only the turn is left to undo.
        rig.Rested.Transform.LocalRotation = Geometry.FromEuler(0f, 90f, 0f);
        _engine.Run(200);

        Assert.True(Vector3.Distance(facing, rig.Rested.Transform.Forward) < 1e-4f, $"faces {rig.Rested.Transform.Forward}, not {facing}");
    }

    /// <summary>A panel off to the side under Holder, run until it is still; then its twin, placed where it rests, not started yet.</summary>
    private Rig Build()
    {
        var origin = new SceneObject(_engine, "XR Origin");
        var head = new SceneObject(_engine, "Main Camera", origin);
        head.Transform.LocalPosition = Eye;
        var camera = head.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.SetTargetSize(160, 90);
        origin.AddComponent<XROrigin>(o => o.Camera = camera);
        var holder = new SceneObject(_engine, "Holder");

        var rested = Panel(holder, Eye + new Vector3(1.5f, 0.2f, 3f), Quaternion.Identity);
        Vector3 last;
        Quaternion lastRotation;
        int frames = 0;
        do
        {
            last = rested.Transform.Position;
            lastRotation = rested.Transform.Rotation;
            _engine.Step();
            frames++;
        }
        while (!(Bits.Same(last, rested.Transform.Position) && Bits.Same(lastRotation, rested.Transform.Rotation)) && frames < 5000);

        Assert.True(frames < 5000, "the panel never came to rest");
        _engine.Run(3);
        // The twin's first step comes in the next frame, after the change.
        var twin = Panel(holder, rested.Transform.LocalPosition, rested.Transform.LocalRotation);
        return new Rig(camera, origin, holder, rested, twin);
    }

    private FloatingPanel Panel(SceneObject holder, Vector3 localPosition, Quaternion localRotation)
    {
        var obj = new SceneObject(_engine, "Floating Panel", holder);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation;
        return obj.AddComponent<FloatingPanel>();
    }

    private static void Both(Rig rig, Action<FloatingPanel> change)
    {
        change(rig.Rested);
        change(rig.Twin);
    }
}
