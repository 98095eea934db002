using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>
/// The scene's fonts: one per <see cref="TextStyle"/>, all holding the code points of <see cref="FontCoverage"/>,
/// rasterised at the pixel size of the current scale and reloaded when it changes. Their glyph metrics are what the
/// scene lays text out with; a code point outside the set, or missing from the font file, draws as '?'.
/// </summary>
internal sealed unsafe class FontSet : ITextMetrics, IDisposable
{
    public const int StyleCount = 7;

    private static readonly (TextStyle Style, float Size, bool Bold)[] Styles =
    [
        (TextStyle.Caption, 16, false),
        (TextStyle.Small, 17, false),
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
    private readonly GlyphMetrics[] metrics = new GlyphMetrics[Styles.Length];

    public FontSet(string folder)
    {
        // Read here and handed over as bytes, so no file path ever goes through the native string marshalling.
        regular = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Regular.ttf"));
        bold = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Bold.ttf"));
    }

    /// <summary>Rises whenever the fonts are reloaded, so laid-out text knows its advances are stale.</summary>
    public int Generation { get; private set; }

    public bool Loaded => Generation > 0;

    public static float SizeOf(TextStyle style) => Styles[(int)style].Size;

    public static bool IsBold(TextStyle style) => Styles[(int)style].Bold;

    public ref Font Font(TextStyle style) => ref fonts[(int)style];

    public GlyphMetrics this[TextStyle style] => metrics[(int)style];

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
        var points = FontCoverage.Codepoints;
        for (var i = 0; i < Styles.Length; i++)
        {
            sizes[i] = viewport.PixelSize(Styles[i].Size);
            var font = Raylib.LoadFontFromMemory(".ttf", Styles[i].Bold ? bold : regular, sizes[i], points, points.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount != points.Length)
            {
                throw new InvalidOperationException($"The {(Styles[i].Bold ? "bold" : "regular")} font could not be loaded at {sizes[i]} px.");
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[i] = font;
            metrics[i] = MetricsOf(font, sizes[i]);
        }
        Generation++;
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

    /// <summary>The loaded font's own advances, in its glyph order (the order of the code points it was loaded with).</summary>
    private static GlyphMetrics MetricsOf(Font font, int size)
    {
        var points = new int[font.GlyphCount];
        var advances = new float[font.GlyphCount];
        var present = new bool[font.GlyphCount];
        var capMiddle = size * 0.5f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            points[i] = glyph.Value;
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            // A code point the font file lacks comes back as an empty glyph; it is left out so it shows the replacement.
            present[i] = font.Recs[i].Width > 0 || glyph.AdvanceX > 0;
            if (glyph.Value == 'H')
            {
                capMiddle = glyph.OffsetY + font.Recs[i].Height / 2;
            }
        }
        return new GlyphMetrics(size, points, advances, present, capMiddle);
    }
}
