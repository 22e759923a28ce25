using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Engine;
using Transform = HalvoCompanion.Platform.Engine.Transform;
using HalvoCompanion.Platform.UI;
using Raylib_cs;

namespace HalvoCompanion.Desktop.UI;

/// <summary>
/// A world canvas drawn flat into a texture of about the pixel size the cameras see it at, so its text is
/// rasterised at the size it appears, not at its canvas-unit size and then shrunk. The texture holds
/// premultiplied colour, ready to be laid over the scene.
/// </summary>
internal sealed class WorldCanvasSurface : IDisposable
{
    /// <summary>Texture widths grow and shrink in these steps, so small head movements keep the same texture and atlases.</summary>
    public const int SizeStep = 32;

    public const int MaxSize = 2048;

    // Below this width the steps stay at SizeStep.
    private const int FineStepsBelow = 256;

    private static readonly Color Clear = new(0, 0, 0, 0);

    private RenderTexture2D _target;
    private bool _loaded;

    // The canvas's content version when the texture was last drawn: while it holds and the size stays, the picture does too.
    private long _drawnVersion = -1;
    private int _levels;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Texture pixels per canvas unit of the last drawing.</summary>
    public float PixelsPerUnit { get; private set; }

    public Texture2D Texture => _target.Texture;

    /// <summary>Whether it holds a drawing of this frame (a canvas no camera sees is not drawn).</summary>
    public bool IsDrawn { get; set; }

    /// <summary>Goes up each time the texture is drawn again, so a view laying it on knows its picture changed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The texture size for a canvas of <paramref name="units"/> seen at <paramref name="pixelsPerUnit"/>: whole steps, at
    /// most <see cref="MaxSize"/>. Above 256 pixels a step is a quarter of the width's octave, so a canvas growing across a
    /// turning view (its far edge stretching toward the view's side) is drawn again a few times, not every few frames.
    /// </summary>
    public static (int Width, int Height) SizeFor(Vector2 units, float pixelsPerUnit)
    {
        float wanted = units.X * pixelsPerUnit;
        int step = StepFor(wanted);
        int width = Math.Clamp((int)MathF.Ceiling(wanted / step) * step, SizeStep, MaxSize);
        if (units.Y * width / units.X > MaxSize)
        {
            width = Math.Max(SizeStep, (int)MathF.Floor(MaxSize * units.X / units.Y / SizeStep) * SizeStep);
        }

        int height = Math.Clamp((int)MathF.Ceiling(units.Y * width / units.X), 1, MaxSize);
        return (width, height);
    }

    // A quarter of the octave [2^k, 2^(k+1)) the width lies in, which is the next power of two above it over eight.
    private static int StepFor(float width) =>
        width < FineStepsBelow ? SizeStep : (int)BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(width) + 1) / 8;

    /// <summary>
    /// The most pixels per canvas unit among the passes that see the canvas (in view and on a layer of the
    /// camera's culling mask), 0 when none does. A canvas
    /// reaching from in front of a camera to behind it is as close as it gets: it is drawn at the largest size.
    /// </summary>
    public static float ProjectedPixelsPerUnit(Canvas canvas, IReadOnlyList<WorldPass> passes) => ProjectedPixelsPerUnit(canvas, passes, out _);

    /// <summary>
    /// As <see cref="ProjectedPixelsPerUnit(Canvas, IReadOnlyList{WorldPass})"/>, with the fewest pixels per
    /// canvas unit any of those passes sees it at along any edge in <paramref name="least"/> (0 when a pass
    /// sees it reach behind the camera: no bound then).
    /// </summary>
    public static float ProjectedPixelsPerUnit(Canvas canvas, IReadOnlyList<WorldPass> passes, out float least)
    {
        least = float.MaxValue;
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);
        var units = canvas.RectTransform.Rect.Size;
        if (!(units.X > 0f) || !(units.Y > 0f))
        {
            least = 0f;
            return 0f;
        }

        Span<Vector2> pixels = stackalloc Vector2[4];
        float best = 0f;
        for (int p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            if (!pass.Camera.Sees(canvas.SceneObject))
            {
                continue;
            }

            int behind = 0;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                behind += pass.TryProject(corners[i], out pixels[i]) ? 0 : 1;
                min = Vector2.Min(min, pixels[i]);
                max = Vector2.Max(max, pixels[i]);
            }

            if (behind == 4)
            {
                continue;
            }

            if (behind > 0)
            {
                best = MathF.Max(best, MaxSize / MathF.Min(units.X, units.Y));
                least = 0f;
                continue;
            }

            if (max.X < 0f || max.Y < 0f || min.X > pass.Width || min.Y > pass.Height)
            {
                continue;
            }

            // Corners run bottom-left, top-left, top-right, bottom-right: edges 1-2 and 0-3 span the width.
            float across = MathF.Max(Vector2.Distance(pixels[1], pixels[2]), Vector2.Distance(pixels[0], pixels[3])) / units.X;
            float down = MathF.Max(Vector2.Distance(pixels[0], pixels[1]), Vector2.Distance(pixels[3], pixels[2])) / units.Y;
            best = MathF.Max(best, MathF.Max(across, down));
            // Seen at a slant, the far corner is where a unit looks smallest: measured there, a step along each edge.
            for (int i = 0; i < 4; i++)
            {
                least = MathF.Min(least, LocalPixelsPerUnit(pass, corners, pixels[i], i, AcrossFrom[i], units.X));
                least = MathF.Min(least, LocalPixelsPerUnit(pass, corners, pixels[i], i, DownFrom[i], units.Y));
            }
        }

        if (best == 0f)
        {
            least = 0f;
        }

        return best;
    }

    /// <summary>
    /// Draws the canvas's graphics into the texture, resized first when <paramref name="pixelsPerUnit"/> calls
    /// for another size; keeps the last drawing when neither the size nor the canvas's content <paramref name="version"/> changed
    /// (the drawing is in the canvas's own plane, so moving the canvas in the world does not change it).
    /// </summary>
    public void Draw(Canvas canvas, float pixelsPerUnit, float leastPixelsPerUnit, long version, TextRenderer text, List<Graphic> graphics)
    {
        var rect = canvas.RectTransform.Rect;
        var (width, height) = SizeFor(rect.Size, pixelsPerUnit);
        Resize(width, height);
        float scale = width / rect.Width;
        int levels = LevelsFor(scale, leastPixelsPerUnit);
        if (version == _drawnVersion)
        {
            IsDrawn = true;
            if (levels > _levels)
            {
                // Seen smaller than before: the picture holds, its copies must reach further down.
                MipmapSampling.Regenerate(ref _target.Texture, levels);
                _levels = levels;
                Version++;
            }

            return;
        }

        PixelsPerUnit = scale;

        // Canvas units (y up, from the rectangle's corner) to texture pixels (y down, from the top-left).
        var canvasToTexture = Matrix4x4.CreateTranslation(-rect.X, -(rect.Y + rect.Height), 0f) * Matrix4x4.CreateScale(scale, -scale, 1f);

        Version++;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Clear);
        // Colour blends as usual, coverage adds up: the texture ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        canvas.GetGraphics(graphics);
        for (int i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            var r = graphic.RectTransform.Rect;
            var toTexture = InCanvas(graphic.Transform, canvas.Transform) * canvasToTexture;
            var corner = Flat(Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), toTexture));
            var across = Flat(Vector3.TransformNormal(Vector3.UnitX, toTexture));
            var down = Flat(Vector3.TransformNormal(-Vector3.UnitY, toTexture));
            float unit = across.Length();
            float downUnit = down.Length();
            if (!(unit > 0f) || !(downUnit > 0f))
            {
                continue;
            }

            // Drawn in texture pixels, turned as the element is and started on a whole pixel, so text stays sharp.
            var place = new Matrix4x4(
                across.X / unit, across.Y / unit, 0f, 0f,
                down.X / downUnit, down.Y / downUnit, 0f, 0f,
                0f, 0f, 1f, 0f,
                MathF.Round(corner.X), MathF.Round(corner.Y), 0f, 1f);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(RaylibSpace.ForRaylib(place));
            CanvasPainter.Paint(graphic, new Rectangle(0f, 0f, r.Width * unit, r.Height * downUnit), unit, text);
            Rlgl.PopMatrix();
        }

        graphics.Clear();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        MipmapSampling.Regenerate(ref _target.Texture, levels);
        _levels = levels;
        IsDrawn = true;
        _drawnVersion = version;
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadRenderTexture(_target);
            _loaded = false;
        }
    }

    // For each corner (bottom-left, top-left, top-right, bottom-right) its neighbour along the width and along the height.
    private static ReadOnlySpan<int> AcrossFrom => [3, 2, 1, 0];

    private static ReadOnlySpan<int> DownFrom => [1, 0, 3, 2];

    private const float LocalStep = 1f / 64f;

    private static float LocalPixelsPerUnit(in WorldPass pass, ReadOnlySpan<Vector3> corners, Vector2 at, int from, int to, float units)
    {
        if (!pass.TryProject(Vector3.Lerp(corners[from], corners[to], LocalStep), out var step))
        {
            return 0f;
        }

        return Vector2.Distance(at, step) / (units * LocalStep);
    }

    /// <summary>
    /// The halved copies a texture of <paramref name="texturePerUnit"/> pixels per unit needs when seen at
    /// no fewer than <paramref name="leastPerUnit"/>: down to the copy the sampler reaches, with room for
    /// samplers that estimate their footprint up to √2 too large.
    /// </summary>
    internal static int LevelsFor(float texturePerUnit, float leastPerUnit)
    {
        if (!(leastPerUnit > 0f) || !(texturePerUnit > 0f))
        {
            return int.MaxValue;
        }

        return Math.Max(0, (int)MathF.Ceiling(MathF.Log2(texturePerUnit * FootprintMargin / leastPerUnit)));
    }

    private const float FootprintMargin = 1.5f;

    /// <summary>
    /// An element's placement in its canvas's plane, from the local values below the canvas: the same bits
    /// wherever the canvas is in the world, so a kept picture is the one drawing it now would give.
    /// </summary>
    private static Matrix4x4 InCanvas(Transform element, Transform canvas)
    {
        var placement = Matrix4x4.Identity;
        for (var t = element; t is not null && t != canvas; t = t.Parent)
        {
            placement *= Geometry.TranslationRotationScale(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }

        return placement;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Resize(int width, int height)
    {
        if (_loaded && width == Width && height == Height)
        {
            return;
        }

        Dispose();
        _drawnVersion = -1;
        // Sized for the camera that sees it largest: others, and a slant, shrink it (mipmaps after each drawing).
        _target = Raylib.LoadRenderTexture(width, height);
        _loaded = true;
        Width = width;
        Height = height;
    }
}
