using Quorvex.Scenes;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// A text the scene shows, with its style and room: the scene lays it out in its layout step, again only when the
/// text, the fonts, the scale or its room changed, and the renderer draws the layout it left. The source is read each
/// layout; it returns the same string object while the text is unchanged (a label's text, a caption), so nothing
/// allocates. Its room (the width it wraps at, or the one line is cut to) comes from the screen's arrangement, and so
/// does its place, which the layout step turns into the point the renderer draws it from. A wrapped text may be given
/// the most height it shows: it then keeps the lines that fit in it, the last ending in an ellipsis.
/// </summary>
public sealed class SceneText(Func<string> source, TextStyle style, Func<Arrangement, float>? wrap = null, Func<Arrangement, float>? fit = null,
    Func<Arrangement, float>? most = null)
{
    private string? laidText;
    private int laidGeneration = -1;
    private float laidScale;
    private float laidWrap = -1;
    private float laidFit = -1;
    private int laidMost = -1;

    /// <summary>A caption that never changes.</summary>
    public SceneText(string text, TextStyle style, Func<Arrangement, float>? wrap = null, Func<Arrangement, float>? fit = null)
        : this(() => text, style, wrap, fit)
    {
    }

    /// <summary>The text as last laid out, in pixels of the current scale.</summary>
    public TextLayout Layout { get; } = new() { Style = style };

    /// <summary>Where the first line's top-left corner stands, in logical units, as the layout step placed it.</summary>
    public float X { get; private set; }

    public float Y { get; private set; }

    /// <summary>The place the text was given.</summary>
    public Rect Place { get; private set; }

    /// <summary>The rectangle a long text is cut to while drawn, or null when nothing cuts it.</summary>
    public Rect? Clip { get; private set; }

    /// <summary>The last line drawn: every line, unless the layout step kept fewer.</summary>
    public int LastLine { get; private set; } = int.MaxValue;

    /// <summary>What the text covers on the screen, in logical units: the lines drawn from its point, cut to its clip.</summary>
    public Rect Drawn(float scale)
    {
        var lines = LastLine >= Layout.Lines ? Layout.Lines : LastLine + 1;
        var drawn = new Rect(X, Y, Layout.Width / scale, lines * Layout.LineHeight / scale);
        if (Clip is not { } clip)
        {
            return drawn;
        }
        var top = Math.Max(drawn.Y, clip.Y);
        return drawn with { Y = top, Height = Math.Max(0, Math.Min(drawn.Bottom, clip.Bottom) - top) };
    }

    /// <summary>Puts the laid-out text at <paramref name="anchor"/> of <paramref name="place"/>, every line drawn; call after <see cref="Update"/>.</summary>
    public void PlaceAt(Rect place, Anchor anchor, float capMiddle, float scale)
    {
        var width = Layout.Width / scale;
        var middle = place.CenterY - capMiddle / scale;
        (X, Y) = anchor switch
        {
            Anchor.TopLeft => (place.X, place.Y),
            Anchor.TopCentre => (place.CenterX - width / 2, place.Y),
            Anchor.MiddleLeft => (place.X, middle),
            Anchor.MiddleRight => (place.Right - width, middle),
            _ => (place.CenterX - width / 2, middle),
        };
        Place = place;
        Clip = null;
        LastLine = int.MaxValue;
    }

    /// <summary>Draws only the lines that start within <paramref name="height"/> units of the top, cut to <paramref name="clip"/> when given.</summary>
    public void Keep(float height, float scale, Rect? clip = null)
    {
        LastLine = Layout.LineAt(height * scale);
        Clip = clip;
    }

    /// <summary>How many lines of <paramref name="lineHeight"/> pixels fit in <paramref name="pixels"/>; at least one, so a text never vanishes for want of room.</summary>
    private static int MostLines(float lineHeight, float pixels) => lineHeight <= 0 ? 0 : Math.Max(1, (int)MathF.Floor(pixels / lineHeight));

    /// <summary>Lays the text out if it, the fonts, the scale or its room changed since the last time.</summary>
    public void Update(ITextMetrics metrics, float scale, Arrangement arrangement)
    {
        var text = source() ?? "";
        var wrapPixels = wrap is null ? 0 : MathF.Floor(wrap(arrangement) * scale);
        var fitPixels = fit is null ? 0 : MathF.Floor(fit(arrangement) * scale);
        var mostLines = most is null ? 0 : MostLines(metrics[style].LineHeight, most(arrangement) * scale);
        if (ReferenceEquals(text, laidText) && laidGeneration == metrics.Generation && laidWrap == wrapPixels && laidFit == fitPixels && laidMost == mostLines && laidScale == scale)
        {
            return;
        }
        Layout.Build(text, metrics[style], wrapPixels, fitPixels, mostLines);
        (laidText, laidGeneration, laidScale, laidWrap, laidFit, laidMost) = (text, metrics.Generation, scale, wrapPixels, fitPixels, mostLines);
    }
}
