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
        var rows = await store.EachRequestRow(filter, async r =>
        {
            Row(csv, r);
            await csv.FlushWhenFull(cancel);
        }, cancel);
        await csv.Flush(cancel);
        return rows;
    }

    private static void Row(CsvWriter csv, StoredRow r)
    {
        csv.Cell(r.Long(RequestRow.Id));
        csv.Cell(Time(r, RequestRow.ReceivedAt));
        csv.Cell(r.Utf8(RequestRow.Txid));
        csv.Cell(r.Long(RequestRow.Amount));
        csv.Cell(r.Utf8(RequestRow.AmountText));
        csv.Cell(r.Utf8(RequestRow.Email));
        csv.Cell(r.Utf8(RequestRow.Wallet));
        csv.Cell(r.Utf8(RequestRow.Sender));
        csv.Cell(r.Utf8(RequestRow.Summary));
        csv.Cell(r.Utf8(RequestRow.State));
        csv.Cell(r.Utf8(RequestRow.Note));
        csv.Cell(Time(r, RequestRow.SettledAt));
        csv.Cell(Time(r, RequestRow.MailedAt));
        csv.EndRow();
    }

    private static DateTimeOffset? Time(StoredRow r, int column) =>
        r.IsNull(column) ? null : DateTimeOffset.FromUnixTimeMilliseconds(r.Long(column));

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
