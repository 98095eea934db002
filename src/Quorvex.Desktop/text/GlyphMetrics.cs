using System.Text;

namespace Quorvex.Desktop.Text;

/// <summary>
/// One font at one pixel size as text layout needs it: which glyph draws a code point and how far it advances. The
/// window reads it from the font file a page of code points at a time, as texts need them; tests read the file whole
/// or use one fixed advance.
/// </summary>
public sealed class GlyphMetrics
{
    /// <summary>A code point whose page is still to be read.</summary>
    private const int Unread = -2;

    private readonly int[] glyphOf;
    private readonly float[] advances;
    private readonly bool[] drawn;
    private readonly Action<int>? readPage;

    /// <param name="codepoints">The code point of each glyph, in the font's glyph order.</param>
    /// <param name="advances">Each glyph's advance in pixels.</param>
    /// <param name="present">Whether the font file really holds each glyph; a missing one draws as the replacement.</param>
    public GlyphMetrics(int pixelSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, ReadOnlySpan<bool> present, float capMiddle)
        : this(pixelSize, codepoints, advances, present, capMiddle, null)
    {
    }

    /// <summary>
    /// Metrics in <see cref="FontCoverage"/>'s glyph order that hold only page 0 so far: the first code point of any
    /// other page calls <paramref name="readPage"/>, which hands the page's glyphs to <see cref="Read"/>.
    /// </summary>
    public GlyphMetrics(int pixelSize, ReadOnlySpan<float> advances, ReadOnlySpan<bool> present, float capMiddle, Action<int> readPage)
        : this(pixelSize, FontCoverage.Codepoints, advances, present, capMiddle, readPage)
    {
    }

    private GlyphMetrics(int pixelSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, ReadOnlySpan<bool> present, float capMiddle, Action<int>? readPage)
    {
        this.readPage = readPage;
        PixelSize = pixelSize;
        CapMiddle = capMiddle;
        LineHeight = MathF.Round(pixelSize * 1.36f);
        var highest = 0;
        foreach (var c in codepoints)
        {
            highest = Math.Max(highest, c);
        }
        glyphOf = new int[highest + 1];
        Array.Fill(glyphOf, -1);
        this.advances = advances.ToArray();
        drawn = new bool[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (readPage is not null && FontCoverage.PageOf(codepoints[i]) != 0)
            {
                glyphOf[codepoints[i]] = Unread;
            }
            else if (present[i] || codepoints[i] == ' ')
            {
                glyphOf[codepoints[i]] = i;
            }
        }
        Space = glyphOf.Length > ' ' && glyphOf[' '] >= 0 ? glyphOf[' '] : throw new ArgumentException("The font holds no space.", nameof(codepoints));
        Replacement = glyphOf.Length > FontCoverage.Replacement && glyphOf[FontCoverage.Replacement] >= 0 ? glyphOf[FontCoverage.Replacement] : Space;
        Ellipsis = glyphOf.Length > FontCoverage.Ellipsis && glyphOf[FontCoverage.Ellipsis] >= 0 ? glyphOf[FontCoverage.Ellipsis] : Replacement;
        // Fonts store advances as whole pixels; at small sizes a space would shrink to nearly nothing.
        SpaceAdvance = MathF.Max(this.advances[Space], MathF.Round(pixelSize * 0.28f));
        // A layout puts these in without asking for them by code point.
        MarkDrawn(Replacement);
        MarkDrawn(Ellipsis);
    }

    public int PixelSize { get; }

    /// <summary>The distance from one line's top to the next's, in pixels.</summary>
    public float LineHeight { get; }

    /// <summary>Pixels from a line's top to the middle of its capitals, for centring text on a point.</summary>
    public float CapMiddle { get; }

    public int Space { get; }

    public int Replacement { get; }

    public int Ellipsis { get; }

    public float SpaceAdvance { get; }

    /// <summary>How many glyphs a layout has used so far; rises whenever one more joins, so a drawing font knows to repack.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Whether a layout has used <paramref name="glyph"/>, so a drawing font's atlas must hold it.</summary>
    public bool IsDrawn(int glyph) => drawn[glyph];

    /// <summary>Every code point of <see cref="FontCoverage"/> at <paramref name="advance"/> pixels, for tests that want round numbers.</summary>
    public static GlyphMetrics Fixed(int pixelSize, float advance)
    {
        var points = FontCoverage.Codepoints;
        var advances = new float[points.Length];
        Array.Fill(advances, advance);
        var present = new bool[points.Length];
        Array.Fill(present, true);
        var metrics = new GlyphMetrics(pixelSize, points, advances, present, pixelSize * 0.5f);
        return metrics;
    }

    /// <summary>Takes in a page's glyphs: <paramref name="advances"/> and <paramref name="present"/> in the page's own order.</summary>
    public void Read(int page, ReadOnlySpan<float> advances, ReadOnlySpan<bool> present)
    {
        var glyphs = FontCoverage.GlyphsOf(page);
        var points = FontCoverage.CodepointsOf(page);
        for (var k = 0; k < glyphs.Length; k++)
        {
            this.advances[glyphs[k]] = advances[k];
            glyphOf[points[k]] = present[k] ? glyphs[k] : -1;
        }
    }

    /// <summary>The glyph that draws <paramref name="codepoint"/>: its own, a space for any other space, or the replacement.</summary>
    public int GlyphOf(int codepoint)
    {
        if ((uint)codepoint < (uint)glyphOf.Length && glyphOf[codepoint] is >= 0 and var glyph)
        {
            MarkDrawn(glyph);
            return glyph;
        }
        if ((uint)codepoint < (uint)glyphOf.Length && glyphOf[codepoint] == Unread)
        {
            ReadPage(FontCoverage.PageOf(codepoint));
            return GlyphOf(codepoint);
        }
        // Other spaces (the narrow one some cultures put before AM and PM, the ideographic one) draw as a space, not as '?'.
        return Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint)) ? Space : Replacement;
    }

    public float Advance(int glyph) => glyph == Space ? SpaceAdvance : advances[glyph];

    private void MarkDrawn(int glyph)
    {
        if (!drawn[glyph])
        {
            drawn[glyph] = true;
            DrawnCount++;
        }
    }

    private void ReadPage(int page)
    {
        readPage!(page);
        // A reader that fails to hand the page over leaves it missing rather than asked for again and again.
        foreach (var c in FontCoverage.CodepointsOf(page))
        {
            if (glyphOf[c] == Unread)
            {
                glyphOf[c] = -1;
            }
        }
    }
}
