/*
 * Builds the scene that the controller tests share and exposes its parts as properties. The
 * constructor's order matters: the device is set up before it is looked up, and the head camera
 * exists before the follower that needs one. Tests drive it by sending through the companion or
 * queueing pointer events, then stepping the engine. Disposing it ends the log capture.
 */
using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Tests.Controller;

/// <summary>
/// An engine at 100 frames a second with the controller device set up, the XR rig, a 1080×1920
/// phone canvas (canvas units are pixels) with a 600×400 touchpad centred at (540, 600), the companion,
/// and the pointer with its follower.
/// </summary>
public sealed class ControllerRig : IDisposable
{
    public const float Step = 0.01f;
    /// <summary>
    /// OnPad counts from here in halves of the pad, so (1, 1) gives (840, 800), its upper right
    /// corner.
    /// </summary>
    public static readonly Vector2 TouchpadCentre = new(540f, 600f);

    /// <summary>
    /// A field initialiser runs before the constructor body, so messages logged while the scene is
    /// built are captured too.
    /// </summary>
    private readonly LogCapture _log = LogCapture.Start();

    public ControllerRig(bool rayHandler = true)
    {
        Engine = new Engine(FrameClock.Fixed(0.01));
        Input = InputSystem.For(Engine);
        CanvasControllerCompanionInputDevice.InitializeInPlayer(Engine);
        Device = Input.GetDevice<CanvasControllerCompanionInputDevice>()!;
        Ui = UiSystem.For(Engine);
        Ui.ScreenSize = new Vector2(1080f, 1920f);
        // Must precede the follower, which logs an error and disables itself when it finds no
        // camera.
        Camera = XRRig.Create(Engine).Camera!;
        Companion = new SceneObject(Engine, "Companion").AddComponent<CanvasControllerCompanion>();
        Follower = new SceneObject(Engine, "Pointer").AddComponent<XRCameraPoseFollower>(f => f.TrackRotation = false);
        Canvas = DefaultControls.CreateScreenCanvas(Engine, "Phone", new Vector2(1080f, 1920f));
        var pad = DefaultControls.CreateImage(Canvas.SceneObject, "Touchpad", Color.Gray, new Vector2(600f, 400f));
        // Anchoring to the lower-left corner makes the anchored position equal to screen pixels.
        pad.RectTransform.AnchorMin = Vector2.Zero;
        pad.RectTransform.AnchorMax = Vector2.Zero;
        pad.RectTransform.AnchoredPosition = TouchpadCentre;
        Touchpad = pad.SceneObject;
        // Tests that send by hand leave the handler out, and RayHandler is then null.
        if (rayHandler)
        {
            RayHandler = Touchpad.AddComponent<TouchpadRayDragHandler>(h =>
            {
                h.inputDevice = Companion;
                h.cameraPoseFollower = Follower;
            });
        }
    }

    public Engine Engine { get; }

    public InputSystem Input { get; }

    public CanvasControllerCompanionInputDevice Device { get; }

    public UiSystem Ui { get; }

    public Camera Camera { get; }

    public CanvasControllerCompanion Companion { get; }

    public XRCameraPoseFollower Follower { get; }

    public Canvas Canvas { get; }

    public SceneObject Touchpad { get; }

    public TouchpadRayDragHandler? RayHandler { get; }

    public LogCapture Log => _log;

    /// <summary>A screen point given relative to the touchpad's centre, in touchpad halves (−1..1).</summary>
    public static Vector2 OnPad(float x, float y) => TouchpadCentre + new Vector2(x * 300f, y * 200f);

    public void Dispose() => _log.Dispose();
}
