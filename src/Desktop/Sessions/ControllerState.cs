using System.Numerics;
using System.Runtime.InteropServices;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Sensors;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// The fields that <c>expect state FIELD VALUE</c> reads: the controller device's record (<c>buttons</c>,
/// <c>buttonMenu</c>, <c>touchpadClick</c>, <c>touchpadPosition</c>, <c>devicePosition</c>,
/// <c>deviceRotation</c>, <c>trackingState</c>), the gyroscope's <c>gyro</c> rate, and the ray's
/// <c>hovered</c> and <c>selected</c> objects (<c>none</c> without) and its <c>rayDirection</c>, and the
/// address the shown web panel's page was asked for (<c>webAddress</c>, <c>none</c> while no panel shows),
/// how its load stands (<c>webState</c>: idle, loading, loaded, failed) and the reason its error page gives
/// (<c>webError</c>), and the web panels' <c>network</c>; and, beside the controller, where the user's head is
/// (<c>headPosition</c>).
/// Vectors read as numbers separated by spaces.
/// </summary>
internal static class ControllerState
{
    public static readonly IReadOnlyList<string> Fields =
    [
        "buttons", "buttonMenu", "touchpadClick", "touchpadPosition", "devicePosition", "deviceRotation", "trackingState",
        "gyro", "hovered", "selected", "rayDirection", "webAddress", "webState", "webError", "network", "headPosition",
    ];

    /// <summary>The field's value as text, or null when the app has no such field (or no controller now).</summary>
    public static string? Read(Engine engine, string field)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var device = InputSystem.For(engine).GetDevice<CanvasControllerCompanionInputDevice>();
        var ray = engine.FindFirst<XRRayInteractor>();
        return field switch
        {
            "buttons" when device is not null => SessionText.Number(MemoryMarshal.Read<int>(device.CurrentState)),
            "buttonMenu" when device is not null => device.buttonMenu.IsPressed ? "1" : "0",
            "touchpadClick" when device is not null => device.touchpadClick.IsPressed ? "1" : "0",
            "touchpadPosition" when device is not null => Numbers(device.touchpadPosition.ReadValue().X, device.touchpadPosition.ReadValue().Y),
            "devicePosition" when device is not null => Vector(device.devicePosition.ReadValue()),
            "deviceRotation" when device is not null => Numbers(device.deviceRotation.ReadValue().X, device.deviceRotation.ReadValue().Y, device.deviceRotation.ReadValue().Z, device.deviceRotation.ReadValue().W),
            "trackingState" when device is not null => SessionText.Number(device.trackingState.ReadValue()),
            "gyro" => Vector(Gyroscope.Of(engine).RotationRate),
            "hovered" when ray is not null => ray.Hovered?.Name ?? "none",
            "selected" when ray is not null => ray.Selected?.Name ?? "none",
            "rayDirection" when ray is not null => Vector(ray.Transform.Forward),
            "headPosition" => Vector(XRPlatform.Of(engine).HeadPose.Position),
            "webAddress" => engine.FindFirst<CanvasWebPanel>()?.WebView is { Address: { Length: > 0 } address } ? address : "none",
            "webState" => engine.FindFirst<CanvasWebPanel>()?.WebView is { } view ? SessionText.Word(view.State) : "none",
            "webError" => engine.FindFirst<CanvasWebPanel>()?.WebView?.Error?.Reason ?? "none",
            "network" => WebNetworkConditions.Name(WebPlatform.Of(engine).Network),
            _ => null,
        };
    }

    /// <summary>What is seen when <see cref="Read"/> finds no such field.</summary>
    public static string NoField(string field) =>
        $"the controller's state has no field '{field}' now (fields: {string.Join(", ", Fields)})";

    private static string Vector(Vector3 v) => Numbers(v.X, v.Y, v.Z);

    private static string Numbers(params float[] values) => string.Join(' ', values.Select(v => SessionText.Number(v)));
}
