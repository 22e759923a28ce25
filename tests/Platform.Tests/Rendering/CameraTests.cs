/*
 * Pins down three things other code relies on in Camera: how the aspect ratio follows the target
 * size, which camera FindMain picks, and which way the view matrix points. Each test builds its
 * own engine and puts cameras on new scene objects, so FindMain sees only the cameras of that
 * test.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Tests.Render;

public class CameraTests
{
    [Fact]
    public void The_aspect_follows_the_size_of_the_target()
    {
        var engine = new EngineCore();
        var camera = new SceneObject(engine, "Camera").AddComponent<Camera>();
        Assert.Equal(16f / 9f, camera.Aspect, 5);

        camera.SetTargetSize(600, 800);

        Assert.Equal(0.75f, camera.Aspect, 5);
        // A refused size must leave the last good one in force, so the aspect still reads 600 /
        // 800 = 0.75 afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.SetTargetSize(0, 800));
        Assert.Equal(0.75f, camera.Aspect, 5);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_marked_main_on_an_active_object()
    {
        var engine = new EngineCore();
        Assert.Null(Camera.FindMain(engine));
        new SceneObject(engine, "Other").AddComponent<Camera>();
        var off = new SceneObject(engine, "Off").AddComponent<Camera>(c => c.IsMain = true);
        off.Enabled = false;
        var hidden = new SceneObject(engine, "Hidden");
        hidden.AddComponent<Camera>(c => c.IsMain = true);
        hidden.SetActive(false);
        // Each camera so far fails one condition: the first is not marked main, the second is
        // disabled, and the third sits on an inactive object.
        Assert.Null(Camera.FindMain(engine));

        var head = new SceneObject(engine, "Head").AddComponent<Camera>(c => c.IsMain = true);

        Assert.Same(head, Camera.FindMain(engine));
        off.Enabled = true;
        // Two cameras qualify here, so this asks only that one is found; switching off the head's
        // object then leaves one possible answer.
        Assert.NotNull(Camera.FindMain(engine));
        head.SceneObject.SetActive(false);
        Assert.Same(off, Camera.FindMain(engine));
    }

    [Fact]
    public void The_world_to_camera_matrix_puts_what_the_camera_looks_at_on_its_plus_z_axis()
    {
        var engine = new EngineCore();
        var camera = new SceneObject(engine, "Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.Forward = new Vector3(1f, 0f, 0f);

        // The camera stands at x = 1 looking along +x, so a point at x = 6 is 5 straight ahead and
        // must come out as (0, 0, 5).
        var seen = Vector3.Transform(new Vector3(6f, 2f, 3f), camera.WorldToCameraMatrix);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), seen) < 1e-4f, $"got {seen}");
    }
}
