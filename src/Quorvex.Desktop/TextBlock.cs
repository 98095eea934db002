namespace Quorvex.Desktop;

/// <summary>
/// A text converted for drawing: its glyphs, where each starts in the source text and on its line, and its lines.
/// It is rebuilt only when its text, style, width or the fonts change, and its arrays only ever grow.
/// </summary>
internal sealed class TextBlock
{
    public string Text = "";
    public int Version = -1;
    public int Generation;
    public TextStyle Style;
    public float WrapWidth;

    public int Count;
    public int[] Glyphs = new int[16];

    /// <summary>The UTF-16 index each glyph starts at; entry <see cref="Count"/> is the text's length.</summary>
    public int[] Starts = new int[17];

    /// <summary>Each glyph's left edge in pixels from its line's start; entry <see cref="Count"/> ends the last line.</summary>
    public float[] X = new float[17];

    public int Lines;
    public int[] LineStart = new int[4];
    public int[] LineEnd = new int[4];
    public float[] LineWidth = new float[4];

    public float Width;
    public float LineHeight;

    public float Height => Lines * LineHeight;

    public void EnsureGlyphs(int count)
    {
        if (Glyphs.Length < count)
        {
            var size = Math.Max(count, Glyphs.Length * 2);
            Array.Resize(ref Glyphs, size);
            Array.Resize(ref Starts, size + 1);
            Array.Resize(ref X, size + 1);
        }
    }

    public void AddLine(int start, int end, float width)
    {
        if (Lines == LineStart.Length)
        {
            Array.Resize(ref LineStart, Lines * 2);
            Array.Resize(ref LineEnd, Lines * 2);
            Array.Resize(ref LineWidth, Lines * 2);
        }
        LineStart[Lines] = start;
        LineEnd[Lines] = end;
        LineWidth[Lines] = width;
        Lines++;
        Width = Math.Max(Width, width);
    }
}
