using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// The named elements of the phone's screen, between session coordinates and screen pixels: a point
/// in an element's own normalised coordinates (0 0 its lower-left corner, 1 1 its upper-right) lands on
/// the same part of the element whatever the size of the screen.
/// </summary>
internal sealed class PhoneElements(Engine engine)
{
    private readonly List<RectTransform> _rects = [];

    /// <summary>The first switched-on element of that name on a screen-space canvas, with its canvas; null when there is none.</summary>
    public (RectTransform Rect, Canvas Canvas)? Find(string name)
    {
        engine.FindAll(_rects);
        foreach (var rect in _rects)
        {
            if (rect.SceneObject.Name == name && ScreenCanvasOf(rect) is { } canvas)
            {
                return (rect, canvas);
            }
        }

        return null;
    }

    /// <summary>Screen pixels of a target, or null with the reason when its element is not on the screen.</summary>
    public Vector2? ToScreen(PointerTarget target, out string? missing)
    {
        missing = null;
        if (target.Element is not { } name)
        {
            return target.Point;
        }

        if (Find(name) is not var (rect, canvas))
        {
            missing = $"no element named {SessionText.ElementName(name)} is on the phone's screen";
            return null;
        }

        var box = canvas.ScreenRectOf(rect);
        return box.Min + (target.Point * box.Size);
    }

    /// <summary>
    /// The point of the screen relative to <paramref name="element"/> when it is given, else to the
    /// uniquely named element under it (the nearest such parent of what the finger is on), else in pixels.
    /// </summary>
    public PointerTarget ToTarget(Vector2 screen, string? element = null)
    {
        element ??= NamedElementAt(screen);
        if (element is not null && Find(element) is var (rect, canvas))
        {
            var box = canvas.ScreenRectOf(rect);
            if (box.Width > 0f && box.Height > 0f)
            {
                return new PointerTarget(element, (screen - box.Min) / box.Size);
            }
        }

        return PointerTarget.AtPixels(screen.X, screen.Y);
    }

    /// <summary>The name of the element under a screen point, or of its nearest parent whose name no other element has.</summary>
    public string? NamedElementAt(Vector2 screen)
    {
        var hit = UiSystem.For(engine).Pointer.Raycast(screen);
        if (hit is null)
        {
            return null;
        }

        engine.FindAll(_rects);
        for (var obj = hit.SceneObject; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<RectTransform>() is null)
            {
                break;
            }

            string name = obj.Name;
            int same = 0;
            foreach (var rect in _rects)
            {
                if (rect.SceneObject.Name == name && ScreenCanvasOf(rect) is not null)
                {
                    same++;
                }
            }

            if (same == 1)
            {
                return name;
            }
        }

        return null;
    }

    private static Canvas? ScreenCanvasOf(RectTransform rect)
    {
        Canvas? root = null;
        for (var obj = rect.SceneObject; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }

        return root is { IsScreenSpace: true } ? root : null;
    }
}
