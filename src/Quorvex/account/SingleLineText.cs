using System.Text;

namespace app;

/// <summary>What the player's single-line texts may hold: the one cleaning for typed and pasted text and for sign-in.</summary>
public static class SingleLineText
{
    /// <summary>
    /// Makes outside text fit a single-line field: a run of line breaks or tabs inside the text becomes one space and
    /// is dropped at either end; other control characters, the bidirectional controls and unpaired surrogates are dropped.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        // A giant paste is clamped after cleaning; the builder need not start at its size.
        var clean = new StringBuilder(Math.Min(text.Length, 1024));
        var gap = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '\r' or '\n' or '\t' or '\u0085' or '\u2028' or '\u2029')
            {
                gap = clean.Length > 0;
                continue;
            }
            if (char.IsControl(c) || IsBidiControl(c))
            {
                continue;
            }
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    AppendGap(clean, ref gap);
                    clean.Append(c).Append(text[i + 1]);
                    i++;
                }
                continue;
            }
            AppendGap(clean, ref gap);
            clean.Append(c);
        }
        return clean.ToString();
    }

    /// <summary>
    /// The marks, embeddings, overrides and isolates that reorder text as it is shown: kept, a name or a wallet could
    /// read otherwise on the maker's screen than the characters it sends.
    /// </summary>
    private static bool IsBidiControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static void AppendGap(StringBuilder clean, ref bool gap)
    {
        if (gap)
        {
            clean.Append(' ');
            gap = false;
        }
    }
}
