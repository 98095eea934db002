using System.Text;

namespace Quorvex.Maker.Storage;

/// <summary>
/// What the maker's search box finds: a request whose TXID, e-mail, wallet or sender (the "uid" field) contains the
/// typed text, ASCII letters in either case, every other character as typed. Both engines test the same
/// expression with the same LIKE pattern, so they find the same requests; each has an index that narrows the rows first.
/// </summary>
public static class RequestSearch
{
    /// <summary>The longest search text taken; longer is cut (no stored field is longer than 256).</summary>
    public const int MaxLength = 256;

    /// <summary>
    /// The four fields in one text, a line break between them; the search text never holds one, so a match never
    /// spans two fields. Part of schema step 5's SQLite trigger and PostgreSQL index: change it only with a new step.
    /// </summary>
    internal const string SqliteFields = "txid || char(10) || email || char(10) || wallet || char(10) || sender";

    internal const string SqliteNewFields = "new.txid || char(10) || new.email || char(10) || new.wallet || char(10) || new.sender";

    /// <summary>SQLite's lower() folds ASCII only, as PostgreSQL's does under the "C" collation.</summary>
    internal const string SqliteText = $"lower({SqliteFields})";

    internal const string PostgresText = "lower((txid || chr(10) || email || chr(10) || wallet || chr(10) || sender) COLLATE \"C\")";

    /// <summary>
    /// The search as the store runs it: trimmed, control characters dropped, and a leading "TXID #" or '#' (as the
    /// receipt and the page show a TXID) taken off; null when nothing is left.
    /// </summary>
    public static string? Normalise(string? typed)
    {
        if (typed is null)
        {
            return null;
        }
        var kept = new StringBuilder(Math.Min(typed.Length, MaxLength));
        foreach (var c in typed)
        {
            if (!char.IsControl(c) && kept.Length < MaxLength)
            {
                kept.Append(c);
            }
        }
        var text = kept.ToString().Trim();
        // A lone surrogate left by the cut would make the text invalid UTF-8 for the engines.
        if (text.Length > 0 && char.IsHighSurrogate(text[^1]))
        {
            text = text[..^1];
        }
        if (text.StartsWith("TXID", StringComparison.OrdinalIgnoreCase) && text.AsSpan(4).TrimStart().StartsWith("#"))
        {
            text = text[4..].TrimStart();
        }
        text = text.TrimStart('#').Trim();
        return text.Length == 0 ? null : text;
    }

    /// <summary>A LIKE pattern for "contains <paramref name="search"/>", ASCII lower-cased, with \ % and _ escaped by '\'.</summary>
    internal static string ContainsPattern(string search)
    {
        var pattern = new StringBuilder(search.Length + 8).Append('%');
        foreach (var c in search)
        {
            if (c is '\\' or '%' or '_')
            {
                pattern.Append('\\');
            }
            pattern.Append(char.IsAsciiLetterUpper(c) ? (char)(c | 0x20) : c);
        }
        return pattern.Append('%').ToString();
    }

    /// <summary>
    /// An FTS5 phrase for the SQLite trigram index, which folds case more widely than the LIKE test, so it passes every
    /// row the LIKE test passes; null when the text is under three characters, the shortest the index can match.
    /// </summary>
    internal static string? TrigramPhrase(string search) =>
        search.EnumerateRunes().Count() < 3 ? null : "\"" + search.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>The WHERE condition and its parameters for <paramref name="search"/> on <paramref name="database"/>.</summary>
    internal static (string Condition, (string, object?)[] Parameters) Condition(Database database, string search)
    {
        var pattern = ("pattern", (object?)ContainsPattern(search));
        if (database is not SqliteDatabase)
        {
            return ($"{PostgresText} LIKE @pattern ESCAPE '\\'", [pattern]);
        }
        return TrigramPhrase(search) is { } phrase
            // Requests the background indexer has not reached yet are tested directly, so a search never misses one.
            ? ($"(id IN (SELECT rowid FROM request_search WHERE request_search MATCH @phrase) OR id > (SELECT upto FROM search_indexed)) AND {SqliteText} LIKE @pattern ESCAPE '\\'", [pattern, ("phrase", phrase)])
            : ($"{SqliteText} LIKE @pattern ESCAPE '\\'", [pattern]);
    }
}
