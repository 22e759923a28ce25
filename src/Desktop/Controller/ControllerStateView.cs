using System.Globalization;
using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Sensors;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Controller;

/// <summary>
/// The controller device's live state, as an input debugger shows it, in the corner of the glasses'
/// view next to the phone: the button bits, the touchpad position, the tracking state and the gyroscope.
/// Lines are written into one reused buffer, so showing them allocates nothing.
/// </summary>
internal sealed class ControllerStateView(Engine engine) : ICachedWindowPanel
{
    private const float Size = 14f;
    private const int Lines = 5;
    private static readonly Raylib_cs.Color Back = new(16, 18, 24, 210);
    private static readonly Raylib_cs.Color Title = new(140, 190, 255, 255);
    private static readonly Raylib_cs.Color Body = new(220, 222, 228, 255);
    private static readonly Raylib_cs.Color Pressed = new(255, 190, 70, 255);

    private readonly char[] _line = new char[96];
    private int _length;
    private Shown _drawn;

    public IReadOnlyList<HelpEntry> Help => [];

    public void HandleInput(in PanelInput input)
    {
    }

    public bool HasChanged => Now() != _drawn;

    public void Draw(PixelRect rect, TextRenderer text)
    {
        var shown = _drawn = Now();
        if (!shown.Present || rect.IsEmpty)
        {
            return;
        }

        float lineHeight = TextRenderer.LineHeight(Size);
        int width = 330;
        int height = (int)((Lines * lineHeight) + 14);
        int x = rect.Right - width - 8;
        int y = rect.Bottom - height - 8;
        Raylib.DrawRectangle(x, y, width, height, Back);
        var at = new Vector2(x + 10, y + 7);

        text.Draw("Controller (MYDV)", at, Size, Title);
        at.Y += lineHeight;

        bool menu = shown.Menu;
        bool click = shown.Click;
        Start("buttons 0b").Bits(shown.Buttons, 2).Text("  Menu ").Text(menu ? "down" : "up").Text("  Click ").Text(click ? "down" : "up");
        text.Draw(_line.AsSpan(0, _length), at, Size, menu || click ? Pressed : Body);
        at.Y += lineHeight;

        var pad = shown.Pad;
        Start("touchpadPosition (").Number(pad.X).Text(", ").Number(pad.Y).Text(")");
        text.Draw(_line.AsSpan(0, _length), at, Size, Body);
        at.Y += lineHeight;

        Start("trackingState ").Number(shown.Tracking, "0").Text("  device pose zero");
        text.Draw(_line.AsSpan(0, _length), at, Size, Body);
        at.Y += lineHeight;

        var rate = shown.Rate;
        Start("gyro ").Text(shown.Gyro ? "on (" : "off (").Number(rate.X).Text(", ").Number(rate.Y).Text(", ").Number(rate.Z).Text(") rad/s");
        text.Draw(_line.AsSpan(0, _length), at, Size, Body);
    }

    // What the lines are made of, read once a frame: they are drawn again only when one of these changed.
    private Shown Now()
    {
        var device = InputSystem.For(engine).GetDevice<CanvasControllerCompanionInputDevice>();
        if (device is null)
        {
            return default;
        }

        var gyro = Gyroscope.Of(engine);
        return new Shown(
            true,
            device.buttonMenu.Device.CurrentState[0],
            device.buttonMenu.IsPressed,
            device.touchpadClick.IsPressed,
            device.touchpadPosition.ReadValue(),
            device.trackingState.ReadValue(),
            gyro.Enabled,
            gyro.RotationRate);
    }

    private readonly record struct Shown(bool Present, byte Buttons, bool Menu, bool Click, Vector2 Pad, int Tracking, bool Gyro, Vector3 Rate);

    private ControllerStateView Start(string text)
    {
        _length = 0;
        return Text(text);
    }

    private ControllerStateView Text(string text)
    {
        int n = Math.Min(text.Length, _line.Length - _length);
        text.AsSpan(0, n).CopyTo(_line.AsSpan(_length));
        _length += n;
        return this;
    }

    private ControllerStateView Number(float value, string format = "0.00")
    {
        // Plus zero turns −0 into 0, so a centred finger does not read "-0.00".
        if ((value + 0f).TryFormat(_line.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture))
        {
            _length += written;
        }

        return this;
    }

    private ControllerStateView Bits(byte value, int count)
    {
        for (int bit = count - 1; bit >= 0 && _length < _line.Length; bit--)
        {
            _line[_length++] = (value & (1 << bit)) != 0 ? '1' : '0';
        }

        return this;
    }
}
