using System.Numerics;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// Keyboard and mouse on the glasses' view move the user's head. Over the picture it draws what the
/// glasses themselves hide (see <see cref="GlassesViewCover"/>), else, while no camera draws into the
/// view and the OpenXR session is not running, why the glasses show nothing; and the head's read-out.
/// </summary>
public sealed class HeadViewPanel(Engine engine, WindowShell shell, VirtualGlasses glasses) : IWindowPanel
{
    private static readonly Color StatusColor = new(230, 180, 90, 255);
    private static readonly Color HintColor = new(140, 144, 155, 255);

    private static readonly HelpEntry[] HelpLines =
    [
        new("Right-drag on the glasses' view", "turn the head (look around)"),
        new("W / A / S / D", "step forward, left, back, right"),
        new("Q / E", "lower or raise the head"),
        new("Shift", "hold to move three times as fast"),
        new("R", "head back to the start pose"),
        new("Top-left corner of the view", "the head's position from the start pose (m), heading and pitch (up is positive)"),
    ];

    private readonly HeadController _head = new();
    private readonly HeadReadout _readout = new();

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    public HeadController Head => _head;

    public void HandleInput(in PanelInput input)
    {
        if (input.RightDown && (input.HasCapture || input.IsHovered))
        {
            _head.Look(input.MouseDelta);
        }

        if (input.HasKeyboard)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.R))
            {
                _head.Reset();
            }

            var direction = new Vector3(
                Axis(KeyboardKey.D, KeyboardKey.A),
                Axis(KeyboardKey.E, KeyboardKey.Q),
                Axis(KeyboardKey.W, KeyboardKey.S));
            bool fast = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            _head.Move(direction, Raylib.GetFrameTime(), fast);
        }

        XRPlatform.Of(engine).HeadPose = _head.Pose;
    }

    public void Draw(PixelRect rect, TextRenderer text)
    {
        if (!GlassesViewCover.Draw(rect, text, glasses.State, engine.Scenes.ActiveScene?.Name))
        {
            DrawSessionStatus(rect, text);
        }

        _readout.Draw(rect, text, _head);
    }

    private void DrawSessionStatus(PixelRect rect, TextRenderer text)
    {
        if (shell.GlassesViewRendered || XRPlatform.Of(engine).SessionStatus is not { } status)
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

    private static float Axis(KeyboardKey positive, KeyboardKey negative) =>
        (Raylib.IsKeyDown(positive) ? 1f : 0f) - (Raylib.IsKeyDown(negative) ? 1f : 0f);
}
