/*
 * Searches canvases, then the graphics on each, from the end of their lists, so the first match is
 * the topmost and ends the search.
 */
using System.Numerics;

namespace HalvoCompanion.Platform.UI;

/// <summary>Screen points against the screen-space canvases: the topmost element under the point, last drawn first.</summary>
public sealed class ScreenRaycaster(UiSystem ui) : IPointerRaycaster<Vector2>
{
    /// <summary>
    /// Reused between casts; emptied on both ways out so it holds no graphics afterwards.
    /// </summary>
    private readonly List<Graphic> _graphics = [];

    public bool Raycast(in Vector2 screenPoint, out PointerHit hit)
    {
        ui.Engine.CheckThread();
        var canvases = ui.Canvases;
        // Canvases ascend by sort order, then registration: with orders 0, 0, 5, the 5 is tried
        // first, then the later-registered 0.
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsScreenSpace)
            {
                continue;
            }

            canvas.GetGraphics(_graphics);
            for (int i = _graphics.Count - 1; i >= 0; i--)
            {
                var g = _graphics[i];
                // A graphic that is no raycast target, as a TextLabel is by default, lets the
                // point through to what lies beneath.
                if (g.RaycastTarget && RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, screenPoint))
                {
                    _graphics.Clear();
                    hit = new PointerHit(g, canvas, screenPoint, 0f, g.Transform.Position);
                    return true;
                }
            }
        }

        _graphics.Clear();
        hit = default;
        return false;
    }
}
