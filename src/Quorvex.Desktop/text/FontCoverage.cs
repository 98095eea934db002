namespace Quorvex.Desktop;

/// <summary>
/// The code points every font of the game holds: Latin with Latin-1 and Extended-A and B, Greek, Cyrillic, general
/// punctuation (dashes, curly quotes, the ellipsis), super- and subscripts, currency signs, letterlike symbols, arrows
/// and the few mathematical signs a rules text uses. What the font file lacks draws as <see cref="Replacement"/>.
/// </summary>
public static class FontCoverage
{
    public const int Replacement = '?';
    public const int Ellipsis = '\u2026';

    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x24F), (0x370, 0x3FF), (0x400, 0x4FF), (0x2000, 0x206F), (0x2070, 0x209F),
        (0x20A0, 0x20CF), (0x2100, 0x214F), (0x2190, 0x21FF), (0x2212, 0x2212), (0x2219, 0x221E), (0x2248, 0x2248),
        (0x2260, 0x2265),
    ];

    /// <summary>The code points in ascending order; a font loaded with them keeps this order for its glyphs.</summary>
    public static int[] Codepoints { get; } = Build();

    private static int[] Build()
    {
        var points = new List<int>();
        foreach (var (first, last) in Ranges)
        {
            for (var c = first; c <= last; c++)
            {
                points.Add(c);
            }
        }
        return [.. points];
    }
}
