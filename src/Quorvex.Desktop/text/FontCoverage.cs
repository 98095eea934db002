namespace Quorvex.Desktop.Text;

/// <summary>
/// The code points every font of the game holds: Latin with Latin-1 and Extended-A and B, Greek, Cyrillic, general
/// punctuation (dashes, curly quotes, the ellipsis), super- and subscripts, currency signs, letterlike symbols, arrows
/// and the few mathematical signs a rules text uses. What the font file lacks draws as <see cref="Replacement"/>.
/// They come in pages a font reads on first use: the first (ASCII, Latin-1, punctuation) draws nearly every text.
/// </summary>
public static class FontCoverage
{
    public const int Replacement = '?';
    public const int Ellipsis = '\u2026';

    private static readonly (int First, int Last, int Page)[] Ranges =
    [
        (0x20, 0x7E, 0), (0xA0, 0xFF, 0), (0x100, 0x24F, 1), (0x370, 0x3FF, 2), (0x400, 0x4FF, 3), (0x2000, 0x206F, 0),
        (0x2070, 0x209F, 4), (0x20A0, 0x20CF, 4), (0x2100, 0x214F, 4), (0x2190, 0x21FF, 4), (0x2212, 0x2212, 4),
        (0x2219, 0x221E, 4), (0x2248, 0x2248, 4), (0x2260, 0x2265, 4),
    ];

    /// <summary>The code points in ascending order; a font loaded with them keeps this order for its glyphs (set first: the pages are built from it).</summary>
    public static int[] Codepoints { get; } = Build();

    private static readonly int[][] PageGlyphs = BuildPages();

    private static readonly int[][] PageCodepoints = [.. PageGlyphs.Select(glyphs => glyphs.Select(g => Codepoints[g]).ToArray())];

    /// <summary>How many pages the code points come in; page 0 holds the space, '?' and the ellipsis.</summary>
    public static int PageCount => PageGlyphs.Length;

    /// <summary>The glyph indices (places in <see cref="Codepoints"/>) of one page, ascending.</summary>
    public static ReadOnlySpan<int> GlyphsOf(int page) => PageGlyphs[page];

    /// <summary>The code points of one page, in the order of <see cref="GlyphsOf"/>.</summary>
    public static int[] CodepointsOf(int page) => PageCodepoints[page];

    /// <summary>The page of a code point of the set, or -1 for one outside it.</summary>
    public static int PageOf(int codepoint)
    {
        foreach (var (first, last, page) in Ranges)
        {
            if (codepoint >= first && codepoint <= last)
            {
                return page;
            }
        }
        return -1;
    }

    private static int[] Build()
    {
        var points = new List<int>();
        foreach (var (first, last, _) in Ranges.OrderBy(r => r.First))
        {
            for (var c = first; c <= last; c++)
            {
                points.Add(c);
            }
        }
        return [.. points];
    }

    private static int[][] BuildPages()
    {
        var points = Codepoints;
        var pages = new List<int>[Ranges.Max(r => r.Page) + 1];
        for (var p = 0; p < pages.Length; p++)
        {
            pages[p] = [];
        }
        for (var g = 0; g < points.Length; g++)
        {
            pages[PageOf(points[g])].Add(g);
        }
        return [.. pages.Select(p => p.ToArray())];
    }
}
