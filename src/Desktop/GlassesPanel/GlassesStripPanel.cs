using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Web;
using Raylib_cs;

namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>
/// The strip that drives the virtual glasses: a row of the glasses' connection, service and links (and the web panels' network), one of
/// MR, battery, display and power, one of touch-pad gestures, one to choose and set a fault, one listing
/// the armed faults. Controls are laid out left to right in their rows, each as wide as the longest label
/// it can show, so no control moves when a label changes; the layout is made again only when the strip's
/// size changes. A click acts when the button is released over the control it went down on, as a command
/// event that the input queue applies at the next frame's input point.
/// </summary>
internal sealed class GlassesStripPanel : ICachedWindowPanel
{
    private const int Pad = 6;
    private const int Gap = 5;

    private static readonly Color Background = new(26, 27, 32, 255);
    private static readonly Color CaptionText = new(170, 174, 185, 255);
    private static readonly Color ButtonText = new(232, 234, 240, 255);
    private static readonly Color Hover = new(255, 255, 255, 36);
    private static readonly Color Pressed = new(255, 255, 255, 70);

    private static readonly HelpEntry[] HelpLines =
    [
        new("Click a control of the strip", "change the virtual glasses: connect, service, links, MR, battery, charging, display, power off"),
        new("Right-click a state control", "cycle it backwards (links, the web network, fault kinds, fault target)"),
        new("Touch pad buttons", "make that gesture on the glasses' touch pad"),
        new("Mouse wheel over the battery", "battery level up or down by 1 %"),
        new("Click the fault target", "open the list of library methods and notifications; click one to choose it"),
        new("Mouse wheel over the fault target", "step through the targets (down: the next in the list)"),
        new("Click the fault", "cycle the fault of that target: null answer, Java exception, missing method, late, malformed"),
        new("Click an armed fault (✕)", "clear that fault; \"Clear all faults\" clears every one"),
        new("Click \"+N more ▾\"", "open the target list, where every armed fault shows with a ✕ that clears it"),
        new("Click the web network", $"the web panels' network: online, {WebNetworkConditions.Describe(WebNetwork.Slow)}, offline, {WebNetworkConditions.Describe(WebNetwork.Fails)}"),
    ];

    private readonly VirtualGlasses _glasses;
    private readonly GlassesStripControls _controls;
    private readonly StripCommands _commands;
    private readonly Rectangle[] _rects;
    private int _hovered = -1;
    private int _pressed = -1;
    private float _textSize = 14f;
    private TextRenderer? _text;
    private Func<string, float, float>? _measure;
    private PixelRect _laidOutFor;

    // What the last drawing showed of each control (labels mostly come from caches, so comparing them is one reference check), and the mouse's marks.
    private readonly string?[] _drawnLabels;
    private readonly ControlTone[] _drawnTones;
    private int _drawnHovered = -1;
    private int _drawnPressed = -1;

    /// <param name="web">The web views whose network the strip's network control sets; null leaves it out.</param>
    public GlassesStripPanel(VirtualGlasses glasses, InputQueue queue, WebPlatform? web = null)
    {
        _glasses = glasses;
        _controls = new GlassesStripControls(glasses, web);
        _commands = new StripCommands(_controls, queue);
        TargetList = new FaultTargetList(_controls);
        _rects = new Rectangle[_controls.Controls.Count];
        _drawnLabels = new string?[_rects.Length];
        _drawnTones = new ControlTone[_rects.Length];
    }

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    public GlassesStripControls Controls => _controls;

    /// <summary>The list that the fault target control opens over the glasses' view.</summary>
    public FaultTargetList TargetList { get; }

    public void HandleInput(in PanelInput input)
    {
        _hovered = input.IsHovered || input.HasCapture ? ControlAt(input.Mouse) : -1;
        if (input.Left.Pressed && _controls.TargetListOpen && (_hovered < 0 || _controls.Controls[_hovered].Id != "faultTarget"))
        {
            // A click elsewhere on the strip closes the target list.
            _controls.TargetListOpen = false;
        }

        Press(input.Left, 1);
        Press(input.Right, -1);

        if (input.Wheel != 0 && _hovered >= 0)
        {
            if (_controls.Controls[_hovered].Wheel is not null)
            {
                _commands.Queue.Enqueue(StripCommands.Wheel(_hovered, input.Wheel > 0 ? 1 : -1));
            }
        }
    }

    // In the order the button did it: the end of a press from before, the frame's whole clicks, a press still held.
    private void Press(in MouseButtonFrame button, int step)
    {
        if (button.EndsEarlierPress)
        {
            Release(step);
        }

        for (int i = button.WholeClicks; i > 0; i--)
        {
            _pressed = _hovered;
            Release(step);
        }

        if (button.BeginsHeldPress)
        {
            _pressed = _hovered;
        }
    }

    // A click acts when the button goes up over the control it went down on.
    private void Release(int step)
    {
        if (_pressed >= 0 && _pressed == _hovered && _controls.Controls[_pressed].Click is not null)
        {
            _commands.Queue.Enqueue(StripCommands.Click(_pressed, step));
        }

        _pressed = -1;
    }

    public bool HasChanged
    {
        get
        {
            if (_hovered != _drawnHovered || _pressed != _drawnPressed)
            {
                return true;
            }

            var state = _glasses.State;
            var controls = _controls.Controls;
            for (int i = 0; i < controls.Count; i++)
            {
                var control = controls[i];
                string? label = control.IsShown ? control.Label(state) : null;
                if (!string.Equals(label, _drawnLabels[i], StringComparison.Ordinal) || (label is not null && control.Tone(state) != _drawnTones[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Draw(PixelRect rect, TextRenderer text)
    {
        _drawnHovered = _hovered;
        _drawnPressed = _pressed;
        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, Background);
        if (!ReferenceEquals(text, _text))
        {
            _text = text;
            _measure = MeasureWidth;
        }

        var size = rect with { X = 0, Y = 0 };
        if (size != _laidOutFor)
        {
            _laidOutFor = size;
            LayOut(rect, _measure!);
        }

        var state = _glasses.State;
        var controls = _controls.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            _drawnLabels[i] = null;
            if (!control.IsShown)
            {
                continue;
            }

            string label = control.Label(state);
            var tone = control.Tone(state);
            _drawnLabels[i] = label;
            _drawnTones[i] = tone;
            var r = _rects[i];
            var box = new Rectangle(rect.X + r.X, rect.Y + r.Y, r.Width, r.Height);
            if (IsInteractive(control))
            {
                Raylib.DrawRectangleRounded(box, 0.3f, 4, Fill(tone));
                if (i == _hovered)
                {
                    Raylib.DrawRectangleRounded(box, 0.3f, 4, i == _pressed ? Pressed : Hover);
                }
            }

            var textColor = tone == ControlTone.Caption ? CaptionText : ButtonText;
            float inset = tone == ControlTone.Caption ? 2 : _textSize / 2;
            text.Draw(label, new Vector2(box.X + inset, box.Y + ((r.Height - TextRenderer.LineHeight(_textSize)) / 2) + 1), _textSize, textColor);
        }
    }

    /// <summary>
    /// Places the controls in their rows from their widest labels. A row too long for the panel wraps onto
    /// another line, and the text shrinks until the lines fit the panel's height, so nothing is cut off at the
    /// right. Boxes are kept relative to the panel, where the mouse comes in.
    /// </summary>
    internal void LayOut(PixelRect rect, Func<string, float, float> measure)
    {
        float room = rect.Width - (2 * Pad);
        float height = rect.Height - (2 * Pad);
        float size = MathF.Round(Math.Clamp((height - ((_controls.Rows - 1) * Gap)) / _controls.Rows, 12f, 30f) * 0.7f);
        float lineHeight;
        while (true)
        {
            int lines = Place(measure, size, room, lineHeight: 0f);
            lineHeight = MathF.Min(30f, (height - ((lines - 1) * Gap)) / lines);
            if (lineHeight >= size + 4f || size <= 8f)
            {
                break;
            }

            size--;
        }

        _textSize = size;
        Place(measure, size, room, MathF.Max(lineHeight, 1f));
    }

    /// <summary>Lays the controls out (boxes only when <paramref name="lineHeight"/> is set); returns the number of lines.</summary>
    private int Place(Func<string, float, float> measure, float size, float room, float lineHeight)
    {
        int lines = 1;
        float x = Pad;
        int row = 0;
        var controls = _controls.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            float width = Width(measure, control.Widest ?? control.Label(default), control.Click is null && control.Wheel is null, size);
            if (control.Row != row || (x > Pad && x + width > Pad + room))
            {
                row = control.Row;
                lines++;
                x = Pad;
            }

            if (lineHeight > 0f)
            {
                _rects[i] = new Rectangle(x, Pad + ((lines - 1) * (lineHeight + Gap)), width, lineHeight);
            }

            x += width + Gap;
        }

        return lines;
    }

    /// <summary>Where the control was laid out last, relative to the panel.</summary>
    internal Rectangle BoxOf(string id) => _rects[_controls.Controls.ToList().FindIndex(c => c.Id == id)];

    // A method, not a lambda over the parameter: capturing it would allocate on every call of Draw.
    private float MeasureWidth(string label, float size) => _text!.Measure(label, size).X;

    private static bool IsInteractive(StripControl control) => control.Click is not null || control.Wheel is not null;

    private static float Width(Func<string, float, float> measure, string label, bool caption, float size) =>
        measure(label, size) + (caption ? 4 : size);

    private int ControlAt(Vector2 mouse)
    {
        for (int i = 0; i < _rects.Length; i++)
        {
            var r = _rects[i];
            if (mouse.X >= r.X && mouse.X < r.X + r.Width && mouse.Y >= r.Y && mouse.Y < r.Y + r.Height
                && IsInteractive(_controls.Controls[i]) && _controls.Controls[i].IsShown)
            {
                return i;
            }
        }

        return -1;
    }

    private static Color Fill(ControlTone tone) => tone switch
    {
        ControlTone.Good => new Color(38, 110, 70, 255),
        ControlTone.Bad => new Color(130, 48, 48, 255),
        ControlTone.Warning => new Color(150, 110, 30, 255),
        ControlTone.Action => new Color(58, 64, 82, 255),
        _ => new Color(44, 46, 54, 255),
    };
}
