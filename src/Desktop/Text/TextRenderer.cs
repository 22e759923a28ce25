using System.Numerics;
using System.Text;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Text;

/// <summary>
/// Draws text with the system's fonts, falling back glyph by glyph: each character is drawn with the
/// first face that has it (a Latin face, then one with Japanese). Glyph atlases are built per face and
/// pixel size with the characters seen so far, and rebuilt only when new characters show up, so drawing
/// known text allocates nothing. A character no face has is left out rather than drawn as a box.
/// Each character met at a pixel size is looked up once: its face, atlas and quad are kept in a table
/// per size (an array for Latin, a dictionary beyond), so drawing known text is one table read per glyph.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int NoFace = -1;
    private const int TabSpaces = 4;

    private readonly Task<List<FontFace>> _found;
    private readonly Dictionary<int, int> _faceOf = [];
    private readonly Dictionary<(int Face, int Size), Atlas> _atlases = [];
    private readonly List<Atlas> _dirty = [];
    private readonly Dictionary<int, GlyphTable> _tables = [];
    private List<FontFace>? _faces;
    private GlyphTable? _lastTable;
    private bool _warnedMissing;

    private TextRenderer(Task<List<FontFace>> found)
    {
        _found = found;
    }

    public IReadOnlyList<FontFace> Faces => Found;

    // Taken once, when first needed: a renderer made while the fonts are still being read waits for them only then.
    private List<FontFace> Found => _faces ?? WaitForFaces();

    /// <summary>Finds the fonts through fontconfig; logs a warning once when none covers Japanese. Needs an open window.</summary>
    public static TextRenderer Create() => Create(FontFinder.FindFaces());

    /// <summary>Draws with these faces, in this fallback order.</summary>
    public static TextRenderer Create(List<FontFace> faces)
    {
        var text = new TextRenderer(Task.FromResult(faces));
        text.WaitForFaces();
        return text;
    }

    /// <summary>Draws with the faces <paramref name="found"/> gives once it is done; the panels can be made before.</summary>
    public static TextRenderer Create(Task<List<FontFace>> found) => new(found);

    /// <summary>Takes the faces, waiting for them if they are still being read; warns once when they lack Latin or Japanese.</summary>
    public List<FontFace> WaitForFaces()
    {
        if (_faces is { } taken)
        {
            return taken;
        }

        var faces = _found.GetAwaiter().GetResult();
        if (faces.Count == 0)
        {
            Log.Warning("No font was found through fontconfig (fc-match); text is drawn with the window library's built-in font, Latin letters only.");
        }
        else if (!FontFinder.CoversJapanese(faces))
        {
            Log.Warning("No font with Japanese characters was found (install fonts-noto-cjk); Japanese text will be missing.");
        }

        _faces = faces;
        return faces;
    }

    /// <summary>The height of one line of text at <paramref name="size"/> pixels.</summary>
    public static float LineHeight(float size) => MathF.Ceiling(size * 1.25f);

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>; '\n' starts a new line.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        int pixels = PixelSize(size);
        var table = Prepare(text, pixels);
        // The pen starts on a whole pixel and moves by whole-pixel advances, so every glyph lands on the same
        // pixel grid; rounding each glyph's own fractional position instead rounds halves to even, which
        // shifts alternate glyphs by a pixel and opens or closes the gaps between letters.
        float left = Snap(position.X);
        float x = left;
        float y = Snap(position.Y);
        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                x = left;
                y += LineHeight(pixels);
                continue;
            }

            if (cp == '\t')
            {
                x += TabSpaces * table.SpaceWidth;
                continue;
            }

            ref readonly var glyph = ref table.Get(cp);
            if (!glyph.Drawable)
            {
                continue;
            }

            if (cp != ' ')
            {
                // The quad the window library would draw for the codepoint, in its own order of operations.
                float gx = Snap(x);
                float gy = Snap(y + glyph.Dy);
                var destination = new Rectangle(
                    gx + glyph.OffsetX - glyph.Padding,
                    gy + glyph.OffsetY - glyph.Padding,
                    glyph.Source.Width * glyph.Scale,
                    glyph.Source.Height * glyph.Scale);
                Raylib.DrawTexturePro(glyph.Texture, glyph.Source, destination, Vector2.Zero, 0f, color);
            }

            x += glyph.Advance;
        }
    }

    /// <summary>The width of the widest line and the height of all lines.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        int pixels = PixelSize(size);
        var table = Prepare(text, pixels);
        float width = 0f;
        float line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }

            if (cp == '\t')
            {
                line += TabSpaces * table.SpaceWidth;
            }
            else
            {
                ref readonly var glyph = ref table.Get(cp);
                if (glyph.Drawable)
                {
                    line += glyph.Advance;
                }
            }
        }

        return new Vector2(MathF.Max(width, line), lines * LineHeight(pixels));
    }

    /// <summary>Whether some face has a glyph for every character of <paramref name="text"/>.</summary>
    public bool CanDraw(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            if (cp >= ' ' && FaceOf(cp) == NoFace && !(Found.Count == 0 && cp is >= 32 and < 127))
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Unload();
        }

        _atlases.Clear();
    }

    private float SpaceWidth(int pixels) => TryGlyph(' ', pixels, out var font, out int face)
        ? Advance(font, ' ', face == NoFace ? pixels : BakedSize(face, pixels))
        : pixels * 0.3f;

    private static float Snap(float v) => MathF.Floor(v + 0.5f);

    private static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 6, 200);

    // Fallback faces are rasterised at the size that gives their letters the first face's em.
    private int BakedSize(int face, int pixels) =>
        face == 0 ? pixels : Math.Max(1, (int)MathF.Round(pixels * Found[0].EmPerPixelSize / Found[face].EmPerPixelSize));

    private static int Next(ReadOnlySpan<char> text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
        {
            i += Math.Max(used, 1);
            return Rune.ReplacementChar.Value;
        }

        i += used;
        return rune.Value;
    }

    private static float Advance(Font font, int cp, int pixels)
    {
        float scale = font.BaseSize > 0 ? (float)pixels / font.BaseSize : 1f;
        var info = Raylib.GetGlyphInfo(font, cp);
        float advance = info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
        return advance * scale;
    }

    private int FaceOf(int cp)
    {
        if (_faceOf.TryGetValue(cp, out int face))
        {
            return face;
        }

        face = NoFace;
        for (int f = 0; f < Found.Count; f++)
        {
            if (Found[f].Covers(cp))
            {
                face = f;
                break;
            }
        }

        _faceOf[cp] = face;
        if (face == NoFace && Found.Count > 0 && cp > ' ' && !_warnedMissing)
        {
            _warnedMissing = true;
            Log.Warning($"No installed font has a glyph for U+{cp:X4}; such characters are left out.");
        }

        return face;
    }

    // Makes sure every character of the text is in its face's atlas at this size, rebuilding each changed atlas
    // once, and hands back the size's table. Text whose characters the table knows is ready as it is.
    private GlyphTable Prepare(ReadOnlySpan<char> text, int pixels)
    {
        var table = TableFor(pixels);
        if (Found.Count == 0 || table.KnowsAll(text))
        {
            return table;
        }

        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            int face = cp < ' ' ? NoFace : FaceOf(cp);
            if (face == NoFace)
            {
                continue;
            }

            var atlas = AtlasFor(face, pixels);
            if (atlas.Request(cp) && !_dirty.Contains(atlas))
            {
                _dirty.Add(atlas);
            }
        }

        if (_dirty.Count > 0)
        {
            // Glyphs drawn earlier in the frame still wait in the batch with the old atlas's texture id,
            // which the new atlas may take over: they must reach the target before it goes.
            Rlgl.DrawRenderBatchActive();
            foreach (var atlas in _dirty)
            {
                atlas.Rebuild();
            }

            _dirty.Clear();
            // A rebuilt atlas has a new texture and new places for its glyphs.
            foreach (var stale in _tables.Values)
            {
                stale.Clear();
            }
        }

        return table;
    }

    private GlyphTable TableFor(int pixels)
    {
        if (_lastTable is { } last && last.Pixels == pixels)
        {
            return last;
        }

        if (!_tables.TryGetValue(pixels, out var table))
        {
            table = new GlyphTable(this, pixels);
            _tables[pixels] = table;
        }

        _lastTable = table;
        return table;
    }

    // The slow path, once per character and size: the face, its atlas, and the glyph's quad in the atlas.
    private unsafe Glyph Resolve(int cp, int pixels)
    {
        if (!TryGlyph(cp, pixels, out var font, out int face))
        {
            return default;
        }

        int baked = face == NoFace ? pixels : BakedSize(face, pixels);
        float baseline = Found.Count > 0 ? Found[0].BaselineAt(pixels) : 0f;
        float dy = face == NoFace ? 0f : baseline - Found[face].BaselineAt(baked);
        float scale = (float)baked / font.BaseSize;
        int index = Raylib.GetGlyphIndex(font, cp);
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float padding = font.GlyphPadding;
        return new Glyph
        {
            Known = true,
            Drawable = true,
            Texture = font.Texture,
            Source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2f * padding), rec.Height + (2f * padding)),
            OffsetX = info.OffsetX * scale,
            OffsetY = info.OffsetY * scale,
            Padding = padding * scale,
            Scale = scale,
            Dy = dy,
            Advance = Advance(font, cp, baked),
        };
    }

    private Atlas AtlasFor(int face, int pixels)
    {
        if (!_atlases.TryGetValue((face, pixels), out var atlas))
        {
            atlas = new Atlas(Found[face], BakedSize(face, pixels));
            for (int cp = 32; cp < 127; cp++)
            {
                if (Found[face].Covers(cp))
                {
                    atlas.Request(cp);
                }
            }

            _atlases[(face, pixels)] = atlas;
            _dirty.Add(atlas);
        }

        return atlas;
    }

    private bool TryGlyph(int cp, int pixels, out Font font, out int face)
    {
        if (cp < ' ')
        {
            font = default;
            face = NoFace;
            return false;
        }

        if (Found.Count == 0)
        {
            font = Raylib.GetFontDefault();
            face = NoFace;
            return cp is >= 32 and < 127;
        }

        face = FaceOf(cp);
        if (face == NoFace)
        {
            font = default;
            return false;
        }

        font = AtlasFor(face, pixels).Font;
        return true;
    }

    /// <summary>A character at one pixel size: whether it is drawn, its quad in its atlas and its advance.</summary>
    private struct Glyph
    {
        public bool Known;
        public bool Drawable;
        public Texture2D Texture;
        public Rectangle Source;
        public float OffsetX;
        public float OffsetY;
        public float Padding;
        public float Scale;
        public float Dy;
        public float Advance;
    }

    /// <summary>The characters met at one pixel size: an array for the first 256 codepoints, a dictionary for the rest.</summary>
    private sealed class GlyphTable(TextRenderer owner, int pixels)
    {
        private const int Direct = 256;
        private readonly Glyph[] _direct = new Glyph[Direct];
        private readonly Dictionary<int, Glyph> _others = [];
        private float _spaceWidth = float.NaN;

        public int Pixels => pixels;

        public float SpaceWidth => float.IsNaN(_spaceWidth) ? _spaceWidth = owner.SpaceWidth(pixels) : _spaceWidth;

        public bool KnowsAll(ReadOnlySpan<char> text)
        {
            for (int i = 0; i < text.Length;)
            {
                int cp = Next(text, ref i);
                if (cp >= ' ' && !(cp < Direct ? _direct[cp].Known : _others.ContainsKey(cp)))
                {
                    return false;
                }
            }

            return true;
        }

        public ref readonly Glyph Get(int cp)
        {
            if (cp < Direct && cp >= 0)
            {
                ref var slot = ref _direct[cp];
                if (!slot.Known)
                {
                    slot = owner.Resolve(cp, pixels);
                    slot.Known = true;
                }

                return ref slot;
            }

            ref var other = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_others, cp, out bool exists);
            if (!exists)
            {
                other = owner.Resolve(cp, pixels);
                other.Known = true;
            }

            return ref other;
        }

        public void Clear()
        {
            Array.Clear(_direct);
            _others.Clear();
            _spaceWidth = float.NaN;
        }
    }

    private sealed class Atlas(FontFace face, int pixels)
    {
        private readonly HashSet<int> _codepoints = [];
        private bool _loaded;

        public Font Font { get; private set; }

        /// <summary>Adds a character; true when it was not there yet.</summary>
        public bool Request(int cp) => _codepoints.Add(cp);

        public void Rebuild()
        {
            Unload();
            int[] codepoints = [.. _codepoints];
            Font = Raylib.LoadFontFromMemory(".ttf", face.Data, pixels, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }

        public void Unload()
        {
            if (_loaded)
            {
                Raylib.UnloadFont(Font);
                _loaded = false;
            }
        }
    }
}
