using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.UI;
using Raylib_cs;

namespace HalvoCompanion.Desktop.UI;

/// <summary>
/// The phone's screen in the window: its size is the UI's screen size, the left mouse button on it is
/// a finger (pointer events of the input queue), and its screen-space canvases are drawn into it. While the
/// finger is down a mark shows where it is, as the mouse pointer alone does not say that it presses.
/// </summary>
internal sealed class PhoneScreenPanel : ICachedWindowPanel
{
    private static readonly Raylib_cs.Color Off = new(0, 0, 0, 255);
    private static readonly Raylib_cs.Color FingerFill = new(255, 255, 255, 70);
    private static readonly Raylib_cs.Color FingerRing = new(255, 255, 255, 200);
    private const float FingerRadius = 14f;

    private readonly UiSystem _ui;
    private readonly InputQueue _queue;
    private readonly List<Graphic> _graphics = [];
    private bool _fingerDown;
    private Vector2 _lastFinger;
    private long _drawnVersion = -1;
    private (bool Down, Vector2 At) _drawnFinger;

    public PhoneScreenPanel(Engine engine)
    {
        _ui = UiSystem.For(engine);
        _queue = InputQueue.For(engine);
    }

    public IReadOnlyList<HelpEntry> Help { get; } =
    [
        new("Left mouse on the phone", "a finger on the screen: tap, hold, drag"),
    ];

    /// <summary>Screen pixels of the phone (origin lower-left, +y up) for a point relative to the panel's top-left corner.</summary>
    public static Vector2 ToScreen(Vector2 panelPoint, PixelRect rect) => new(panelPoint.X, rect.Height - panelPoint.Y);

    public void HandleInput(in PanelInput input)
    {
        _ui.ScreenSize = input.Rect.IsEmpty ? Vector2.Zero : input.Rect.Size;
        var finger = ToScreen(input.Mouse, input.Rect);
        var left = input.Left;
        if (_fingerDown)
        {
            if (finger != _lastFinger)
            {
                _queue.Enqueue(InputEvent.PointerMove(finger));
                _lastFinger = finger;
            }

            // Without the capture the button is up, whatever happened in between.
            if (left.EndsEarlierPress || !left.WasDown)
            {
                _queue.Enqueue(InputEvent.PointerUp(finger));
                _fingerDown = false;
            }
        }

        // Taps shorter than a frame are a down and an up each, in order, where the mouse is now.
        for (int i = left.WholeClicks; i > 0; i--)
        {
            _queue.Enqueue(InputEvent.PointerDown(finger));
            _queue.Enqueue(InputEvent.PointerUp(finger));
        }

        if (left.BeginsHeldPress)
        {
            _queue.Enqueue(InputEvent.PointerDown(finger));
            _fingerDown = true;
            _lastFinger = finger;
        }
    }

    public bool HasChanged => _ui.ScreenVersion != _drawnVersion || Finger != _drawnFinger;

    private (bool Down, Vector2 At) Finger => _fingerDown ? (true, _lastFinger) : default;

    public void Draw(PixelRect rect, TextRenderer text)
    {
        _drawnVersion = _ui.ScreenVersion;
        _drawnFinger = Finger;
        if (rect.IsEmpty)
        {
            return;
        }

        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, Off);

        var canvases = _ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsScreenSpace)
            {
                continue;
            }

            float scale = canvas.ScaleFactor;
            canvas.GetGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                var screen = canvas.ScreenRectOf(graphic.RectTransform);
                var box = new Rectangle(rect.X + screen.X, rect.Y + rect.Height - screen.Y - screen.Height, screen.Width, screen.Height);
                CanvasPainter.Paint(graphic, box, scale, text);
            }
        }

        _graphics.Clear();
        if (_fingerDown)
        {
            var at = new Vector2(rect.X + _lastFinger.X, rect.Y + rect.Height - _lastFinger.Y);
            Raylib.DrawCircleV(at, FingerRadius, FingerFill);
            Raylib.DrawRing(at, FingerRadius - 2f, FingerRadius, 0f, 360f, 32, FingerRing);
        }
    }
}
