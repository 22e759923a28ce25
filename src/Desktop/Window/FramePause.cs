using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Freezes the app's frames as an engine editor does: F6 pauses and resumes them, F7 runs one while
/// paused. The window goes on drawing and the strip and the log on working; the app's clock is held, so
/// the pause is no time for the app and each frame stepped lasts one fixed step. On the glasses' view it
/// draws a "Paused" mark.
/// </summary>
internal sealed class FramePause(Engine engine) : IWindowKeys, ICachedWindowPanel
{
    public const KeyboardKey PauseKey = KeyboardKey.F6;
    public const KeyboardKey StepKey = KeyboardKey.F7;

    private const float Size = 17f;
    private static readonly Color Back = new(16, 18, 24, 225);
    private static readonly Color Mark = new(255, 200, 90, 255);
    private static readonly Color Hint = new(200, 204, 214, 255);

    private static readonly HelpEntry[] HelpLines =
    [
        new("F6", "pause or resume the app's frames (the window, the strip and the log go on; strip changes apply at the next frame)"),
        new("F7", "while paused: run one frame of the app"),
    ];

    private int _steps;
    private bool _drawnPaused;

    public bool IsPaused { get; private set; }

    IReadOnlyList<HelpEntry> IWindowKeys.Help => HelpLines;

    /// <summary>The mark has no keys of its own in the view's section: they are window keys.</summary>
    IReadOnlyList<HelpEntry> IWindowPanel.Help => [];

    public void HandleKeys(HostKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (int i = keys.Presses(PauseKey); i > 0; i--)
        {
            SetPaused(!IsPaused);
        }

        if (IsPaused)
        {
            _steps += keys.Presses(StepKey);
        }
    }

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        _steps = 0;
        engine.Clock.Hold(paused);
        Log.Info(paused ? "F6: the app's frames are paused (F7 runs one, F6 resumes)." : "F6: the app's frames run again.");
    }

    /// <summary>Whether the app runs a frame now: always while not paused, else once for each F7 since the last.</summary>
    public bool TakeFrame()
    {
        if (!IsPaused)
        {
            return true;
        }

        if (_steps == 0)
        {
            return false;
        }

        _steps--;
        return true;
    }

    public void HandleInput(in PanelInput input)
    {
    }

    public bool HasChanged => IsPaused != _drawnPaused;

    public void Draw(PixelRect rect, TextRenderer text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _drawnPaused = IsPaused;
        if (!IsPaused)
        {
            return;
        }

        const string mark = "Paused";
        const string hint = "F6 resumes, F7 runs one frame";
        var markSize = text.Measure(mark, Size);
        var hintSize = text.Measure(hint, Size - 4f);
        int width = (int)(markSize.X + hintSize.X + 36);
        int height = (int)(TextRenderer.LineHeight(Size) + 10);
        int x = rect.X + ((rect.Width - width) / 2);
        int y = rect.Y + 8;
        Raylib.DrawRectangle(x, y, width, height, Back);
        text.Draw(mark, new Vector2(x + 12, y + 5), Size, Mark);
        text.Draw(hint, new Vector2(x + 24 + markSize.X, y + 5 + ((markSize.Y - hintSize.Y) / 2)), Size - 4f, Hint);
    }
}
