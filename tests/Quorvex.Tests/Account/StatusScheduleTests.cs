/*
 * Checks two halves of asking a server about delivered withdrawals: StatusSchedule, which decides
 * which transaction numbers may be asked now, and StatusQuestion.Read, which turns an HTTP result
 * into a reply. TakeDue hands out numbers and counts them as under way until Answered is called
 * for each, so the schedule test has to pair the two calls. Time moves only when the test advances
 * its clock.
 */
using app;
using Quorvex.Net;

namespace Quorvex.Tests.Account;

/// <summary>How often the game asks after its delivered requests, on a clock the test moves.</summary>
public sealed class StatusScheduleTests
{
    /// <summary>
    /// Six is more than the four questions allowed under way at once, so there are always some left
    /// over to show who goes next.
    /// </summary>
    private static readonly string[] Six = ["1", "2", "3", "4", "5", "6"];

    [Fact]
    public void A_handful_at_once_each_at_most_once_a_minute_and_none_while_the_server_holds_them_back()
    {
        var clock = new FixedTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var schedule = new StatusSchedule(clock);

        Assert.Equal(["1", "2", "3", "4"], schedule.TakeDue(Six));
        // Nothing has been answered yet, so all four places are taken and "5" and "6" must wait.
        Assert.Empty(schedule.TakeDue(Six));
        schedule.Answered("2");
        // One answer frees one place. It goes to "5", because "2" was asked within the last
        // minute.
        Assert.Equal(["5"], schedule.TakeDue(Six));
        foreach (var txid in new[] { "1", "3", "4", "5" })
        {
            schedule.Answered(txid);
        }
        // Asked a moment ago: only the one never asked goes.
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(["6"], schedule.TakeDue(Six));
        schedule.Answered("6");
        clock.Advance(TimeSpan.FromSeconds(1));
        // A full minute has now passed since "1" to "5" were asked. All five are due, but only
        // four places exist, so "5" is left out, as is "6", asked one second ago.
        Assert.Equal(["1", "2", "3", "4"], schedule.TakeDue(Six));
        foreach (var txid in new[] { "1", "2", "3", "4" })
        {
            schedule.Answered(txid);
        }

        // A 429's wait holds every question back until it has passed, and a shorter one does not cut it short.
        clock.Advance(TimeSpan.FromMinutes(5));
        schedule.Hold(TimeSpan.FromSeconds(90));
        schedule.Hold(TimeSpan.FromSeconds(10));
        Assert.Equal(TimeSpan.FromSeconds(90), schedule.HeldFor);
        Assert.Empty(schedule.TakeDue(Six));
        clock.Advance(TimeSpan.FromSeconds(89));
        Assert.Empty(schedule.TakeDue(Six));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.Zero, schedule.HeldFor);
        // All six are due again after more than five minutes, and the cap of four still applies
        // when the hold ends.
        Assert.Equal(4, schedule.TakeDue(Six).Count);
    }

    /// <summary>
    /// Each row has a label for the failure message, the HTTP result and the expected reading. A
    /// 429 without Retry-After falls back to one minute. The "another request" row is valid JSON
    /// whose number ends in 2 instead of 1, so an answer counts only if it names the transaction
    /// that was asked about.
    /// </summary>
    public static TheoryData<string, HttpResult, string> Replies => new()
    {
        { "404", HttpResult.Failed("HTTP/1.1 404 Not Found", 404, "No request is stored under this transaction number.\n"), "unknown" },
        { "429 with Retry-After", HttpResult.Failed("HTTP/1.1 429 Too Many Requests", 429) with { RetryAfter = TimeSpan.FromSeconds(42) }, "wait 00:00:42" },
        { "429 without", HttpResult.Failed("HTTP/1.1 429 Too Many Requests", 429), "wait 00:01:00" },
        { "no connection", HttpResult.Failed("Connection refused (127.0.0.1:9)"), "failed" },
        { "503", HttpResult.Failed("HTTP/1.1 503 Service Unavailable", 503), "failed" },
        { "not JSON", HttpResult.Ok("<html>"), "failed" },
        { "another request", HttpResult.Ok("""{"txid":"100000001200000002","state":"paid","note":"","settled":null}"""), "failed" },
        { "paid", HttpResult.Ok("""{"txid":"100000001200000001","state":"paid","note":"Sent","settled":"2026-03-01T12:05:09Z"}"""), "paid Sent" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_answer_is_read_as_known_unknown_wait_or_nothing(string why, HttpResult result, string read)
    {
        var reply = StatusQuestion.Read(result, "100000001200000001");
        // Folds the reply into one text so that a single comparison covers every kind; a reply
        // with no answer, no 404 and no wait reads as "failed".
        var shown = reply switch
        {
            { Answer: { } a } => $"{a.State} {a.Note}",
            { NotFound: true } => "unknown",
            { Wait: { } wait } => $"wait {wait}",
            _ => "failed",
        };
        Assert.True(read == shown, $"{why}: {shown}");
    }
}
