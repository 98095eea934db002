/*
 * Builds the inbox summary from two grouped queries in one read transaction, so both count the
 * same rows, then gives zeros to states and days that have no group.
 */
namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    private const long DayMilliseconds = 24 * 60 * 60 * 1000;

    /// <summary>Counts and TRX totals by state, and requests per UTC day for the <paramref name="days"/> days up to today, each day listed.</summary>
    public Task<InboxSummary> Summarise(int days, CancellationToken cancel = default) =>
        Reading(async tx =>
        {
            // A row whose state does not parse is left out of these totals but still counts
            // towards its day.
            var byState = (await Sql.Rows(tx, "SELECT state, COUNT(*) AS n, COALESCE(SUM(amount), 0) AS trx FROM requests GROUP BY state",
                    r => (State: RequestStates.Parse(Sql.Text(r, "state")), Count: Sql.Long(r, "n"), Amount: Sql.Long(r, "trx")), cancel))
                .Where(s => s.State is not null)
                .ToDictionary(s => s.State!.Value);
            var states = Enum.GetValues<RequestState>()
                .Select(s => byState.TryGetValue(s, out var t) ? new StateTotal(s, t.Count, t.Amount) : new StateTotal(s, 0, 0))
                .ToList();

            // Days are numbered from the Unix epoch, so they turn at midnight UTC.
            var today = Now() / DayMilliseconds;
            // Today counts as one: 7 days up to day 20000 start at 19994.
            var first = today - (days - 1);
            // Integer division in SQL yields the same day numbers, which the lookup below relies
            // on.
            var counted = (await Sql.Rows(tx,
                    "SELECT received_at / @day AS d, COUNT(*) AS n FROM requests WHERE received_at >= @from GROUP BY d",
                    r => (Day: Sql.Long(r, "d"), Count: Sql.Long(r, "n")), cancel, ("day", DayMilliseconds), ("from", first * DayMilliseconds)))
                .ToDictionary(d => d.Day, d => d.Count);
            // Oldest day first; a group dated after today is not listed.
            var perDay = Enumerable.Range(0, days)
                .Select(i => first + i)
                .Select(d => new DayCount(DateOnly.FromDateTime(Time(d * DayMilliseconds).UtcDateTime), counted.GetValueOrDefault(d)))
                .ToList();
            return new InboxSummary(states, perDay);
        }, cancel);
}
