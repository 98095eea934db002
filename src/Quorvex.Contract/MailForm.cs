using System.Globalization;

namespace Quorvex.Contract;

/// <summary>
/// The withdrawal form the game posts to the mail relay and the maker's server reads: an HTML form
/// (application/x-www-form-urlencoded, UTF-8) of five fields in a fixed order. The names are the relay's, not what
/// the fields carry. Both sides check a form with <see cref="Read"/>, so the game never sends what the server refuses.
/// </summary>
public static class MailForm
{
    public const string Path = "/maildravix/mail.php";

    /// <summary>The largest body the server takes; five fields at their limits, every unit percent-encoded, stay under it.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    public const int MinAmount = 100;
    public const int MaxAmount = 200;

    /// <summary>What follows the amount's digits in the "coins" field.</summary>
    public const string AmountUnit = " TRX";

    /// <summary>What the summary starts with, before the 18 digits of the transaction number.</summary>
    public const string SummaryStart = "SN: TXID #";

    /// <summary>What stands before each count's label in the summary.</summary>
    public const string LineBreak = "<br>";

    /// <summary>The fixed text of the "uid" field: the maker and the game.</summary>
    public const string SenderText = "Velmora Finance # Quorvex by Velmora";

    /// <summary>Each half of the transaction number is drawn from [100000000, 999999999): always nine digits.</summary>
    public const int HalfMin = 100000000;
    public const int HalfMax = 999999999;
    public const int HalfDigits = 9;

    /// <summary>The e-mail address; 254 is the longest address mail can carry (RFC 5321's 256-octet path less its brackets).</summary>
    public static readonly MailField Email = new("apps", 254);

    public static readonly MailField Sender = new("uid", 128);

    /// <summary>The amount: plain digits and <see cref="AmountUnit"/>; the server also reads an older game's padded text.</summary>
    public static readonly MailField Amount = new("coins", 32);

    /// <summary>The wallet address, as long as the game's text field holds: no wallet format sets a shorter limit.</summary>
    public static readonly MailField Wallet = new("address", 256);

    /// <summary>The summary: the game's counts behind "&lt;br&gt;" labels; the only field that may hold line breaks and tabs.</summary>
    public static readonly MailField Summary = new("miner", 1024, MultiLine: true);

    /// <summary>The five fields in the order the game sends them.</summary>
    public static readonly IReadOnlyList<MailField> Fields = [Email, Sender, Amount, Wallet, Summary];

    /// <summary>The "coins" text for an amount: its plain digits, then the unit.</summary>
    public static string AmountText(int amount) => amount.ToString(CultureInfo.InvariantCulture) + AmountUnit;

    /// <summary>The summary's start for a transaction number's two halves, written together.</summary>
    public static string SummaryHead(int first, int second) =>
        SummaryStart + first.ToString(CultureInfo.InvariantCulture) + second.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Checks a form as the server does: each of the five fields once (others are ignored) and within its limits, an
    /// amount between the limits followed by the unit, and the summary starting with a transaction number the game draws.
    /// </summary>
    public static MailFormResult Read(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var given = fields.ToLookup(f => f.Key, f => f.Value, StringComparer.Ordinal);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in Fields)
        {
            var all = given[field.Name].ToList();
            if (all.Count == 0)
            {
                return MailFormResult.Refused($"missing field \"{field.Name}\"");
            }
            if (all.Count > 1)
            {
                return MailFormResult.Refused($"field \"{field.Name}\" is given more than once");
            }
            if (field.Problem(all[0]) is { } problem)
            {
                return MailFormResult.Refused(problem);
            }
            values[field.Name] = all[0];
        }

        var coins = values[Amount.Name];
        if (!coins.EndsWith(AmountUnit, StringComparison.Ordinal)
            || !int.TryParse(coins.AsSpan(0, coins.Length - AmountUnit.Length), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
        {
            return MailFormResult.Refused($"field \"{Amount.Name}\" is not a whole amount followed by \"{AmountUnit}\"");
        }
        if (amount is < MinAmount or > MaxAmount)
        {
            return MailFormResult.Refused($"the amount {amount} is outside {MinAmount} to {MaxAmount} TRX");
        }

        var summary = values[Summary.Name];
        if (TransactionNumber(summary) is not { } txid)
        {
            return MailFormResult.Refused(
                $"field \"{Summary.Name}\" does not start with \"{SummaryStart}\" and a transaction number as the game draws it: two halves of {HalfDigits} digits written together, each from {HalfMin} to {HalfMax - 1} (no leading zero)");
        }
        return MailFormResult.Taken(new MailFormValues(txid, values[Email.Name], values[Sender.Name], amount, coins, values[Wallet.Name], summary));
    }

    /// <summary>The transaction number at the start of a summary: two halves the game draws, written together; null when there is none.</summary>
    public static string? TransactionNumber(string summary)
    {
        if (!summary.StartsWith(SummaryStart, StringComparison.Ordinal))
        {
            return null;
        }
        var rest = summary.AsSpan(SummaryStart.Length);
        var digits = 0;
        while (digits < rest.Length && char.IsAsciiDigit(rest[digits]))
        {
            digits++;
        }
        if (digits != 2 * HalfDigits)
        {
            return null;
        }
        var first = int.Parse(rest[..HalfDigits], CultureInfo.InvariantCulture);
        var second = int.Parse(rest[HalfDigits..digits], CultureInfo.InvariantCulture);
        return first is >= HalfMin and < HalfMax && second is >= HalfMin and < HalfMax ? rest[..digits].ToString() : null;
    }

    /// <summary>Whether <paramref name="text"/> is a whole transaction number the game draws: 18 digits, each half in its range.</summary>
    public static bool IsTransactionNumber(string text) =>
        text.Length == 2 * HalfDigits && TransactionNumber(SummaryStart + text) == text;
}
