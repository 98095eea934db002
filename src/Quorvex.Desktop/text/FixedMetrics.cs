using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Text;

/// <summary>Every glyph of every style advances half its pixel size: round numbers for tests that count glyphs.</summary>
public sealed class FixedMetrics : ITextMetrics
{
    private readonly GlyphMetrics[] metrics = new GlyphMetrics[TypeScale.StyleCount];
    private Viewport fitted;

    public int Generation { get; private set; }

    public GlyphMetrics this[TextStyle style] => metrics[(int)style];

    public void Fit(Viewport viewport)
    {
        if (Generation > 0 && fitted.Scale == viewport.Scale)
        {
            return;
        }
        fitted = viewport;
        for (var i = 0; i < metrics.Length; i++)
        {
            var size = viewport.PixelSize(TypeScale.SizeOf((TextStyle)i));
            metrics[i] = GlyphMetrics.Fixed(size, size / 2);
        }
        Generation++;
    }
}
