using System.Runtime.InteropServices;
using Raylib_cs;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Render;

/// <summary>
/// The scene's fonts: one per weight and pixel size the styles of <see cref="TextStyle"/> come to at the current
/// scale (styles of the same weight and size share one), holding the code points of <see cref="FontCoverage"/>.
/// Nothing is rasterised until a text asks: a font's metrics read its glyphs one page at a time, on the first code
/// point of the page, and its atlas holds only the glyphs texts were laid out with, packed when it is first drawn and
/// again after one more joined. A new scale drops them all. A code point outside the set, or missing from the font
/// file, draws as '?'.
/// </summary>
internal sealed class FontSet : ITextMetrics, IDisposable
{
    /// <summary>The transparent border raylib leaves around each glyph in an atlas.</summary>
    private const int GlyphPadding = 4;

    private readonly byte[] regular;
    private readonly byte[] bold;
    private readonly StyleFont[] styles = new StyleFont[TypeScale.StyleCount];
    private readonly List<StyleFont> faces = [];
    private readonly bool drawing;

    /// <param name="drawing">False for metrics alone, with no window to hold atlases (tests).</param>
    public FontSet(string folder, bool drawing = true)
    {
        // Read here and handed over as bytes, so no file path ever goes through the native string marshalling.
        regular = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Regular.ttf"));
        bold = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Bold.ttf"));
        this.drawing = drawing;
    }

    /// <summary>Rises whenever the scale changes the pixel sizes, so laid-out text knows its advances are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>The style's font to draw with; packs its atlas first if it has none or a page joined since.</summary>
    public ref Font Font(TextStyle style)
    {
        var font = Ensure(style);
        if (font.AtlasStale || font.Packed != font.Metrics!.DrawnCount)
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
        if (font is null)
        {
            return (0, false);
        }
        var pages = 0;
        for (var p = 0; p < font.Pages.Length; p++)
        {
            pages |= font.Pages[p] == 0 ? 0 : 1 << p;
        }
        return (pages, font.Font.Texture.Id != 0);
    }

    /// <summary>How many fonts the styles come to at the current scale.</summary>
    public int FaceCount => faces.Count;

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
        faces.Clear();
        for (var i = 0; i < TypeScale.StyleCount; i++)
        {
            var (size, bold) = (viewport.PixelSize(TypeScale.SizeOf((TextStyle)i)), TypeScale.IsBold((TextStyle)i));
            var face = faces.Find(f => f.Size == size && f.Bold == bold);
            if (face is null)
            {
                face = new StyleFont { Size = size, Bold = bold };
                faces.Add(face);
            }
            styles[i] = face;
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
            font.Packed = font.Metrics!.DrawnCount;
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
        var metrics = font.Metrics!;
        var count = 0;
        for (var p = 0; p < font.Pages.Length; p++)
        {
            if (font.Pages[p] != 0)
            {
                foreach (var glyph in FontCoverage.GlyphsOf(p))
                {
                    count += metrics.IsDrawn(glyph) ? 1 : 0;
                }
            }
        }
        // Native, not managed: a glyph first laid out while the game runs repacks inside a frame.
        var read = (GlyphInfo*)NativeMemory.Alloc((nuint)Math.Max(1, count), (nuint)sizeof(GlyphInfo));
        var index = (int*)NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(int));
        try
        {
            var n = 0;
            for (var p = 0; p < font.Pages.Length; p++)
            {
                if (font.Pages[p] is not 0 and var page)
                {
                    var glyphs = FontCoverage.GlyphsOf(p);
                    for (var k = 0; k < glyphs.Length; k++)
                    {
                        if (metrics.IsDrawn(glyphs[k]))
                        {
                            read[n] = ((GlyphInfo*)page)[k];
                            index[n++] = glyphs[k];
                        }
                    }
                }
            }
            var recs = (Rectangle*)NativeMemory.Alloc((nuint)Math.Max(1, count), (nuint)sizeof(Rectangle));
            var texture = PackAtlas(read, recs, count);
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
            NativeMemory.Free(recs);
        }
        finally
        {
            NativeMemory.Free(read);
            NativeMemory.Free(index);
        }
        font.AtlasStale = false;
        font.Packed = metrics.DrawnCount;
    }

    /// <summary>
    /// Lays <paramref name="count"/> glyph bitmaps out on shelves, each in a cell with <see cref="GlyphPadding"/> clear
    /// pixels around it, in an atlas as wide as the power of two that holds their area in a square and only as tall as
    /// the shelves reach; uploads it white with the glyphs' coverage as alpha and writes each glyph's place to
    /// <paramref name="recs"/>. raylib's own packer takes a square of a guessed size, mostly empty for a few glyphs.
    /// </summary>
    private static unsafe Texture2D PackAtlas(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        long area = 0;
        var widest = 1;
        for (var k = 0; k < count; k++)
        {
            var (w, h) = (glyphs[k].Image.Width + 2 * GlyphPadding, glyphs[k].Image.Height + 2 * GlyphPadding);
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        var width = Math.Max(widest, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(area))));
        var (x, y, shelf) = (0, 0, 0);
        for (var k = 0; k < count; k++)
        {
            var (w, h) = (glyphs[k].Image.Width + 2 * GlyphPadding, glyphs[k].Image.Height + 2 * GlyphPadding);
            if (x + w > width)
            {
                (x, y, shelf) = (0, y + shelf, 0);
            }
            recs[k] = new Rectangle(x + GlyphPadding, y + GlyphPadding, glyphs[k].Image.Width, glyphs[k].Image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = Math.Max(1, y + shelf);
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)(width * height * 2));
        try
        {
            for (var i = 0; i < width * height; i++)
            {
                pixels[2 * i] = 255;
            }
            for (var k = 0; k < count; k++)
            {
                var image = glyphs[k].Image;
                var source = (byte*)image.Data;
                var (left, top) = ((int)recs[k].X, (int)recs[k].Y);
                for (var row = 0; row < image.Height; row++)
                {
                    for (var column = 0; column < image.Width; column++)
                    {
                        pixels[2 * ((top + row) * width + left + column) + 1] = source[row * image.Width + column];
                    }
                }
            }
            var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    private unsafe void Unload()
    {
        foreach (var font in faces)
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
            font.Packed = 0;
        }
    }

    /// <summary>A glyph's advance and whether the font file holds it; a code point it lacks comes back empty and shows the replacement.</summary>
    private static (float Advance, bool Present) MetricsOf(in GlyphInfo glyph) =>
        (glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width, glyph.Image.Width > 0 || glyph.AdvanceX > 0);

    /// <summary>One weight at one size, for every style that comes to it: its metrics, its rasterised pages and its drawing font.</summary>
    private sealed class StyleFont
    {
        public readonly nint[] Pages = new nint[FontCoverage.PageCount];
        public int Size;
        public bool Bold;
        public GlyphMetrics? Metrics;
        public Font Font;
        public bool AtlasStale;

        /// <summary>How many of the metrics' drawn glyphs the atlas holds.</summary>
        public int Packed;
    }
}
