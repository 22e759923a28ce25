using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// World rays against the world-space canvases: a canvas is hit where the ray meets its plane inside
/// its rectangle, on a layer of the ray's mask; the nearest canvas hit wins (at equal distance the one
/// drawn later), and on it the topmost element under the ray.
/// </summary>
public sealed class WorldRaycaster(UiSystem ui) : IPointerRaycaster<WorldRaycaster.Cast>
{
    private readonly List<Graphic> _graphics = [];

    // The last cast and its answer, good while neither the engine's objects (Engine.WorldVersion) nor
    // the canvases (UiSystem.Version) changed: a pointer's ray is cast by its interactor and again at
    // the UI events point, most often over a scene that stood still.
    private bool _lastValid;
    private Cast _lastCast;
    private long _lastWorldVersion;
    private long _lastUiVersion;
    private bool _lastFound;
    private PointerHit _lastHit;

    /// <summary>A ray and the layers it may hit.</summary>
    public readonly record struct Cast(PointerRay Ray, int LayerMask = Engine.LayerMask.Everything);

    public bool Raycast(in Cast cast, out PointerHit hit)
    {
        ui.Engine.CheckThread();
        long worldVersion = ui.Engine.WorldVersion;
        long uiVersion = ui.Version;
        if (_lastValid && _lastWorldVersion == worldVersion && _lastUiVersion == uiVersion && cast.LayerMask == _lastCast.LayerMask
            && Bits.Same(cast.Ray.Origin, _lastCast.Ray.Origin) && Bits.Same(cast.Ray.Direction, _lastCast.Ray.Direction))
        {
            hit = _lastHit;
            return _lastFound;
        }

        bool found = CastNow(cast, out hit);
        _lastValid = true;
        _lastCast = cast;
        _lastWorldVersion = worldVersion;
        _lastUiVersion = uiVersion;
        _lastFound = found;
        _lastHit = hit;
        return found;
    }

    private bool CastNow(in Cast cast, out PointerHit hit)
    {
        hit = default;
        bool found = false;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsScreenSpace || !LayerMask.Contains(cast.LayerMask, canvas.SceneObject.Layer)
                || !TryHitRect(cast.Ray, canvas.RectTransform, out float distance, out var canvasPoint)
                || (found && distance > hit.Distance))
            {
                continue;
            }

            if (TopmostOn(canvas, cast.Ray) is { } graphic)
            {
                hit = new PointerHit(graphic, canvas, canvasPoint, distance, cast.Ray.At(distance));
                found = true;
            }
        }

        return found;
    }

    /// <summary>Where the ray meets the rectangle's plane, in its local units from the pivot, inside the rectangle or not.</summary>
    public static bool PointOnPlane(PointerRay ray, RectTransform rect, out float distance, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        var transform = rect.Transform;
        if (!ray.HitPlane(transform.Position, transform.TransformDirection(Vector3.UnitZ), out distance))
        {
            return false;
        }

        var local = transform.InverseTransformPoint(ray.At(distance));
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y))
        {
            return false;
        }

        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Where the ray meets the rectangle, in its local units from the pivot; false when it misses the rectangle.</summary>
    public static bool TryHitRect(PointerRay ray, RectTransform rect, out float distance, out Vector2 localPoint) =>
        PointOnPlane(ray, rect, out distance, out localPoint) && rect.Rect.Contains(localPoint);

    private Graphic? TopmostOn(Canvas canvas, PointerRay ray)
    {
        canvas.GetGraphics(_graphics);
        Graphic? found = null;
        for (int i = _graphics.Count - 1; i >= 0 && found is null; i--)
        {
            var g = _graphics[i];
            if (g.RaycastTarget && TryHitRect(ray, g.RectTransform, out _, out _))
            {
                found = g;
            }
        }

        _graphics.Clear();
        return found;
    }
}
