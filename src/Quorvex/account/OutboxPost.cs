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
    public string TransactionNumber
    {
        get
        {
            var summary = Fields.FirstOrDefault(f => f.Key == MailForm.Summary.Name).Value ?? "";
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
