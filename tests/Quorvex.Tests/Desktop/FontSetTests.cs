using Quorvex.Desktop.View;
using Quorvex.Desktop.Render;
using Quorvex.Desktop.Text;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Desktop;

/// <summary>The fonts' lazy loading, read without a window: which styles and pages rasterise when, and that the result lays text out like the whole font.</summary>
public sealed class FontSetTests
{
    /// <summary>
    /// The page constants are single bits of the mask State returns in Pages, so an expected set is
    /// their OR: Latin, LatinExtended and Greek together make 7.
    /// </summary>
    private const int Latin = 1 << 0;
    private const int LatinExtended = 1 << 1;
    private const int Greek = 1 << 2;
    private const int Cyrillic = 1 << 3;

    private static readonly Viewport Full = new(1, 0, 0);

    /// <summary>
    /// Fit comes before any style is indexed, because the metrics depend on the viewport's scale.
    /// The caller owns the set and disposes it.
    /// </summary>
    private static FontSet Fitted(Viewport viewport)
    {
        var fonts = new FontSet(SceneFonts.Folder, drawing: false);
        fonts.Fit(viewport);
        return fonts;
    }

    private static TextLayout Laid(string text, GlyphMetrics metrics)
    {
        var layout = new TextLayout();
        layout.Build(text, metrics);
        return layout;
    }

    [Fact]
    public void OnlyTheStylesAndPagesATextUsesAreRasterised()
    {
        using var fonts = Fitted(Full);
        Assert.All(Enum.GetValues<TextStyle>(), style => Assert.Equal((0, false), fonts.State(style)));

        Laid("Mining board", fonts[TextStyle.Body]);
        Laid("Zoë Łukasiewicz – Ω", fonts[TextStyle.Title]);
        Laid("Привет, мир…", fonts[TextStyle.Heading]);

        Assert.Equal(Latin, fonts.State(TextStyle.Body).Pages);
        Assert.Equal(Latin | LatinExtended | Greek, fonts.State(TextStyle.Title).Pages);
        Assert.Equal(Latin | Cyrillic, fonts.State(TextStyle.Heading).Pages);
        Assert.All([TextStyle.Strong, TextStyle.Huge], style => Assert.Equal(0, fonts.State(style).Pages));
    }

    /// <summary>Styles that come to the same weight and pixel size are one font, read once; another size or weight is a font of its own.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(1.07f)]
    public void StylesOfOneWeightAndSizeShareOneFont(float scale)
    {
        var viewport = new Viewport(scale, 0, 0);
        using var fonts = Fitted(viewport);
        Laid("Привет", fonts[TextStyle.Caption]);
        foreach (var style in Enum.GetValues<TextStyle>())
        {
            var same = TypeScale.IsBold(style) == TypeScale.IsBold(TextStyle.Caption)
                && viewport.PixelSize(TypeScale.SizeOf(style)) == viewport.PixelSize(TypeScale.SizeOf(TextStyle.Caption));
            Assert.Equal(same ? Latin | Cyrillic : 0, fonts.State(style).Pages);
            if (same)
            {
                Assert.Same(fonts[TextStyle.Caption], fonts[style]);
            }
        }
        Assert.Equal(Enum.GetValues<TextStyle>().Select(s => (TypeScale.IsBold(s), viewport.PixelSize(TypeScale.SizeOf(s)))).Distinct().Count(), fonts.FaceCount);
    }

    /// <summary>A font's atlas holds the glyphs its texts were laid out with (and '?' and '…', which a layout puts in by itself), not its whole page.</summary>
    [Fact]
    public void TheGlyphsATextWasLaidOutWithAreTheOnesToPack()
    {
        using var fonts = Fitted(Full);
        var metrics = fonts[TextStyle.Huge];
        Laid("0.01328 TRX", metrics);
        // Asking the metrics for a glyph would mark it: its place in the code points is its glyph.
        var drawn = FontCoverage.Codepoints.Where(c => metrics.IsDrawn(Array.IndexOf(FontCoverage.Codepoints, c))).Select(c => (char)c);
        Assert.Equal(".01238?RTX\u2026", string.Concat(drawn.Where(c => c != ' ').Order()));
        var count = metrics.DrawnCount;
        Laid("0.01329 TRX", metrics);
        Assert.Equal(count + 1, metrics.DrawnCount);
        Laid("0.01329 TRX", metrics);
        Assert.Equal(count + 1, metrics.DrawnCount);
    }

    [Fact]
    public void TheSameSizesKeepTheFontsNewSizesDropThem()
    {
        using var fonts = Fitted(Full);
        var generation = fonts.Generation;
        Laid("Ω", fonts[TextStyle.Body]);

        // Only the offset differs here, so the pixel sizes, the generation and the loaded pages
        // all stay. Halving the scale below changes the sizes, which clears the pages and raises
        // the generation by one.
        fonts.Fit(new Viewport(1, 30, 0));
        Assert.Equal(generation, fonts.Generation);
        Assert.Equal(Latin | Greek, fonts.State(TextStyle.Body).Pages);

        fonts.Fit(new Viewport(0.5f, 0, 0));
        Assert.Equal(generation + 1, fonts.Generation);
        Assert.Equal(0, fonts.State(TextStyle.Body).Pages);
        Assert.Equal(9, fonts[TextStyle.Body].PixelSize);
    }

    /// <summary>Glyph for glyph and pixel for pixel, a page read on demand lays text out as the font read whole.</summary>
    [Theory]
    [InlineData(TextStyle.Small, 1f)]
    [InlineData(TextStyle.Huge, 1f)]
    [InlineData(TextStyle.Title, 0.75f)]
    public void PagesReadOnDemandLayTextOutLikeTheWholeFont(TextStyle style, float scale)
    {
        const string text = "Zoë Łukasiewicz – Ω ≠ Пётр, 1 234,5 € → ∞ x² «ok»?";
        var viewport = new Viewport(scale, 0, 0);
        using var fonts = Fitted(viewport);
        // The size must be rounded by the same viewport as the paged fonts, or the two layouts
        // would differ by scale alone.
        var size = viewport.PixelSize(TypeScale.SizeOf(style));
        var file = File.ReadAllBytes(Path.Combine(SceneFonts.Folder, TypeScale.IsBold(style) ? "NotoSans-Bold.ttf" : "NotoSans-Regular.ttf"));
        var whole = FontFileMetrics.Read(file, size);

        var paged = Laid(text, fonts[style]);
        var expected = Laid(text, whole);

        Assert.Equal(expected.Glyphs.ToArray(), paged.Glyphs.ToArray());
        Assert.Equal(expected.X.ToArray(), paged.X.ToArray());
        Assert.Equal(whole.CapMiddle, fonts[style].CapMiddle);
    }

    /// <summary>The renderer asks for a style's font and metrics for every text of every frame: once read, that costs no allocation.</summary>
    [Fact]
    public void AskingForReadFontsAgainAllocatesNothing()
    {
        const string text = "Zoë – Ω Пётр 1 234,5 € → ∞";
        using var fonts = Fitted(Full);
        var styles = Enum.GetValues<TextStyle>();
        var layouts = styles.Select(style => Laid(text, fonts[style])).ToArray();
        // ToArray forces the lazy Select to run, so first-time loading is over before allocation
        // is measured.
        _ = styles.Select(style => fonts.Font(style).GlyphCount).ToArray();

        Assert.Equal(0, SteadyAllocation.Fewest(() =>
        {
            for (var frame = 0; frame < 100; frame++)
            {
                fonts.Fit(Full);
                for (var i = 0; i < styles.Length; i++)
                {
                    _ = fonts.Font(styles[i]);
                    layouts[i].Build(text, fonts[styles[i]]);
                }
            }
        }));
    }

    [Fact]
    public void APageItsReaderNeverDeliversDrawsAsTheReplacementAndIsAskedOnce()
    {
        var asked = new List<int>();
        var count = FontCoverage.Codepoints.Length;
        var advances = new float[count];
        Array.Fill(advances, 5);
        var present = new bool[count];
        // Every codepoint is marked present, so a replacement glyph below can only come from the
        // undelivered page.
        Array.Fill(present, true);
        var metrics = new GlyphMetrics(10, advances, present, 5, asked.Add);

        Assert.Equal(metrics.Replacement, metrics.GlyphOf('Ж'));
        Assert.Equal(metrics.Replacement, metrics.GlyphOf('Я'));
        Assert.NotEqual(metrics.Replacement, metrics.GlyphOf('A'));
        // Ж and Я share a page, so two lookups leave one request; A was looked up too and asked
        // for nothing.
        Assert.Equal([FontCoverage.PageOf('Ж')], asked);
    }
}
