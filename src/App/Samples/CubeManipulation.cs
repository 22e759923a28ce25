using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Samples;

/// <summary>Lets the phone's controls change a cube in the glasses: its colour, its turn about the vertical, whether it shows, and where it stands.</summary>
public sealed class CubeManipulation : Component
{
    private const float PlaceDistance = 1.25f;

    public SceneObject? cube;
    public MeshRenderer? meshRenderer;

    private SceneObject Cube => cube ?? throw new InvalidOperationException($"CubeManipulation on '{Name}' has no cube set.");

    private MeshRenderer Renderer => meshRenderer ?? throw new InvalidOperationException($"CubeManipulation on '{Name}' has no mesh renderer set.");

    /// <summary>Colours the renderer's own material with <paramref name="image"/>'s colour, so objects that shared its material keep theirs.</summary>
    public void SetColor(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Renderer.Material.Color = image.Color;
    }

    /// <summary>Turns the cube to a yaw of minus the slider's value, keeping its pitch and roll.</summary>
    public void UpdateRotation(Slider sliderRot)
    {
        ArgumentNullException.ThrowIfNull(sliderRot);
        var angles = Cube.Transform.LocalEulerAngles;
        Cube.Transform.LocalEulerAngles = angles with { Y = -sliderRot.Value };
    }

    public void UpdateVisibility(Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        Cube.SetActive(toggle.IsOn);
    }

    /// <summary>Puts the cube 1.25 ahead of the origin camera, hidden or not; without a switched-on origin camera nothing happens.</summary>
    public void PlaceCube()
    {
        var camera = OriginCamera.Find(Engine, includeInactive: false);
        if (camera is null)
        {
            return;
        }

        Cube.Transform.Position = camera.Transform.Position + (PlaceDistance * camera.Transform.Forward);
    }
}
