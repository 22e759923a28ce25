/*
 * Tests OriginCamera.Find, which looks for the camera that an XROrigin in the engine's scene
 * refers to. Rig builds an origin with its camera on a child object, and the theory then switches
 * off or destroys part of it before asking. No frame is stepped, so such changes must count at
 * once.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Platform.Tests.XR;

public class OriginCameraTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    /// <summary>
    /// The camera's object is a child of the origin's, so switching the origin off makes the camera
    /// inactive too.
    /// </summary>
    private (SceneObject Origin, Camera Camera) Rig()
    {
        var origin = new SceneObject(_engine, "XR Origin");
        var head = new SceneObject(_engine, "Main Camera", origin);
        var camera = head.AddComponent<Camera>();
        origin.AddComponent<XROrigin>(o => o.Camera = camera);
        return (origin, camera);
    }

    [Fact]
    public void Without_an_origin_or_its_camera_there_is_nothing_to_find()
    {
        Assert.Null(OriginCamera.Find(_engine, includeInactive: true));
        // This origin exists but was given no camera, which must read the same as having no
        // origin.
        new SceneObject(_engine, "Empty Origin").AddComponent<XROrigin>();
        Assert.Null(OriginCamera.Find(_engine, includeInactive: true));
    }

    /// <summary>
    /// Rows give the situation, whether inactive objects count, and whether the camera is found.
    /// The text "all active" matches no case in the switch, so the rig stays untouched. Destroyed
    /// differs from inactive: it is not found even when inactive objects count.
    /// </summary>
    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "all active", false, true },
        { "all active", true, true },
        { "origin switched off", false, false },
        { "origin switched off", true, true },
        { "camera switched off", false, false },
        { "camera switched off", true, true },
        { "camera destroyed", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lookup_counts_inactive_objects_only_when_asked(string situation, bool includeInactive, bool found)
    {
        var (origin, camera) = Rig();
        switch (situation)
        {
            case "origin switched off":
                origin.SetActive(false);
                break;
            case "camera switched off":
                camera.SceneObject.SetActive(false);
                break;
            case "camera destroyed":
                camera.SceneObject.Destroy();
                break;
        }

        Assert.Equal(found ? camera : null, OriginCamera.Find(_engine, includeInactive));
    }
}
