using System.Numerics;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using Raylib_cs;

namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>
/// The strip that drives the virtual glasses: one row of the glasses' and service's state, one of touch-pad
/// gestures, one of faults on demand. Controls are laid out left to right in their rows from their labels'
/// widths each frame; a click acts when the button is released over the control it went down on.
/// </summary>
public sealed class GlassesStripPanel : IWindowPanel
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
        new("Right-click a state control", "cycle it backwards (links, fault kinds, fault target)"),
        new("Touch pad buttons", "make that gesture on the glasses' touch pad"),
        new("Mouse wheel over the battery", "battery level up or down by 1 %"),
        new("Mouse wheel over the fault target", "choose the library method or notification to break"),
        new("Click the fault", "cycle the fault of that target: null answer, Java exception, missing method, late, malformed"),
    ];

    private readonly VirtualGlasses _glasses;
    private readonly GlassesStripControls _controls;
    private readonly Rectangle[] _rects;
    private int _hovered = -1;
    private int _pressed = -1;

    public GlassesStripPanel(VirtualGlasses glasses)
    {
        _glasses = glasses;
        _controls = new GlassesStripControls(glasses);
        _rects = new Rectangle[_controls.Controls.Count];
    }

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    public GlassesStripControls Controls => _controls;

    public void HandleInput(in PanelInput input)
    {
        _hovered = input.IsHovered || input.HasCapture ? ControlAt(input.Mouse) : -1;
        if (input.LeftPressed || input.RightPressed)
        {
            _pressed = _hovered;
        }

        if ((input.LeftReleased || input.RightReleased) && _pressed >= 0)
        {
            if (_pressed == _hovered)
            {
                _controls.Controls[_pressed].Click?.Invoke(input.LeftReleased ? 1 : -1);
            }

            _pressed = -1;
        }

        if (input.Wheel != 0 && _hovered >= 0)
        {
            _controls.Controls[_hovered].Wheel?.Invoke(input.Wheel > 0 ? 1 : -1);
        }
    }

    public void Draw(PixelRect rect, TextRenderer text)
    {
        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, Background);
        var state = _glasses.State;
        int rows = _controls.Rows;
        float rowHeight = Math.Clamp((rect.Height - (2 * Pad) - ((rows - 1) * Gap)) / (float)rows, 12f, 30f);
        float size = MathF.Round(rowHeight * 0.62f);
        // A narrow window gets smaller text rather than controls cut off at the right.
        float room = rect.Width - (2 * Pad);
        while (size > 8f && WidestRow(state, text, size) > room)
        {
            size--;
        }

        float y = rect.Y + Pad;
        int row = 0;
        float x = rect.X + Pad;
        var controls = _controls.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            while (row < control.Row)
            {
                row++;
                y += rowHeight + Gap;
                x = rect.X + Pad;
            }

            string label = control.Label(state);
            var tone = control.Tone(state);
            float width = Width(text, label, tone, size);
            var box = new Rectangle(x, y, width, rowHeight);
            // Kept relative to the panel, where the mouse comes in.
            _rects[i] = new Rectangle(x - rect.X, y - rect.Y, width, rowHeight);
            x += width + Gap;

            if (tone != ControlTone.Caption || control.Click is not null || control.Wheel is not null)
            {
                Raylib.DrawRectangleRounded(box, 0.3f, 4, Fill(tone));
                if (i == _hovered)
                {
                    Raylib.DrawRectangleRounded(box, 0.3f, 4, i == _pressed ? Pressed : Hover);
                }
            }

            var textColor = tone == ControlTone.Caption ? CaptionText : ButtonText;
            float inset = tone == ControlTone.Caption ? 2 : size / 2;
            text.Draw(label, new Vector2(box.X + inset, box.Y + ((rowHeight - TextRenderer.LineHeight(size)) / 2) + 1), size, textColor);
        }
    }

    private static float Width(TextRenderer text, string label, ControlTone tone, float size) =>
        text.Measure(label, size).X + (tone == ControlTone.Caption ? 4 : size);

    private float WidestRow(GlassesState state, TextRenderer text, float size)
    {
        float widest = 0f;
        float row = 0f;
        int current = 0;
        foreach (var control in _controls.Controls)
        {
            if (control.Row != current)
            {
                widest = MathF.Max(widest, row);
                row = 0f;
                current = control.Row;
            }

            row += Width(text, control.Label(state), control.Tone(state), size) + Gap;
        }

        return MathF.Max(widest, row);
    }

    private int ControlAt(Vector2 mouse)
    {
        for (int i = 0; i < _rects.Length; i++)
        {
            var r = _rects[i];
            if (mouse.X >= r.X && mouse.X < r.X + r.Width && mouse.Y >= r.Y && mouse.Y < r.Y + r.Height
                && (_controls.Controls[i].Click is not null || _controls.Controls[i].Wheel is not null))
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
