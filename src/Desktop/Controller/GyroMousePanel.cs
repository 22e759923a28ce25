using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.Controller;

/// <summary>
/// The phone's gyroscope, driven by left-dragging on the glasses' view: the mouse turns the phone, so
/// the gyro pointer follows it (right turns it right, up turns it up). At rest the rate is zero. The
/// rates reach the sensor as events of the input queue.
/// </summary>
internal sealed class GyroMousePanel(Engine engine) : ICachedWindowPanel
{
    private readonly InputQueue _queue = InputQueue.For(engine);
    private Vector3 _sent;

    /// <summary>Radians per second per pixel of mouse movement in a frame; the gyro pointer takes the number as degrees per frame.</summary>
    public const float RatePerPixel = 0.25f;

    private static readonly HelpEntry[] HelpLines =
    [
        new("Left-drag on the glasses' view", "turn the phone (gyroscope; the gyro pointer follows)"),
    ];

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    /// <summary>
    /// The phone's rotation rate for a mouse movement (pixels, +y down): moving right turns the phone
    /// about its z axis one way, moving up tilts it back about its x axis, as a held phone turns.
    /// </summary>
    public static Vector3 RateFor(Vector2 mouseDelta) => new(-mouseDelta.Y * RatePerPixel, 0f, -mouseDelta.X * RatePerPixel);

    public void HandleInput(in PanelInput input)
    {
        // As the head's right-drag: the movement of the frame in which the button went down is not a turn.
        bool turning = input.Left.Down && input.Left.WasDown && (input.HasCapture || input.IsHovered);
        var rate = turning ? RateFor(input.MouseDelta) : Vector3.Zero;
        // The sensor keeps the last rate it was sent, so only a change needs an event.
        if (rate != _sent)
        {
            _queue.Enqueue(InputEvent.GyroRate(rate));
            _sent = rate;
        }
    }

    /// <summary>It draws nothing: the gyro pointer it moves shows in the 3D view.</summary>
    public bool HasChanged => false;

    public void Draw(PixelRect rect, TextRenderer text)
    {
    }
}
