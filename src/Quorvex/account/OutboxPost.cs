using System.Globalization;
using Quorvex.Contract;
using Quorvex.Storage;

namespace app;

/// <summary>One withdrawal post waiting in the outbox: its form fields exactly as first built, in order.</summary>
internal sealed class OutboxPost(StoredPost stored)
{
    public StoredPost Stored { get; } = stored;

    public IReadOnlyList<KeyValuePair<string, string>> Fields => Stored.Fields;

    /// <summary>Why the relay will never take this post, or null while it waits.</summary>
    public string? Refusal => Stored.Refusal;

    /// <summary>The digits after the summary's "TXID #", as the receipt showed them; empty when the summary has none.</summary>
    public string TransactionNumber => TransactionNumberOf(Stored);

    /// <summary>The digits after a kept post's "TXID #"; empty when its summary has none.</summary>
    public static string TransactionNumberOf(StoredPost post)
    {
        var summary = post.Fields.FirstOrDefault(f => f.Key == MailForm.Summary.Name).Value ?? "";
        if (!summary.StartsWith(MailForm.SummaryStart, StringComparison.Ordinal))
        {
            return "";
        }
        var rest = summary[MailForm.SummaryStart.Length..];
        var digits = 0;
        while (digits < rest.Length && char.IsAsciiDigit(rest[digits]))
        {
            digits++;
        }
        return rest[..digits];
    }

    /// <summary>
    /// The whole TRX a kept post asked for, as its "coins" field says (an older game's padded text too); 0 when it says
    /// no amount the game could have deducted, so nothing is ever given back that was not taken.
    /// </summary>
    public static int AmountOf(StoredPost post)
    {
        var coins = post.Fields.FirstOrDefault(f => f.Key == MailForm.Amount.Name).Value ?? "";
        return coins.EndsWith(MailForm.AmountUnit, StringComparison.Ordinal)
            && int.TryParse(coins.AsSpan(0, coins.Length - MailForm.AmountUnit.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount)
            && amount is >= MailForm.MinAmount and <= MailForm.MaxAmount
                ? amount
                : 0;
    }

    /// <summary>Why the relay asked this post to wait (its 429 answer's first line), or null; kept for this run only.</summary>
    public string? Waiting { get; set; }

    /// <summary>When the relay asked this post to wait until (its Retry-After); the resend passes leave it until then.</summary>
    public DateTimeOffset? NotBefore { get; set; }

    /// <summary>Whether a request for this post is on its way; no second one starts until it has ended.</summary>
    public bool InFlight { get; set; }

    /// <summary>Only a post a save has put on disk may leave the machine: a crash then cannot lose its deduction.</summary>
    public bool MaySend => Stored.IsSaved && !InFlight;
}
