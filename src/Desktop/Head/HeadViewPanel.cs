using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.XR;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// Keyboard and mouse on the glasses' view move the user's head, through head events of the input
/// queue. Over the picture it draws what the glasses themselves hide (see <see cref="GlassesViewCover"/>),
/// else, while no camera draws into the view and the OpenXR session is not running, why the glasses show
/// nothing; and in a corner the head's position and heading.
/// </summary>
internal sealed class HeadViewPanel : ICachedWindowPanel
{
    private static readonly Color StatusColor = new(230, 180, 90, 255);
    private static readonly Color HintColor = new(140, 144, 155, 255);

    private static readonly HelpEntry[] HelpLines =
    [
        new("Right-drag on the glasses' view", "turn the head (look around)"),
        new("W / A / S / D", "step forward, left, back, right: while the mouse is over the glasses' view, or while the view has the keys (outlined; click it)"),
        new("Q / E", "lower or raise the head"),
        new("Shift", "hold to move three times as fast"),
        new("R", "head back to the start pose"),
        new("Mouse wheel on the glasses' view", "scroll the web page under the controller's ray (a dot marks where the ray meets a panel)"),
        new("Top-left corner of the view", "the head's position from the start pose (m), heading and pitch (up is positive)"),
    ];

    private readonly Engine _engine;
    private readonly WindowShell _shell;
    private readonly InputQueue _queue;
    private readonly HeadInput _head;
    private readonly VirtualGlasses _glasses;
    private readonly HeadReadout _readout = new();
    private bool _focused = true;
    private bool _pointedAt;
    private float _wheel;
    private Shown _drawn;

    public HeadViewPanel(Engine engine, WindowShell shell, VirtualGlasses glasses)
    {
        _engine = engine;
        _shell = shell;
        _glasses = glasses;
        _queue = InputQueue.For(engine);
        _head = new HeadInput(engine, new HeadController());
    }

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    public HeadController Head => _head.Head;

    public void HandleInput(in PanelInput input)
    {
        // The frame's movement came before a press made in it: the turn starts at the press.
        if (input.Right.Down && input.Right.WasDown && (input.HasCapture || input.IsHovered) && input.MouseDelta != Vector2.Zero)
        {
            _queue.Enqueue(InputEvent.HeadLook(input.MouseDelta));
        }

        if (input.IsHovered && input.Wheel != 0f)
        {
            // Whole steps only, the rest kept for the next turn: a touchpad's wheel comes in fractions.
            _wheel += input.Wheel;
            int steps = (int)MathF.Truncate(_wheel);
            _wheel -= steps;
            if (steps != 0)
            {
                // The wheel turned away from the user moves up the page, as in a browser.
                _queue.Enqueue(InputEvent.Scroll(-steps));
            }
        }

        _focused = input.HasKeyboard;
        _pointedAt = input.IsHovered;
        if (!input.HasKeyboard && !input.IsHovered)
        {
            return;
        }

        var keys = input.Keys;
        // Ctrl+R is the window's: it loads the scene again.
        bool ctrl = keys.IsDown(KeyboardKey.LeftControl) || keys.IsDown(KeyboardKey.RightControl);
        for (int i = ctrl ? 0 : keys.Presses(KeyboardKey.R); i > 0; i--)
        {
            _queue.Enqueue(InputEvent.HeadReset());
        }

        var direction = new Vector3(
            Axis(keys, KeyboardKey.D, KeyboardKey.A),
            Axis(keys, KeyboardKey.E, KeyboardKey.Q),
            Axis(keys, KeyboardKey.W, KeyboardKey.S));
        if (direction != Vector3.Zero)
        {
            _queue.Enqueue(InputEvent.HeadMove(direction, keys.IsDown(KeyboardKey.LeftShift) || keys.IsDown(KeyboardKey.RightShift)));
        }
    }

    public bool HasChanged => Now() != _drawn;

    public void Draw(PixelRect rect, TextRenderer text)
    {
        _drawn = Now();
        if (!GlassesViewCover.Draw(rect, text, _glasses.State, _engine.Scenes.ActiveScene?.Name))
        {
            DrawSessionStatus(rect, text, _drawn.Status);
        }

        _readout.Draw(rect, text, _head.Head);
        KeyFocus.Draw(rect, text, _focused, _pointedAt);
    }

    // Everything its picture is drawn from; the texts are made once per change, so comparing them is cheap.
    private Shown Now() => new(
        GlassesViewCover.Of(_glasses.State, _engine.Scenes.ActiveScene?.Name),
        _shell.GlassesViewRendered ? null : XRPlatform.Of(_engine).SessionStatus,
        HeadReadout.Shown(_head.Head.Position, _head.Head.Yaw, _head.Head.Pitch),
        _focused,
        _pointedAt);

    private static void DrawSessionStatus(PixelRect rect, TextRenderer text, string? status)
    {
        if (status is null)
        {
            return;
        }

        var size = text.Measure(status, 18f);
        var centre = rect.Position + (rect.Size / 2f);
        text.Draw(status, new Vector2(centre.X - (size.X / 2f), centre.Y + 24f), 18f, StatusColor);
        const string hint = "The glasses stay black until OpenXR runs (F1 lists the keys)";
        var hintSize = text.Measure(hint, 15f);
        text.Draw(hint, new Vector2(centre.X - (hintSize.X / 2f), centre.Y + 52f), 15f, HintColor);
    }

    private static float Axis(HostKeys keys, KeyboardKey positive, KeyboardKey negative) =>
        (Moves(keys, positive) ? 1f : 0f) - (Moves(keys, negative) ? 1f : 0f);

    // A tap that went down and up between two frames still steps the head for the one frame, as R resets it.
    private static bool Moves(HostKeys keys, KeyboardKey key) => keys.IsDown(key) || keys.WasPressed(key);

    private readonly record struct Shown((string Reason, string Hint)? Cover, string? Status, (int, int, int, int, int) Readout, bool Focused, bool PointedAt);
}
