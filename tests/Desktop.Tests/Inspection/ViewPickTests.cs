/*
 * Checks how a point in the view is turned into a scene object, and what bounds are then reported
 * for it. The constructor builds one scene for both tests: a main camera at the origin, two cubes
 * in line ahead of it, and a bare collider off to the right. Picked asks ViewPick for the object
 * under a point and reduces it to a name. xUnit makes a new instance per test, so hiding or
 * relayering an object in one test does not reach the other.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Tests.Inspection;

/// <summary>A click in the view picks the nearest object the camera shows under it, by its mesh or else its collider.</summary>
public sealed class ViewPickTests
{
    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly Camera _camera;
    private readonly SceneObject _near;
    private readonly SceneObject _far;
    private readonly SceneObject _box;

    public ViewPickTests()
    {
        _camera = new SceneObject(_engine, "Camera").AddComponent<Camera>(c => c.IsMain = true);
        // The 2:1 shape matters: the width sum in the picking test multiplies by this aspect of 2.
        _camera.SetTargetSize(1000, 500);
        _near = Cube("Near", new Vector3(0, 0, 3));
        _far = Cube("Far", new Vector3(0, 0, 6));
        // A collider alone, turned so that only its own space makes it wide: right of the view's centre.
        _box = new SceneObject(_engine, "Box");
        _box.Transform.LocalPosition = new Vector3(2, 0, 5);
        _box.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        _box.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.2f, 1.5f));
    }

    private SceneObject Cube(string name, Vector3 at)
    {
        var cube = new SceneObject(_engine, name);
        cube.Transform.LocalPosition = at;
        cube.AddComponent<MeshRenderer>(r => r.Mesh = BuiltInMeshes.Cube());
        return cube;
    }

    /// <summary>
    /// Takes x and y as fractions of the view, 0.5 being the centre; a pick that returns null
    /// becomes "nothing".
    /// </summary>
    private string Picked(float x, float y) => ViewPick.At(_engine, _camera, new Vector2(x, y))?.Name ?? "nothing";

    [Fact]
    public void The_nearest_object_under_the_point_is_picked_and_what_the_camera_cannot_see_is_passed_over()
    {
        Assert.Equal("Near", Picked(0.5f, 0.5f));
        Assert.Equal("nothing", Picked(0.5f, 0.05f));

        // At 2 m right and 5 m ahead: x = 0.5 + 2 / (5 tan 30° · 2) / 2 of the picture's width.
        float boxX = 0.5f + (2f / (5f * MathF.Tan(MathF.PI / 6f) * 2f) / 2f);
        // boxX comes to about 0.673. The extra 0.02 lands some 0.23 m right of the box's centre at
        // 5 m, still inside the 0.75 m half-length that the 90° turn lays along world x.
        Assert.Equal("Box", Picked(boxX + 0.02f, 0.5f));

        _near.SetActive(false);
        Assert.Equal("Far", Picked(0.5f, 0.5f));

        // Near is already inactive, so masking layer 3 out of the camera leaves nothing to pick at
        // the centre.
        _far.Layer = 3;
        _camera.CullingMask = ~(1 << 3);
        Assert.Equal("nothing", Picked(0.5f, 0.5f));
    }

    [Fact]
    public void Bounds_follow_the_object_that_is_picked_from_its_mesh_else_its_collider()
    {
        Assert.True(ObjectBounds.TryGet(_near, out var world, out var min, out var max));
        Assert.Equal(new Vector3(-0.5f), min);
        Assert.Equal(new Vector3(0.5f), max);
        Assert.Equal(new Vector3(0, 0, 3), world.Translation);

        // The limits are in the collider's own space: half of its size along each axis, with the
        // 90° turn left out.
        Assert.True(ObjectBounds.TryGet(_box, out _, out min, out max));
        Assert.Equal(new Vector3(-0.1f, -0.1f, -0.75f), min);

        Assert.False(ObjectBounds.TryGet(_camera.SceneObject, out _, out _, out _));
    }
}
