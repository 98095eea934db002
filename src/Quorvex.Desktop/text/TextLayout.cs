using System.Text;

namespace Quorvex.Desktop.Text;

/// <summary>
/// A text laid out in pixels from glyph metrics: its glyphs, where each starts in the source text and on its line,
/// and its lines. Lines break at line breaks (CRLF, LF or CR) and, given a width, after the last space that fits; a
/// word longer than a line breaks where it overflows, and spaces at a line's end hang past its edge. Given a fit
/// width instead, the text is one line (its line breaks shown as spaces) and, when too long, is cut at a glyph and
/// ends in an ellipsis. Given a most number of lines, a longer wrapped text keeps that many, the last ending in an
/// ellipsis. The arrays only grow, so laying out the same text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private const int LineBreak = -1;
    private const int Skip = -2;

    private int[] glyphs = new int[16];
    private int[] starts = new int[17];
    private float[] x = new float[17];
    private int[] lineStart = new int[4];
    private int[] lineEnd = new int[4];
    private float[] lineWidth = new float[4];

    public string Text { get; private set; } = "";

    public GlyphMetrics? Metrics { get; private set; }

    /// <summary>The style whose font draws the glyphs; set by whoever owns the layout.</summary>
    public TextStyle Style { get; set; }

    /// <summary>How many glyphs, ellipsis included.</summary>
    public int Count { get; private set; }

    public int Lines { get; private set; }

    /// <summary>The widest line, in pixels.</summary>
    public float Width { get; private set; }

    public float LineHeight => Metrics?.LineHeight ?? 0;

    public float Height => Lines * LineHeight;

    /// <summary>Whether the text was cut to fit and ends in an ellipsis.</summary>
    public bool Ellipsised { get; private set; }

    public ReadOnlySpan<int> Glyphs => glyphs.AsSpan(0, Count);

    /// <summary>The UTF-16 index each glyph starts at; entry <see cref="Count"/> is where the laid-out text ends.</summary>
    public ReadOnlySpan<int> Starts => starts.AsSpan(0, Count + 1);

    /// <summary>Each glyph's left edge in pixels from its line's start; entry <see cref="Count"/> ends the last line.</summary>
    public ReadOnlySpan<float> X => x.AsSpan(0, Count + 1);

    public int LineStart(int line) => lineStart[line];

    public int LineEnd(int line) => lineEnd[line];

    public float LineWidth(int line) => lineWidth[line];

    /// <summary>Whether <paramref name="glyph"/> draws nothing (a line break or a skipped carriage return).</summary>
    public static bool IsBlank(int glyph) => glyph < 0;

    /// <summary>
    /// Lays <paramref name="text"/> out; <paramref name="wrap"/> and <paramref name="fit"/> are pixel widths, 0 for
    /// none, and <paramref name="most"/> the lines it may take, 0 for any number.
    /// </summary>
    public void Build(string text, GlyphMetrics metrics, float wrap = 0, float fit = 0, int most = 0)
    {
        Text = text ?? "";
        Metrics = metrics;
        Lines = 0;
        Width = 0;
        Ellipsised = false;
        Decode(Text, metrics, oneLine: fit > 0);
        if (fit > 0)
        {
            Fit(metrics, fit);
        }
        Place(metrics, wrap);
        if (most > 0 && Lines > most)
        {
            Shorten(metrics, wrap, most);
        }
    }

    /// <summary>The index of the first line whose bottom lies below <paramref name="top"/> pixels, for drawing only what shows.</summary>
    public int LineAt(float top)
    {
        if (LineHeight <= 0 || Lines == 0)
        {
            return 0;
        }
        return Math.Clamp((int)MathF.Floor(top / LineHeight), 0, Lines - 1);
    }

    /// <summary>The caret index nearest to <paramref name="pixels"/> along a single line: glyph boundaries split at their middles.</summary>
    public int IndexAt(float pixels)
    {
        var end = Lines > 0 ? lineEnd[0] : 0;
        for (var g = 0; g < end; g++)
        {
            if (pixels < (x[g] + x[g + 1]) / 2)
            {
                return starts[g];
            }
        }
        return starts[end];
    }

    /// <summary>The pixel x of a UTF-16 index on a single line.</summary>
    public float XOf(int index)
    {
        for (var g = 0; g < Count; g++)
        {
            if (starts[g] >= index)
            {
                return x[g];
            }
        }
        return x[Count];
    }

    private void Decode(string text, GlyphMetrics metrics, bool oneLine)
    {
        Ensure(text.Length);
        var count = 0;
        var glyphs = this.glyphs;
        var starts = this.starts;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            int glyph;
            if (c == '\n')
            {
                glyph = oneLine ? metrics.Space : LineBreak;
            }
            else if (c == '\r')
            {
                // CRLF is one break: the CR is skipped; a lone CR breaks by itself.
                glyph = i + 1 < text.Length && text[i + 1] == '\n' ? Skip : oneLine ? metrics.Space : LineBreak;
            }
            else if (c == '\t')
            {
                glyph = metrics.Space;
            }
            else if (!char.IsSurrogate(c))
            {
                glyph = metrics.GlyphOf(c);
            }
            else
            {
                Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
                glyph = metrics.GlyphOf(rune.Value);
                starts[count] = i;
                glyphs[count++] = glyph;
                i += used - 1;
                continue;
            }
            starts[count] = i;
            glyphs[count++] = glyph;
        }
        Count = count;
        starts[count] = text.Length;
    }

    /// <summary>Cuts the glyphs after the last one that leaves room for an ellipsis within <paramref name="fit"/>.</summary>
    private void Fit(GlyphMetrics metrics, float fit)
    {
        var width = 0f;
        for (var g = 0; g < Count; g++)
        {
            width += Advance(metrics, glyphs[g]);
        }
        if (width <= fit)
        {
            return;
        }
        var room = fit - metrics.Advance(metrics.Ellipsis);
        var used = 0f;
        var keep = 0;
        while (keep < Count && used + Advance(metrics, glyphs[keep]) <= room)
        {
            used += Advance(metrics, glyphs[keep]);
            keep++;
        }
        // No space or line break right before the ellipsis.
        while (keep > 0 && (glyphs[keep - 1] == metrics.Space || glyphs[keep - 1] < 0))
        {
            keep--;
        }
        glyphs[keep] = metrics.Ellipsis;
        starts[keep + 1] = starts[keep];
        Count = keep + 1;
        Ellipsised = true;
    }

    /// <summary>Keeps the first <paramref name="most"/> lines, the last cut after the glyph that leaves room for an ellipsis within <paramref name="wrap"/>.</summary>
    private void Shorten(GlyphMetrics metrics, float wrap, int most)
    {
        var last = most - 1;
        var start = lineStart[last];
        var room = wrap > 0 ? wrap - metrics.Advance(metrics.Ellipsis) : float.MaxValue;
        var keep = lineEnd[last];
        // No space or line break right before the ellipsis, and the line with it within the wrap.
        while (keep > start && (glyphs[keep - 1] == metrics.Space || glyphs[keep - 1] < 0 || x[keep - 1] + Advance(metrics, glyphs[keep - 1]) > room))
        {
            keep--;
        }
        glyphs[keep] = metrics.Ellipsis;
        starts[keep + 1] = starts[keep];
        Count = keep + 1;
        Ellipsised = true;
        Lines = 0;
        Width = 0;
        Place(metrics, wrap);
    }

    private void Place(GlyphMetrics metrics, float wrap)
    {
        var start = 0;
        var lastSpace = -1;
        var pen = 0f;
        for (var g = 0; g < Count; g++)
        {
            var glyph = glyphs[g];
            if (glyph == LineBreak)
            {
                x[g] = pen;
                AddLine(start, g, TrimmedWidth(metrics, start, g, pen));
                start = g + 1;
                lastSpace = -1;
                pen = 0;
                continue;
            }
            var space = glyph == metrics.Space;
            var advance = Advance(metrics, glyph);
            while (wrap > 0 && !space && g > start && pen + advance > wrap)
            {
                if (lastSpace >= start)
                {
                    // The line ends at the last space; the word after it moves down whole.
                    AddLine(start, lastSpace, TrimmedWidth(metrics, start, lastSpace, x[lastSpace]));
                    start = lastSpace + 1;
                    var shift = start < g ? x[start] : pen;
                    for (var k = start; k < g; k++)
                    {
                        x[k] -= shift;
                    }
                    pen -= shift;
                    lastSpace = -1;
                }
                else
                {
                    // A word longer than the line breaks where it overflows.
                    AddLine(start, g, pen);
                    start = g;
                    pen = 0;
                }
            }
            x[g] = pen;
            pen += advance;
            if (space)
            {
                lastSpace = g;
            }
        }
        x[Count] = pen;
        AddLine(start, Count, TrimmedWidth(metrics, start, Count, pen));
    }

    /// <summary>A line's width without the spaces that hang at its end.</summary>
    private float TrimmedWidth(GlyphMetrics metrics, int start, int end, float width)
    {
        var e = end;
        while (e > start && (glyphs[e - 1] == metrics.Space || glyphs[e - 1] == Skip))
        {
            e--;
        }
        return e == end ? width : x[e];
    }

    private static float Advance(GlyphMetrics metrics, int glyph) => glyph < 0 ? 0 : metrics.Advance(glyph);

    private void Ensure(int count)
    {
        if (glyphs.Length < count)
        {
            var size = Math.Max(count, glyphs.Length * 2);
            Array.Resize(ref glyphs, size);
            Array.Resize(ref starts, size + 1);
            Array.Resize(ref x, size + 1);
        }
    }

    private void AddLine(int start, int end, float width)
    {
        if (Lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, Lines * 2);
            Array.Resize(ref lineEnd, Lines * 2);
            Array.Resize(ref lineWidth, Lines * 2);
        }
        lineStart[Lines] = start;
        lineEnd[Lines] = end;
        lineWidth[Lines] = width;
        Lines++;
        Width = Math.Max(Width, width);
    }
}
