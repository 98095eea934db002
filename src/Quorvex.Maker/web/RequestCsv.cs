using System.Globalization;
using System.IO.Pipelines;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>The requests as CSV (RFC 4180), one row each, for a spreadsheet or the maker's bookkeeping.</summary>
public static class RequestCsv
{
    public static readonly string[] Header =
        ["id", "received_utc", "txid", "amount", "amount_text", "email", "wallet", "sender", "summary", "state", "note", "settled_utc", "mailed_utc"];

    /// <summary>Streams every request <paramref name="filter"/> takes from the store to <paramref name="pipe"/> as it is read; returns how many.</summary>
    public static async Task<long> Write(MakerStore store, RequestFilter filter, PipeWriter pipe, CancellationToken cancel)
    {
        var csv = new CsvWriter(pipe);
        foreach (var name in Header)
        {
            csv.Cell(name);
        }
        csv.EndRow();
        var rows = await store.EachRequest(filter, async r =>
        {
            Row(csv, r);
            await csv.FlushWhenFull(cancel);
        }, cancel);
        await csv.Flush(cancel);
        return rows;
    }

    private static void Row(CsvWriter csv, WithdrawalRequest r)
    {
        Span<char> text = stackalloc char[20];
        r.Id.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        csv.Cell(text[..length]);
        Utc(csv, r.ReceivedAt);
        csv.Cell(r.Form.TransactionNumber);
        r.Form.Amount.TryFormat(text, out length, default, CultureInfo.InvariantCulture);
        csv.Cell(text[..length]);
        csv.Cell(r.Form.AmountText);
        csv.Cell(r.Form.Email);
        csv.Cell(r.Form.Wallet);
        csv.Cell(r.Form.Sender);
        csv.Cell(r.Form.Summary);
        csv.Cell(r.State.Stored());
        csv.Cell(r.Note);
        Utc(csv, r.SettledAt);
        Utc(csv, r.MailedAt);
        csv.EndRow();
    }

    private static void Utc(CsvWriter csv, DateTimeOffset? time)
    {
        Span<char> text = stackalloc char[20];
        var length = 0;
        if (time is { } t)
        {
            t.UtcDateTime.TryFormat(text, out length, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        }
        csv.Cell(text[..length]);
    }

    /// <summary>True for a cell a spreadsheet would run as a formula (a player's text can start with "=").</summary>
    internal static bool RunsAsFormula(ReadOnlySpan<char> value) => value.Length > 0 && "=+-@\t\r".Contains(value[0]);

    /// <summary>Quoted, with a leading apostrophe on a cell a spreadsheet would run as a formula.</summary>
    public static string Cell(string value)
    {
        if (RunsAsFormula(value))
        {
            value = "'" + value;
        }
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }
}
