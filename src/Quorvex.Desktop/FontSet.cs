using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>
/// The scene's fonts: one per <see cref="TextStyle"/>, all holding the same code points (Latin, Latin-1, Latin
/// Extended-A, Greek, Cyrillic), rasterised at the pixel size of the current scale and reloaded when it changes.
/// Any character outside the set, or missing from the font file, is drawn as '?'.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int Replacement = '?';

    private static readonly (TextStyle Style, float Size, bool Bold)[] Styles =
    [
        (TextStyle.Caption, 14, false),
        (TextStyle.Small, 16, false),
        (TextStyle.Body, 18, false),
        (TextStyle.Strong, 18, true),
        (TextStyle.Title, 22, true),
        (TextStyle.Heading, 28, true),
        (TextStyle.Huge, 46, true),
    ];

    private readonly byte[] regular;
    private readonly byte[] bold;
    private readonly Font[] fonts = new Font[Styles.Length];
    private readonly int[] sizes = new int[Styles.Length];
    private readonly float[] capMiddles = new float[Styles.Length];
    private readonly Dictionary<int, int> index = [];
    private int replacementIndex;

    public FontSet(string folder)
    {
        // Read here and handed over as bytes, so no file path ever goes through the native string marshalling.
        regular = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Regular.ttf"));
        bold = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Bold.ttf"));
    }

    /// <summary>The code points every font holds, '?' among them.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>Rises whenever the fonts are reloaded, so laid-out text knows its advances are stale.</summary>
    public int Generation { get; private set; }

    public bool Loaded => Generation > 0;

    public static float SizeOf(TextStyle style) => Styles[(int)style].Size;

    public ref Font this[TextStyle style] => ref fonts[(int)style];

    public int PixelSize(TextStyle style) => sizes[(int)style];

    /// <summary>Pixels from a line's top to the middle of its capitals, measured on the font's own 'H'.</summary>
    public float CapMiddle(TextStyle style) => capMiddles[(int)style];

    /// <summary>Loads every font for <paramref name="viewport"/> unless they already have its pixel sizes.</summary>
    public void Fit(Viewport viewport)
    {
        var same = Loaded;
        for (var i = 0; i < Styles.Length && same; i++)
        {
            same = sizes[i] == viewport.PixelSize(Styles[i].Size);
        }
        if (same)
        {
            return;
        }
        Unload();
        for (var i = 0; i < Styles.Length; i++)
        {
            sizes[i] = viewport.PixelSize(Styles[i].Size);
            var font = Raylib.LoadFontFromMemory(".ttf", Styles[i].Bold ? bold : regular, sizes[i], Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                throw new InvalidOperationException($"The {(Styles[i].Bold ? "bold" : "regular")} font could not be loaded at {sizes[i]} px.");
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[i] = font;
            capMiddles[i] = CapMiddleOf(font, sizes[i]);
        }
        BuildIndex(fonts[0]);
        Generation++;
    }

    /// <summary>The glyph to draw for a code point: its own, or the replacement when the fonts lack it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (index.TryGetValue(codepoint, out var i))
        {
            return i;
        }
        // Other spaces (the narrow one some cultures put before AM and PM, thin, ideographic) are drawn as a space, not as '?'.
        return System.Text.Rune.IsValid(codepoint) && System.Text.Rune.IsWhiteSpace(new System.Text.Rune(codepoint)) ? index[' '] : replacementIndex;
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        for (var i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].GlyphCount > 0)
            {
                Raylib.UnloadFont(fonts[i]);
            }
            fonts[i] = default;
        }
    }

    private static float CapMiddleOf(Font font, int size)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == 'H')
            {
                return font.Glyphs[i].OffsetY + font.Recs[i].Height / 2;
            }
        }
        return size * 0.5f;
    }

    private void BuildIndex(Font font)
    {
        index.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            if (glyph.Value == Replacement)
            {
                replacementIndex = i;
            }
            // A code point the font file lacks comes back as an empty glyph; leave it out so it shows the replacement.
            var empty = font.Recs[i].Width <= 0 && glyph.AdvanceX <= 0;
            if (!empty || glyph.Value == ' ')
            {
                index[glyph.Value] = i;
            }
        }
    }

    private static int[] BuildCodepoints()
    {
        var ranges = new (int First, int Last)[] { (0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F), (0x370, 0x3FF), (0x400, 0x4FF) };
        var points = new List<int>();
        foreach (var (first, last) in ranges)
        {
            for (var c = first; c <= last; c++)
            {
                points.Add(c);
            }
        }
        return [.. points];
    }
}
