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
    /// <summary>Shows or hides it while the glasses' view has the keys or the mouse.</summary>
    public const KeyboardKey ToggleKey = KeyboardKey.C;

    private const float Size = 12f;
    private const int Lines = 5;
    private const int Pad = 7;

    private static readonly HelpEntry[] HelpLines =
    [
        new("C", "show or hide the controller's state in the view's bottom-right corner"),
    ];
    private static readonly Raylib_cs.Color Back = new(16, 18, 24, 210);
    private static readonly Raylib_cs.Color Title = new(140, 190, 255, 255);
    private static readonly Raylib_cs.Color Body = new(220, 222, 228, 255);
    private static readonly Raylib_cs.Color Pressed = new(255, 190, 70, 255);

    private readonly char[] _line = new char[96];
    private int _length;
    private Shown _drawn;
    private int _width;

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    public bool IsShown { get; private set; } = true;

    /// <summary>The corner it takes of a view of <paramref name="rect"/>; empty while hidden or before its first drawing.</summary>
    public PixelRect Place(PixelRect rect)
    {
        int height = (int)((Lines * TextRenderer.LineHeight(Size)) + (2 * Pad));
        return !IsShown || _width == 0 ? default : new PixelRect(rect.Right - _width - 8, rect.Bottom - height - 8, _width, height);
    }

    public void HandleInput(in PanelInput input)
    {
        for (int i = input.Keys.Presses(ToggleKey); i > 0; i--)
        {
            IsShown = !IsShown;
        }
    }

    public bool HasChanged => Now() != _drawn;

    public void Draw(PixelRect rect, TextRenderer text)
    {
        var shown = _drawn = Now();
        if (!shown.Present || rect.IsEmpty || !shown.Visible)
        {
            return;
        }

        // As wide as the widest line; the gyroscope's line is the longest the values can make.
        Start("gyro sensor off (-0.00, -0.00, -0.00) rad/s");
        _width = Math.Max(_width, (int)MathF.Ceiling(text.Measure(_line.AsSpan(0, _length), Size).X) + (2 * Pad) + 4);
        float lineHeight = TextRenderer.LineHeight(Size);
        var place = Place(rect);
        int x = place.X;
        int y = place.Y;
        Raylib.DrawRectangle(x, y, place.Width, place.Height, Back);
        var at = new Vector2(x + Pad, y + Pad);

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
        Start("gyro sensor ").Text(shown.Gyro ? "on (" : "off (").Number(rate.X).Text(", ").Number(rate.Y).Text(", ").Number(rate.Z).Text(") rad/s");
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
            IsShown,
            device.buttonMenu.Device.CurrentState[0],
            device.buttonMenu.IsPressed,
            device.touchpadClick.IsPressed,
            device.touchpadPosition.ReadValue(),
            device.trackingState.ReadValue(),
            gyro.Enabled,
            gyro.RotationRate);
    }

    private readonly record struct Shown(bool Present, bool Visible, byte Buttons, bool Menu, bool Click, Vector2 Pad, int Tracking, bool Gyro, Vector3 Rate);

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
