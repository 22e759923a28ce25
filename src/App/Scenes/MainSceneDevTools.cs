using System.Numerics;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// The developer tools of "Main Scene": the HUD's button and the overlay switch on the phone, the
/// console that creates the HUD under the head camera, a floating panel ahead of the user, and the
/// overlay camera that draws the test pattern as an inset of the glasses' view (off at first).
/// </summary>
public static class MainSceneDevTools
{
    public const string HudButtonName = "HUD Button";
    public const string OverlayButtonName = "Overlay Button";
    public const string OverlayCameraName = "Overlay Camera";
    public const string FloatingPanelName = "Floating Panel";
    public const string OverlayOff = "Overlay inset: off";
    public const string OverlayOn = "Overlay inset: on";

    /// <summary>Where the overlay camera looks at the three quads in the plane z = 0, from in front of their faces.</summary>
    public static readonly Vector3 OverlayCameraPosition = new(0f, 0f, -7f);

    public static void Add(PhoneScreen phone)
    {
        ArgumentNullException.ThrowIfNull(phone);
        var engine = phone.Canvas.Engine;

        // The console listens to the button itself, from its start-up step on.
        var hudButton = phone.Button(HudButtonName, "HUD", static () => { });
        new SceneObject(engine, "Debug Console").AddComponent<DebugConsole>(c =>
        {
            c._hmdTemplate = DebugHudTemplate.Create();
            c._toggleHUDButton = hudButton;
        });

        var overlay = CreateOverlayCamera(engine);
        Button? overlayButton = null;
        overlayButton = phone.Button(OverlayButtonName, OverlayOff, () => SwitchOverlay(overlay, overlayButton!));

        CreateFloatingPanel(engine);
    }

    private static void SwitchOverlay(Camera overlay, Button button)
    {
        overlay.Enabled = !overlay.Enabled;
        button.SceneObject.GetComponentInChildren<TextLabel>()!.Text = overlay.Enabled ? OverlayOn : OverlayOff;
    }

    private static Camera CreateOverlayCamera(Engine engine)
    {
        var obj = new SceneObject(engine, OverlayCameraName);
        obj.Transform.Position = OverlayCameraPosition;
        var camera = obj.AddComponent<Camera>(c =>
        {
            c.Target = CameraTarget.Inset;
            c.FieldOfView = 30f;
            c.Depth = 1;
            c.BackgroundColor = new Color(0.1f, 0.12f, 0.2f);
            // Only its own command list: none of what the glasses show.
            c.CullingMask = LayerMask.Nothing;
            c.Enabled = false;
        });
        obj.AddComponent<OverlayInspector>(o => o._overlayCamera = camera);
        obj.AddComponent<PointerSimulator>();
        return camera;
    }

    /// <summary>A panel a little below the cubes, two metres ahead, that says what it is.</summary>
    private static void CreateFloatingPanel(Engine engine)
    {
        var panel = DefaultControls.CreateWorldCanvas(engine, FloatingPanelName, new Vector2(640f, 180f), 0.001f);
        panel.Transform.LocalPosition = XRRig.EyeHeight + new Vector3(0f, -0.5f, 2f);
        DefaultControls.CreateImage(panel.SceneObject, "Background", new Color(0.12f, 0.16f, 0.28f, 0.88f), Vector2.Zero, 24f)
            .RectTransform.SetStretched(Vector2.Zero, Vector2.One);
        var title = DefaultControls.CreateLabel(panel.SceneObject, "Title", "Floating panel", Vector2.Zero, 52f);
        title.RectTransform.SetStretched(new Vector2(0f, 0.5f), Vector2.One);
        var line = DefaultControls.CreateLabel(panel.SceneObject, "Line", "I follow your head, lagging within a window:\nturn away and I catch up.", Vector2.Zero, 28f);
        line.RectTransform.SetStretched(Vector2.Zero, new Vector2(1f, 0.5f), 20f, 0f, 20f, 0f);
        panel.SceneObject.AddComponent<FloatingPanel>();
    }
}
