using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// The phone as the glasses' controller in a scene: the ray pointer that follows the head, its two
/// modes (touchpad ray and gyro), the menu button, the mode switches, and the page of the phone's
/// screen that holds them: the touchpad large at thumb height, the buttons in a column beside it.
/// </summary>
public static class PhoneController
{
    public const string SelectBinding = "<CanvasControllerCompanionInputDevice>/touchpadClick";

    public const string TouchpadModeHint = "Touchpad ray: drag to point, tap to select";
    public const string GyroModeHint = "Gyro: turn the phone to point, tap to select";

    // The page's geometry in reference pixels from the top-left.
    private const float PadLeft = PhoneScreen.Margin;
    private const float PadTop = 640f;
    private const float PadWidth = 680f;
    private const float PadBottom = 70f;
    private const float ColumnLeft = PadLeft + PadWidth + 30f;
    private const float ColumnWidth = 1080f - PhoneScreen.Margin - ColumnLeft;

    /// <summary>The buttons that act (Menu, Level): not the blue of the selected tab, which they are not.</summary>
    public static readonly Color ActionColor = new(0.16f, 0.5f, 0.52f);

    /// <summary>The pointer mode button of the mode in force.</summary>
    public static readonly Color ActiveModeColor = new(0.85f, 0.58f, 0.16f);

    /// <summary>A pointer mode button of the mode not in force.</summary>
    public static readonly Color IdleModeColor = new(0.28f, 0.3f, 0.36f);

    /// <summary>Where the ray points at first: the middle cube, from half a metre below the eyes.</summary>
    public static readonly Vector3 FirstAim = new(0f, 0.5f, 2f);

    public sealed record Parts(
        CanvasControllerCompanion Companion,
        XRRayInteractor Ray,
        RayControlSwitcher Switcher,
        SceneObject GyroMode,
        SceneObject TouchpadMode,
        TextLabel ModeLabel);

    /// <summary>Builds the pointer and the controller page into <paramref name="page"/>.</summary>
    public static Parts Create(Engine engine, SceneObject page)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(page);
        var companion = new SceneObject(engine, "Canvas Controller Companion").AddComponent<CanvasControllerCompanion>();
        var gyroRepresentation = new SceneObject(engine, "Gyro Controller Representation");

        var pointer = new SceneObject(engine, "Ray Pointer");
        pointer.Transform.Rotation = Platform.Engine.Geometry.LookRotation(FirstAim);
        var follower = pointer.AddComponent<XRCameraPoseFollower>(f =>
        {
            f.TrackRotation = false;
            f._rotationTransform = gyroRepresentation.Transform;
        });
        pointer.AddComponent<TrackedController>(c => c.selectAction = new InputAction("Select", SelectBinding));
        var ray = pointer.AddComponent<XRRayInteractor>(r => r.MaxRaycastDistance = 20f);
        pointer.AddComponent<LineRenderer>();
        pointer.AddComponent<XRInteractorLineVisual>(l =>
        {
            l.ValidColorGradient = Gradient.Between(new Color(0.3f, 0.9f, 1f), Color.White);
            l.InvalidColorGradient = Gradient.Between(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0.1f));
            l.LineLength = 4f;
            l.LineWidth = 0.004f;
        });
        pointer.AddComponent<RayColorController>(c => c.selectColor = Gradient.Solid(new Color(1f, 0.7f, 0.1f)));

        var modeLabel = DefaultControls.CreateLabel(page, "Mode", TouchpadModeHint, Vector2.Zero, 38f, TextAnchor.MiddleLeft);
        PhoneScreen.PlaceAt(modeLabel.RectTransform, PhoneScreen.Margin, 500f, 1080f - (2f * PhoneScreen.Margin), 60f);
        // Touchpad ray mode: the large touchpad turns the ray.
        var touchpadMode = PhoneScreen.Group(page, "Touchpad Ray Mode");
        Hint(touchpadMode, "Double-tap and hold to drag pressed");
        PhoneScreen.Surface(touchpadMode, "Touchpad", "Touchpad", PadLeft, PadTop, PadWidth, PadBottom)
            .SceneObject.AddComponent<TouchpadRayDragHandler>(h =>
            {
                h.inputDevice = companion;
                h.cameraPoseFollower = follower;
            });

        // Gyro mode: the phone's turns steer; the touchpad only clicks, and a button re-levels.
        var gyroMode = PhoneScreen.Group(page, "Gyro Mode");
        Hint(gyroMode, "Hold Level to point where you look");
        var gyro = gyroMode.AddComponent<GyroToRotation>(g => g.controllerRepresentation = gyroRepresentation);
        PhoneScreen.Surface(gyroMode, "Gyro Touchpad", "Touchpad (click)", PadLeft, PadTop, PadWidth, PadBottom)
            .SceneObject.AddComponent<TouchpadDragHandler>(h => h.inputDevice = companion);
        var level = DefaultControls.CreateButton<GyroResetButton>(gyroMode, "Gyro Reset Button", "Level", new Vector2(ColumnWidth, 240f));
        PhoneScreen.PlaceAbove(level.RectTransform, ColumnLeft, PadBottom, ColumnWidth, 240f);
        level.GetComponent<Image>()!.Color = ActionColor;
        level.OnClick.AddListener(gyro.ResetGyro);
        gyroMode.SetActive(false);

        var switcher = new SceneObject(engine, "Ray Control Switcher").AddComponent<RayControlSwitcher>(s =>
        {
            s.cameraPoseFollower = follower;
            s.gyroPointerObject = gyroMode;
            s.touchpadRayPointerObject = touchpadMode;
        });

        var menu = DefaultControls.CreateButton<CanvasControllerButtonMenu>(page, "Menu Button", "Menu", new Vector2(ColumnWidth, 240f), b => b.inputDevice = companion);
        PhoneScreen.PlaceAt(menu.RectTransform, ColumnLeft, PadTop, ColumnWidth, 240f);
        menu.GetComponent<Image>()!.Color = ActionColor;
        Image? gyroLook = null;
        Image? touchpadLook = null;
        gyroLook = ModeButton(page, "Gyro Mode Button", "Gyro", PadTop + 290f, () =>
        {
            switcher.EnableGyroPointer();
            modeLabel.Text = GyroModeHint;
            ShowMode(gyroLook!, touchpadLook!);
        });
        touchpadLook = ModeButton(page, "Touchpad Mode Button", "Touchpad", PadTop + 520f, () =>
        {
            switcher.EnableTouchpadRayPointer();
            modeLabel.Text = TouchpadModeHint;
            ShowMode(touchpadLook!, gyroLook);
        });
        ShowMode(touchpadLook, gyroLook);

        return new Parts(companion, ray, switcher, gyroMode, touchpadMode, modeLabel);
    }

    /// <summary>Makes each cube below <paramref name="cubes"/> something the ray hovers and selects, lit while hovered.</summary>
    public static void MakeInteractable(SceneObject cubes)
    {
        ArgumentNullException.ThrowIfNull(cubes);
        foreach (var child in cubes.Transform.Children)
        {
            var cube = child.SceneObject;
            cube.AddComponent<BoxCollider>();
            cube.AddComponent<XRSimpleInteractable>();
            cube.AddComponent<HoverHighlight>();
        }
    }

    private static void Hint(SceneObject group, string text)
    {
        var hint = DefaultControls.CreateLabel(group, "Hint", text, Vector2.Zero, 32f, TextAnchor.MiddleLeft);
        PhoneScreen.PlaceAt(hint.RectTransform, PhoneScreen.Margin, 562f, 1080f - (2f * PhoneScreen.Margin), 50f);
        hint.Color = new Color(0.62f, 0.64f, 0.7f);
    }

    private static Image ModeButton(SceneObject page, string name, string caption, float top, Action onClick)
    {
        var button = DefaultControls.CreateButton(page, name, caption, new Vector2(ColumnWidth, 200f));
        PhoneScreen.PlaceAt(button.RectTransform, ColumnLeft, top, ColumnWidth, 200f);
        button.OnClick.AddListener(onClick);
        return button.GetComponent<Image>()!;
    }

    private static void ShowMode(Image active, Image idle)
    {
        active.Color = ActiveModeColor;
        idle.Color = IdleModeColor;
    }
}
