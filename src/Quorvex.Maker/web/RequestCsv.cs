using System.Globalization;
using System.Text;

namespace Quorvex.Maker.Web;

/// <summary>The requests as CSV (RFC 4180), one row each, for a spreadsheet or the maker's bookkeeping.</summary>
public static class RequestCsv
{
    public static readonly string[] Header =
        ["id", "received_utc", "txid", "amount", "amount_text", "email", "wallet", "sender", "summary", "state", "note", "settled_utc", "mailed_utc"];

    public static string Write(IEnumerable<WithdrawalRequest> requests)
    {
        var csv = new StringBuilder();
        Row(csv, Header);
        foreach (var r in requests)
        {
            Row(csv,
            [
                r.Id.ToString(CultureInfo.InvariantCulture), Utc(r.ReceivedAt), r.Form.TransactionNumber, r.Form.Amount.ToString(CultureInfo.InvariantCulture),
                r.Form.AmountText, r.Form.Email, r.Form.Wallet, r.Form.Sender, r.Form.Summary, r.State.Stored(), r.Note,
                r.SettledAt is { } s ? Utc(s) : "", r.MailedAt is { } m ? Utc(m) : "",
            ]);
        }
        return csv.ToString();
    }

    private static string Utc(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static void Row(StringBuilder csv, IEnumerable<string> cells)
    {
        csv.AppendJoin(',', cells.Select(Cell)).Append("\r\n");
    }

    /// <summary>Quoted, with a leading apostrophe on a cell a spreadsheet would run as a formula (a player's text can start with "=").</summary>
    public static string Cell(string value)
    {
        if (value.Length > 0 && "=+-@\t\r".Contains(value[0], StringComparison.Ordinal))
        {
            value = "'" + value;
        }
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }
}
