using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// A text the scene shows, with its style and room: the scene lays it out in its layout step, again only when the
/// text, the fonts, the scale or its room changed, and the renderer draws the layout it left. The source is read each
/// layout; it returns the same string object while the text is unchanged (a label's text, a caption), so nothing
/// allocates. Its room (the width it wraps at, or the one line is cut to) comes from the screen's arrangement.
/// </summary>
public sealed class SceneText(Func<string> source, TextStyle style, Func<Arrangement, float>? wrap = null, Func<Arrangement, float>? fit = null)
{
    private string? laidText;
    private int laidGeneration = -1;
    private float laidScale;
    private float laidWrap = -1;
    private float laidFit = -1;

    /// <summary>A caption that never changes.</summary>
    public SceneText(string text, TextStyle style, Func<Arrangement, float>? wrap = null, Func<Arrangement, float>? fit = null)
        : this(() => text, style, wrap, fit)
    {
    }

    /// <summary>The text as last laid out, in pixels of the current scale.</summary>
    public TextLayout Layout { get; } = new() { Style = style };

    /// <summary>Lays the text out if it, the fonts, the scale or its room changed since the last time.</summary>
    public void Update(ITextMetrics metrics, float scale, Arrangement arrangement)
    {
        var text = source() ?? "";
        var wrapPixels = wrap is null ? 0 : MathF.Floor(wrap(arrangement) * scale);
        var fitPixels = fit is null ? 0 : MathF.Floor(fit(arrangement) * scale);
        if (ReferenceEquals(text, laidText) && laidGeneration == metrics.Generation && laidWrap == wrapPixels && laidFit == fitPixels && laidScale == scale)
        {
            return;
        }
        Layout.Build(text, metrics[style], wrapPixels, fitPixels);
        (laidText, laidGeneration, laidScale, laidWrap, laidFit) = (text, metrics.Generation, scale, wrapPixels, fitPixels);
    }
}
