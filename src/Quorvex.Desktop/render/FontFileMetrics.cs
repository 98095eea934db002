using Raylib_cs;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Render;

/// <summary>
/// The real fonts' metrics read from the font files without a window (raylib rasterises the glyphs on the CPU), so
/// text laid out without a window breaks exactly where the window's does.
/// </summary>
public sealed class FontFileMetrics(string folder) : ITextMetrics
{
    private readonly byte[] regular = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Regular.ttf"));
    private readonly byte[] bold = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Bold.ttf"));
    private readonly GlyphMetrics[] metrics = new GlyphMetrics[TypeScale.StyleCount];
    private readonly int[] sizes = new int[TypeScale.StyleCount];

    public int Generation { get; private set; }

    public GlyphMetrics this[TextStyle style] => metrics[(int)style];

    public void Fit(Viewport viewport)
    {
        // Asked every frame: a plain loop, so keeping the sizes allocates nothing.
        var same = Generation > 0;
        for (var i = 0; i < sizes.Length && same; i++)
        {
            same = sizes[i] == viewport.PixelSize(TypeScale.SizeOf((TextStyle)i));
        }
        if (same)
        {
            return;
        }
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = viewport.PixelSize(TypeScale.SizeOf((TextStyle)i));
            metrics[i] = Read(TypeScale.IsBold((TextStyle)i) ? bold : regular, sizes[i]);
        }
        Generation++;
    }

    /// <summary>
    /// How tall a capital stands at <paramref name="pixelSize"/>, as a person counts it on screen: the rows of the H's
    /// bitmap inked to a quarter or more (fainter edge rows read as background).
    /// </summary>
    public static unsafe int CapHeight(byte[] file, int pixelSize)
    {
        var h = (int)'H';
        GlyphInfo* glyph;
        fixed (byte* data = file)
        {
            glyph = Raylib.LoadFontData(data, file.Length, pixelSize, &h, 1, FontType.Default);
        }
        if (glyph is null)
        {
            throw new InvalidOperationException($"The font could not be read at {pixelSize} px.");
        }
        try
        {
            var image = glyph->Image;
            var pixels = (byte*)image.Data;
            var rows = 0;
            for (var y = 0; y < image.Height; y++)
            {
                var ink = 0;
                for (var x = 0; x < image.Width; x++)
                {
                    ink = Math.Max(ink, pixels[y * image.Width + x]);
                }
                rows += ink >= 64 ? 1 : 0;
            }
            return rows;
        }
        finally
        {
            Raylib.UnloadFontData(glyph, 1);
        }
    }

    /// <summary>The metrics of one font file at one pixel size.</summary>
    public static unsafe GlyphMetrics Read(byte[] file, int pixelSize)
    {
        var points = FontCoverage.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = points)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixelSize, codepoints, points.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            throw new InvalidOperationException($"The font could not be read at {pixelSize} px.");
        }
        try
        {
            var advances = new float[points.Length];
            var present = new bool[points.Length];
            var capMiddle = pixelSize * 0.5f;
            for (var i = 0; i < points.Length; i++)
            {
                var glyph = glyphs[i];
                advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
                present[i] = glyph.Image.Width > 0 || glyph.AdvanceX > 0;
                if (glyph.Value == 'H')
                {
                    capMiddle = glyph.OffsetY + glyph.Image.Height / 2f;
                }
            }
            return new GlyphMetrics(pixelSize, points, advances, present, capMiddle);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, points.Length);
        }
    }
}
