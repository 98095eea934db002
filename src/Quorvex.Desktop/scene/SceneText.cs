using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// A text the scene shows, with its style and room: the scene lays it out in its layout step, again only when the
/// text, the fonts or the scale changed, and the renderer draws the layout it left. The source is read each layout;
/// it returns the same string object while the text is unchanged (a label's text, a caption), so nothing allocates.
/// </summary>
public sealed class SceneText(Func<string> source, TextStyle style, float wrap = 0, float fit = 0)
{
    private string? laidText;
    private int laidGeneration = -1;
    private float laidScale;

    /// <summary>A caption that never changes.</summary>
    public SceneText(string text, TextStyle style, float wrap = 0, float fit = 0)
        : this(() => text, style, wrap, fit)
    {
    }

    /// <summary>The text as last laid out, in pixels of the current scale.</summary>
    public TextLayout Layout { get; } = new() { Style = style };

    /// <summary>Lays the text out if it, the fonts or the scale changed since the last time.</summary>
    public void Update(ITextMetrics metrics, float scale)
    {
        var text = source() ?? "";
        if (ReferenceEquals(text, laidText) && laidGeneration == metrics.Generation && laidScale == scale)
        {
            return;
        }
        var wrapPixels = wrap > 0 ? MathF.Floor(wrap * scale) : 0;
        var fitPixels = fit > 0 ? MathF.Floor(fit * scale) : 0;
        Layout.Build(text, metrics[style], wrapPixels, fitPixels);
        (laidText, laidGeneration, laidScale) = (text, metrics.Generation, scale);
    }
}
