using System.Runtime.InteropServices;
using Raylib_cs;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Render;

/// <summary>
/// The scene's fonts: one per <see cref="TextStyle"/>, holding the code points of <see cref="FontCoverage"/> at the
/// pixel size of the current scale. Nothing is rasterised until a text asks: a style's metrics read its glyphs one
/// page at a time, on the first code point of the page, and its atlas is packed when it is first drawn and again
/// after a new page joined. A new scale drops them all. A code point outside the set, or missing from the font
/// file, draws as '?'.
/// </summary>
internal sealed class FontSet : ITextMetrics, IDisposable
{
    /// <summary>The transparent border raylib leaves around each glyph in an atlas.</summary>
    private const int GlyphPadding = 4;

    private readonly byte[] regular;
    private readonly byte[] bold;
    private readonly StyleFont[] styles = new StyleFont[TypeScale.StyleCount];
    private readonly bool drawing;

    /// <param name="drawing">False for metrics alone, with no window to hold atlases (tests).</param>
    public FontSet(string folder, bool drawing = true)
    {
        // Read here and handed over as bytes, so no file path ever goes through the native string marshalling.
        regular = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Regular.ttf"));
        bold = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Bold.ttf"));
        this.drawing = drawing;
        for (var i = 0; i < styles.Length; i++)
        {
            styles[i] = new StyleFont();
        }
    }

    /// <summary>Rises whenever the scale changes the pixel sizes, so laid-out text knows its advances are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>The style's font to draw with; packs its atlas first if it has none or a page joined since.</summary>
    public ref Font Font(TextStyle style)
    {
        var font = Ensure(style);
        if (font.AtlasStale)
        {
            Pack(font);
        }
        return ref font.Font;
    }

    public GlyphMetrics this[TextStyle style] => Ensure(style).Metrics!;

    /// <summary>Which pages of <paramref name="style"/> are rasterised (bit n for page n), and whether its atlas is packed.</summary>
    public (int Pages, bool Packed) State(TextStyle style)
    {
        var font = styles[(int)style];
        var pages = 0;
        for (var p = 0; p < font.Pages.Length; p++)
        {
            pages |= font.Pages[p] == 0 ? 0 : 1 << p;
        }
        return (pages, font.Font.Texture.Id != 0);
    }

    /// <summary>Takes the pixel sizes of <paramref name="viewport"/>; at new sizes every font is dropped, to load again on use.</summary>
    public void Fit(Viewport viewport)
    {
        var same = Generation > 0;
        for (var i = 0; i < TypeScale.StyleCount && same; i++)
        {
            same = styles[i].Size == viewport.PixelSize(TypeScale.SizeOf((TextStyle)i));
        }
        if (same)
        {
            return;
        }
        Unload();
        for (var i = 0; i < TypeScale.StyleCount; i++)
        {
            styles[i].Size = viewport.PixelSize(TypeScale.SizeOf((TextStyle)i));
        }
        Generation++;
    }

    public void Dispose() => Unload();

    private StyleFont Ensure(TextStyle style)
    {
        if (Generation == 0)
        {
            throw new InvalidOperationException("The fonts are asked for before they were fitted to a viewport.");
        }
        var font = styles[(int)style];
        if (font.Metrics is null)
        {
            ReadMetrics(style, font);
        }
        return font;
    }

    /// <summary>Reads page 0 into a style's metrics; apart from <see cref="Ensure"/>, where the page reader's closure would be allocated on every call.</summary>
    private unsafe void ReadMetrics(TextStyle style, StyleFont font)
    {
        var (advances, present, capMiddle) = (new float[FontCoverage.Codepoints.Length], new bool[FontCoverage.Codepoints.Length], font.Size * 0.5f);
        var glyphs = ReadPage(style, 0);
        var indices = FontCoverage.GlyphsOf(0);
        for (var k = 0; k < indices.Length; k++)
        {
            (advances[indices[k]], present[indices[k]]) = MetricsOf(glyphs[k]);
            if (glyphs[k].Value == 'H')
            {
                capMiddle = glyphs[k].OffsetY + glyphs[k].Image.Height / 2f;
            }
        }
        font.Metrics = new GlyphMetrics(font.Size, advances, present, capMiddle, page => ReadMore(style, page));
    }

    /// <summary>A page the text needs: its glyphs join the metrics now and the atlas at the next draw.</summary>
    private unsafe void ReadMore(TextStyle style, int page)
    {
        var glyphs = ReadPage(style, page);
        var count = FontCoverage.GlyphsOf(page).Length;
        var advances = new float[count];
        var present = new bool[count];
        for (var k = 0; k < count; k++)
        {
            (advances[k], present[k]) = MetricsOf(glyphs[k]);
        }
        styles[(int)style].Metrics!.Read(page, advances, present);
    }

    /// <summary>Rasterises one page of a style's glyphs (raylib's grey bitmaps, one byte a pixel, no atlas yet).</summary>
    private unsafe GlyphInfo* ReadPage(TextStyle style, int page)
    {
        var font = styles[(int)style];
        var file = TypeScale.IsBold(style) ? bold : regular;
        var points = FontCoverage.CodepointsOf(page);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = points)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, font.Size, codepoints, points.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            throw new InvalidOperationException($"The {(TypeScale.IsBold(style) ? "bold" : "regular")} font could not be loaded at {font.Size} px.");
        }
        font.Pages[page] = (nint)glyphs;
        font.AtlasStale = true;
        return glyphs;
    }

    /// <summary>
    /// Packs the read pages into one atlas the way raylib's own font loading does, and lays the glyphs and their
    /// rectangles out in <see cref="FontCoverage"/>'s order, so a text's glyph indices stay valid as pages join.
    /// </summary>
    private unsafe void Pack(StyleFont font)
    {
        if (!drawing)
        {
            font.AtlasStale = false;
            return;
        }
        var total = FontCoverage.Codepoints.Length;
        if (font.Font.Glyphs is null)
        {
            font.Font = new Font
            {
                BaseSize = font.Size,
                GlyphCount = total,
                GlyphPadding = GlyphPadding,
                Glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)total, (nuint)sizeof(GlyphInfo)),
                Recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)total, (nuint)sizeof(Rectangle)),
            };
        }
        var count = 0;
        for (var p = 0; p < font.Pages.Length; p++)
        {
            count += font.Pages[p] == 0 ? 0 : FontCoverage.GlyphsOf(p).Length;
        }
        var read = (GlyphInfo*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(GlyphInfo));
        var index = new int[count];
        try
        {
            var n = 0;
            for (var p = 0; p < font.Pages.Length; p++)
            {
                if (font.Pages[p] is not 0 and var page)
                {
                    var glyphs = FontCoverage.GlyphsOf(p);
                    for (var k = 0; k < glyphs.Length; k++, n++)
                    {
                        read[n] = ((GlyphInfo*)page)[k];
                        index[n] = glyphs[k];
                    }
                }
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(read, &recs, count, font.Size, GlyphPadding, 0);
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            if (font.Font.Texture.Id != 0)
            {
                // Glyphs already queued this frame still sample the old atlas: draw them before it goes.
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadTexture(font.Font.Texture);
            }
            font.Font.Texture = texture;
            for (var k = 0; k < count; k++)
            {
                // The bitmaps stay with their page; the drawing font needs only the offsets and advances.
                font.Font.Glyphs[index[k]] = read[k] with { Image = default };
                font.Font.Recs[index[k]] = recs[k];
            }
            Raylib.MemFree(recs);
        }
        finally
        {
            NativeMemory.Free(read);
        }
        font.AtlasStale = false;
    }

    private unsafe void Unload()
    {
        foreach (var font in styles)
        {
            if (font.Font.Texture.Id != 0)
            {
                Raylib.UnloadTexture(font.Font.Texture);
            }
            NativeMemory.Free(font.Font.Glyphs);
            NativeMemory.Free(font.Font.Recs);
            font.Font = default;
            for (var p = 0; p < font.Pages.Length; p++)
            {
                if (font.Pages[p] != 0)
                {
                    Raylib.UnloadFontData((GlyphInfo*)font.Pages[p], FontCoverage.GlyphsOf(p).Length);
                    font.Pages[p] = 0;
                }
            }
            font.Metrics = null;
            font.AtlasStale = false;
        }
    }

    /// <summary>A glyph's advance and whether the font file holds it; a code point it lacks comes back empty and shows the replacement.</summary>
    private static (float Advance, bool Present) MetricsOf(in GlyphInfo glyph) =>
        (glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width, glyph.Image.Width > 0 || glyph.AdvanceX > 0);

    /// <summary>One style at the current size: its metrics, its rasterised pages and its drawing font.</summary>
    private sealed class StyleFont
    {
        public readonly nint[] Pages = new nint[FontCoverage.PageCount];
        public int Size;
        public GlyphMetrics? Metrics;
        public Font Font;
        public bool AtlasStale;
    }
}
