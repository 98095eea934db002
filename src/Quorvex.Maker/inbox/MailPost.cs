using System.Globalization;
using Microsoft.Extensions.Primitives;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Inbox;

/// <summary>
/// Checks the game's withdrawal form: five fields (others are ignored), each once and within its size, an amount the game allows
/// and the transaction number at the start of the summary. The field names are the game's, not what they carry.
/// </summary>
public static class MailPost
{
    /// <summary>The largest body taken; the game's own posts are well under 2 KiB.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    public const int MinAmount = 100;
    public const int MaxAmount = 200;

    private const string SummaryStart = "SN: TXID #";
    private const string AmountUnit = " TRX";
    private const int HalfDigits = 9;

    /// <summary>Each field the game sends, with the most characters it may hold.</summary>
    public static readonly IReadOnlyList<(string Name, int MaxLength)> Fields =
    [
        ("apps", 254),
        ("uid", 128),
        ("coins", 32),
        ("address", 128),
        ("miner", 1024),
    ];

    /// <summary>The checked form, or the plain reason it was refused.</summary>
    public static (WithdrawalForm? Form, string? Reason) Parse(IReadOnlyDictionary<string, StringValues> form)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, maxLength) in Fields)
        {
            if (!form.TryGetValue(name, out var given) || given.Count == 0)
            {
                return Refuse($"missing field \"{name}\"");
            }
            if (given.Count > 1)
            {
                return Refuse($"field \"{name}\" is given more than once");
            }
            var value = given[0] ?? "";
            if (value.Trim().Length == 0)
            {
                return Refuse($"field \"{name}\" is empty");
            }
            if (value.Length > maxLength)
            {
                return Refuse($"field \"{name}\" is longer than {maxLength} characters");
            }
            if (value.Any(c => char.IsControl(c) && c != '\n' && c != '\r' && c != '\t'))
            {
                return Refuse($"field \"{name}\" holds control characters");
            }
            values[name] = value;
        }

        var coins = values["coins"];
        if (!coins.EndsWith(AmountUnit, StringComparison.Ordinal)
            || !int.TryParse(coins.AsSpan(0, coins.Length - AmountUnit.Length), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
        {
            return Refuse("field \"coins\" is not a whole amount followed by \" TRX\"");
        }
        if (amount is < MinAmount or > MaxAmount)
        {
            return Refuse($"the amount {amount} is outside {MinAmount} to {MaxAmount} TRX");
        }

        var summary = values["miner"];
        if (TransactionNumber(summary) is not { } txid)
        {
            return Refuse($"field \"miner\" does not start with \"{SummaryStart}\" and an 18-digit transaction number");
        }
        return (new WithdrawalForm(txid, values["apps"], values["uid"], amount, coins, values["address"], summary), null);
    }

    /// <summary>The two 9-digit halves the game draws (each from 100000000 up to 999999999), written together.</summary>
    private static string? TransactionNumber(string summary)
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
        if (digits != 2 * HalfDigits || rest[0] == '0' || rest[HalfDigits] == '0')
        {
            return null;
        }
        var txid = rest[..digits].ToString();
        return txid[..HalfDigits] == "999999999" || txid[HalfDigits..] == "999999999" ? null : txid;
    }

    private static (WithdrawalForm?, string?) Refuse(string reason) => (null, reason);
}
