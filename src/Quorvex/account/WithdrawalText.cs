using System.Globalization;

namespace app;

/// <summary>The player's words for a withdrawal: its line on the profile and the notices when what became of it changes.</summary>
internal static class WithdrawalText
{
    /// <summary>How long a delivered request the maker's server does not know still reads as waiting (another instance may not have it yet).</summary>
    public static readonly TimeSpan UnknownAfter = TimeSpan.FromDays(1);

    /// <summary>Dates as the receipt writes them.</summary>
    private const string DateFormat = "MMM d, yyyy";

    /// <summary>The profile's line: date, amount, TXID and where it stands, the maker's words cleaned to one line.</summary>
    public static string Line(WithdrawalView w, DateTimeOffset now, TimeZoneInfo zone)
    {
        var date = w.Made is { } made ? TimeZoneInfo.ConvertTime(made, zone).ToString(DateFormat, CultureInfo.CurrentCulture) + " · " : "";
        return $"{date}{Amount(w.Amount)} · TXID #{w.TransactionNumber} · {Standing(w, now, zone)}";
    }

    private static string Standing(WithdrawalView w, DateTimeOffset now, TimeZoneInfo zone) => w.Stage switch
    {
        WithdrawalStage.Sending => Said("Waiting to reach the maker", w.Note),
        WithdrawalStage.Delivered when w.MissingSince is { } since && now - since >= UnknownAfter => "Unknown to the maker",
        WithdrawalStage.Delivered => "Waiting",
        WithdrawalStage.Paid when w.Settled is { } at => "Paid on " + TimeZoneInfo.ConvertTime(at, zone).ToString(DateFormat, CultureInfo.CurrentCulture),
        WithdrawalStage.Paid => "Paid",
        WithdrawalStage.Rejected => Said(w.Returned ? "Rejected, amount returned" : "Rejected", w.Note),
        WithdrawalStage.Refused => Said(w.Returned ? "Refused, amount returned" : "Refused", w.Note),
        _ => SingleLineText.Clean(w.Note),
    };

    /// <summary>The success notice when a request turns paid.</summary>
    public static string PaidNotice(WithdrawalView w) => $"Your withdrawal of {Amount(w.Amount)} (TXID #{w.TransactionNumber}) was paid.";

    /// <summary>The failure notice when a request turns rejected, with the maker's note.</summary>
    public static string RejectedNotice(WithdrawalView w) =>
        $"Your withdrawal of {Amount(w.Amount)} (TXID #{w.TransactionNumber}) was rejected" + (Clean(w.Note) is { Length: > 0 } note ? ": " + note : ".");

    /// <summary>The failure notice when the relay refuses a request for good, with its reason.</summary>
    public static string RefusedNotice(WithdrawalView w) =>
        $"Your withdrawal of {Amount(w.Amount)} (TXID #{w.TransactionNumber}) was refused" + (Clean(w.Note) is { Length: > 0 } note ? ": " + note : ".");

    /// <summary>The notice at a start that returns requests an earlier game left refused or rejected without their amount back.</summary>
    public static string ReturnedAtStartNotice(int count, long amount) =>
        count == 1
            ? $"A refused or rejected withdrawal came back to your balance: {Amount(amount)}."
            : $"{count} refused or rejected withdrawals came back to your balance: {Amount(amount)}.";

    public static string Amount(long amount) => amount.ToString(CultureInfo.InvariantCulture) + " TRX";

    private static string Said(string what, string words) => Clean(words) is { Length: > 0 } said ? $"{what}: {said}" : what;

    private static string Clean(string words) => SingleLineText.Clean(words).Trim();
}
