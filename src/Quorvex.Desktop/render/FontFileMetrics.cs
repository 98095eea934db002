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
