/*
 * Checks the wording WithdrawalText makes from a WithdrawalView: the line for each stage, and the
 * notices for a payment, a rejection and money returned at start. View builds the input from fixed
 * defaults, so a row names only what differs. The present time and the time zone are passed in,
 * while the culture comes from the thread and is set by the constructor.
 */
using System.Globalization;
using app;

namespace Quorvex.Tests.Account;

/// <summary>The profile's line and the notices for each way a withdrawal can stand.</summary>
public sealed class WithdrawalTextTests
{
    private const string Txid = "394310581963529304";
    private static readonly DateTimeOffset Made = new(2026, 12, 31, 23, 30, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Now = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance for each case, so dates read as in "Dec 31, 2026" whatever the
    /// machine's own culture is.
    /// </summary>
    public WithdrawalTextTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// A null made falls back to Made, so this helper cannot build a view without a date; the row
    /// for an older save clears it through a with expression instead.
    /// </summary>
    private static WithdrawalView View(WithdrawalStage stage, string note = "", DateTimeOffset? settled = null, DateTimeOffset? missing = null, bool returned = false, DateTimeOffset? made = null) =>
        new(made ?? Made, 150, Txid, stage, note, settled, missing, returned);

    public static TheoryData<string, WithdrawalView, string> Lines => new()
    {
        { "not yet delivered", View(WithdrawalStage.Sending), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Waiting to reach the maker" },
        { "delivered", View(WithdrawalStage.Delivered), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Waiting" },
        { "404 for an hour", View(WithdrawalStage.Delivered, missing: Now.AddHours(-1)), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Waiting" },
        { "404 for a day", View(WithdrawalStage.Delivered, missing: Now.AddDays(-1)), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Unknown to the maker" },
        { "paid", View(WithdrawalStage.Paid, "tx 0xabc", settled: new DateTimeOffset(2027, 1, 2, 8, 0, 0, TimeSpan.Zero)), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Paid on Jan 2, 2027" },
        { "rejected, returned", View(WithdrawalStage.Rejected, "Looks\nautomated\u202E", returned: true), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Rejected, amount returned: Looks automated" },
        { "rejected without a note", View(WithdrawalStage.Rejected, " \t", returned: true), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Rejected, amount returned" },
        { "refused, returned", View(WithdrawalStage.Refused, "Refused: field \"coins\" is longer than 32 characters.", returned: true), "Dec 31, 2026 · 150 TRX · TXID #394310581963529304 · Refused, amount returned: Refused: field \"coins\" is longer than 32 characters." },
        { "kept by an older game", View(WithdrawalStage.Paid) with { Made = null }, "150 TRX · TXID #394310581963529304 · Paid" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_withdrawal_reads_as_one_line(string why, WithdrawalView view, string line) =>
        Assert.True(line == WithdrawalText.Line(view, Now, TimeZoneInfo.Utc), $"{why}: {WithdrawalText.Line(view, Now, TimeZoneInfo.Utc)}");

    [Fact]
    public void The_date_is_the_players_own_day_and_the_notices_carry_the_amount_number_and_note()
    {
        // 23:30 UTC on Dec 31 is 08:30 on Jan 1 nine hours ahead. The zone is built by hand, so
        // the test needs no time zone data from the system.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        Assert.StartsWith("Jan 1, 2027 · ", WithdrawalText.Line(View(WithdrawalStage.Delivered), Now, tokyo), StringComparison.Ordinal);
        Assert.Equal("Your withdrawal of 150 TRX (TXID #394310581963529304) was paid.", WithdrawalText.PaidNotice(View(WithdrawalStage.Paid)));
        // The \r\n shrinks to one space and the trailing space goes. Without a note, the sentence
        // ends in a full stop instead of a colon.
        Assert.Equal("Your withdrawal of 150 TRX (TXID #394310581963529304) was rejected: Looks automated", WithdrawalText.RejectedNotice(View(WithdrawalStage.Rejected, "Looks\r\nautomated ")));
        Assert.Equal("Your withdrawal of 150 TRX (TXID #394310581963529304) was rejected.", WithdrawalText.RejectedNotice(View(WithdrawalStage.Rejected)));
        Assert.Equal("3 refused or rejected withdrawals came back to your balance: 450 TRX.", WithdrawalText.ReturnedAtStartNotice(3, 450));
        Assert.Equal("A refused or rejected withdrawal came back to your balance: 100 TRX.", WithdrawalText.ReturnedAtStartNotice(1, 100));
    }
}
