/*
 * Runs the store's listing, searching, settling and summary against both engines with the same
 * expected results, so a difference between their SQL shows as a failure. Most tests open a fresh
 * store and fill it through Store, which returns the ids in the order stored; expectations are
 * then written as positions in that array and not as ids. The store's clock belongs to the test
 * and is moved by hand, which fixes the order of arrival, the settling times and the days of the
 * summary.
 */
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Finding, paging, settling many and summing up requests, the same on SQLite and on PostgreSQL.</summary>
public sealed class RequestSearchTests
{
    /// <summary>
    /// Each entry brings something a search could trip over: mixed case, the LIKE wildcards _ and
    /// %, a quotation mark, a backslash, letters outside ASCII, and a wallet that contains the
    /// first request's transaction number.
    /// </summary>
    private static readonly (string Email, string Wallet)[] Stored =
    [
        ("Ada.Lovelace@Example.com", "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE"),
        ("bob_smith@example.org", "TWa\"llet\"Bob"),
        ("carol%off@example.net", "T\\back\\slash"),
        ("élodie@exämple.fr", "TÉLÉ"),
        ("dave@example.com", "T" + Withdrawals.Txid(1)),
    ];

    /// <summary>What each search finds, as numbers of <see cref="Stored"/> from 1, in the order the list shows them.</summary>
    private static readonly (string Search, int[] Found)[] Searches =
    [
        (Withdrawals.Txid(1), [1, 5]),
        ("#" + Withdrawals.Txid(1), [1, 5]),
        (Withdrawals.Txid(1)[4..12], [5, 1]),
        ("ada.LOVELACE", [1]),
        ("EXAMPLE.COM", [5, 1]),
        ("_", [2]),
        ("%", [3]),
        ("\\", [3]),
        ("b_s", [2]),
        ("l%o", [3]),
        ("k\\s", [3]),
        ("a\"l", [2]),
        ("ob", [2]),
        ("xämp", [4]),
        ("ÉLÉ", [4]),
        ("élé", []),
        ("comTQn", []),
        ("com\nTQn", []),
        ("Velmora Finance", [5, 4, 3, 2, 1]),
        ("  \t ", [5, 4, 3, 2, 1]),
        ("nobody@example.com", []),
    ];

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_search_finds_the_exact_transaction_number_first_then_every_field_that_contains_it(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var ids = await Store(test);

        // The cases fix these rules: a whole number puts its own request first (1, 5), but part of
        // it gives plain newest first (5, 1). Case is ignored for ASCII letters only, so "ÉLÉ" is
        // found and "élé" is not. Text running from the end of one field into the next, as
        // "comTQn", finds nothing. A blank search lists everything.
        foreach (var (search, found) in Searches)
        {
            var page = await test.Store.ListRequests(null, search, 1, 50);
            // On failure the ids are turned back into positions from 1, so the message reads like
            // the table of searches.
            Assert.True(found.Select(n => ids[n - 1]).SequenceEqual(page.Requests.Select(r => r.Id)),
                $"\"{search}\" found [{string.Join(", ", page.Requests.Select(r => Array.IndexOf(ids, r.Id) + 1))}], not [{string.Join(", ", found)}]");
            Assert.Equal(found.Length, page.Total);
        }

        // The state filter narrows the search.
        await test.Store.Settle(ids[0], RequestState.Paid, "");
        // Requests 1 and 5 both hold the number; with 1 paid, only 5 is left among the new.
        Assert.Equal([ids[4]], (await test.Store.ListRequests(RequestState.New, Withdrawals.Txid(1), 1, 50)).Requests.Select(r => r.Id));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_page_past_the_end_is_the_last_and_one_before_the_start_the_first(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var ids = await Store(test);

        // Five requests at two a page make three pages, the last with the oldest request alone.
        var (last, first) = (await test.Store.ListRequests(null, 999, 2), await test.Store.ListRequests(null, -3, 2));
        Assert.Equal((3, 3, ids[0]), (last.Page, last.Pages, Assert.Single(last.Requests).Id));
        Assert.Equal(1, first.Page);
        Assert.Equal([ids[4], ids[3]], first.Requests.Select(r => r.Id));
        var nothing = await test.Store.ListRequests(null, "nobody", 5, 2);
        // A search without a hit still reports page 1 of 1, so a caller never sees zero pages.
        Assert.Equal((1, 1, 0), (nothing.Page, nothing.Pages, nothing.Requests.Count));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Settling_many_marks_each_with_one_note_and_passes_over_an_id_that_is_not_stored(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var ids = await Store(test);

        // Four ids are given but 2 is the count: 99999 is not stored, and the repeated ids[1]
        // counts once.
        Assert.Equal(2, await test.Store.SettleMany([ids[1], ids[3], 99999, ids[1]], RequestState.Paid, "batch 7"));
        foreach (var (id, state, note) in new[] { (ids[1], RequestState.Paid, "batch 7"), (ids[3], RequestState.Paid, "batch 7"), (ids[2], RequestState.New, "") })
        {
            var request = (await test.Store.GetRequest(id))!;
            Assert.Equal((state, note), (request.State, request.Note));
            // The clock has not moved since the settling, so the time must match exactly; an
            // unsettled request has none.
            Assert.Equal(state == RequestState.Paid ? test.Time.GetUtcNow() : null, request.SettledAt);
        }
        Assert.Equal(0, await test.Store.SettleMany([99999], RequestState.Rejected, "none"));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task The_summary_counts_and_sums_each_state_and_counts_each_of_the_last_30_days(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        // Days after 2026-03-01 12:00 UTC: one 40 days before the last, 3 on the first day shown, 1 the day before yesterday, 2 today.
        var arrivals = new[] { 0, 11, 11, 11, 38, 40, 40 };
        var ids = new List<long>();
        var start = test.Time.GetUtcNow();
        for (var i = 0; i < arrivals.Length; i++)
        {
            // The arrivals are in ascending order, so the clock only ever moves forward.
            test.Time.SetUtcNow(start.AddDays(arrivals[i]));
            // Every amount is different, 100 to 106, so a request summed under the wrong state
            // changes the totals.
            await test.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(i + 1), amount: 100 + i), forward: false);
            // AddRequest answers only whether it stored the request, so the id is looked up by
            // number.
            ids.Add((await test.Store.FindRequest(Withdrawals.Txid(i + 1)))!.Id);
        }
        await test.Store.SettleMany([ids[0], ids[1]], RequestState.Paid, "");
        await test.Store.Settle(ids[6], RequestState.Rejected, "");

        var summary = await test.Store.Summarise(30);
        // Paid takes the first two (201) and rejected the last (106), which leaves 102 to 105 as
        // new (414); together 721.
        Assert.Equal(
            [new(RequestState.New, 4, 102 + 103 + 104 + 105), new(RequestState.Paid, 2, 100 + 101), new(RequestState.Rejected, 1, 106)],
            summary.States);
        Assert.Equal((7L, 721L), (summary.Count, summary.Amount));
        Assert.Equal(30, summary.Days.Count);
        // The last day is 40 days after March 1, April 10. Thirty days counting that one begin on
        // March 12, 11 days after the start, where three requests arrived.
        Assert.Equal((new DateOnly(2026, 3, 12), 3L), (summary.Days[0].Day, summary.Days[0].Count));
        Assert.Equal((new DateOnly(2026, 4, 8), 1L), (summary.Days[27].Day, summary.Days[27].Count));
        Assert.Equal((new DateOnly(2026, 4, 10), 2L), (summary.Days[29].Day, summary.Days[29].Count));
        // Six, not seven: the request of March 1 is older than the window. It still counts in the
        // states above, which have no limit in time.
        Assert.Equal(6, summary.Days.Sum(d => d.Count));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task An_empty_inbox_sums_to_zero_with_every_state_and_day_listed(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var summary = await test.Store.Summarise(30);
        // States without requests are listed with zeros, not left out, and in this fixed order.
        Assert.Equal([RequestState.New, RequestState.Paid, RequestState.Rejected], summary.States.Select(s => s.State));
        Assert.Equal((0, 0, 30, 0), (summary.Count, summary.Amount, summary.Days.Count, summary.Days.Sum(d => d.Count)));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_database_from_before_the_search_finds_the_requests_it_held_and_those_added_after(StorageEngine engine)
    {
        // Opens the database at schema version 4; Reopen below then brings the store up on the
        // same data.
        var (test, old) = await TestStore.OpenAt(engine, version: 4);
        await using var _ = test;
        await using (var connection = await old.Open())
        await using (var tx = await connection.BeginTransactionAsync())
        {
            // Written with plain SQL and committed before the reopening, so this row never passes
            // through AddRequest and must be found all the same.
            await Sql.Execute(tx,
                "INSERT INTO requests (txid, email, sender, amount, amount_text, wallet, summary, received_at) VALUES (@txid, 'old@example.com', 'x', 150, '150 TRX', 'TOld', 's', 1)",
                default, ("txid", Withdrawals.Txid(1)));
            await tx.CommitAsync();
        }

        var store = await test.Reopen();
        await store.AddRequest(Withdrawals.Form(Withdrawals.Txid(2), email: "new@example.com"), forward: false);
        Assert.Equal("old@example.com", Assert.Single((await store.ListRequests(null, "OLD@exam", 1, 10)).Requests).Form.Email);
        Assert.Equal("new@example.com", Assert.Single((await store.ListRequests(null, "new@exam", 1, 10)).Requests).Form.Email);
        // One search has to return the old row and the new one together.
        Assert.Equal(2, (await store.ListRequests(null, "@example.com", 1, 10)).Total);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_search_of_three_characters_or_more_reads_the_index_not_the_whole_table(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        await Store(test);
        await using var connection = await test.Store.Database.Open();
        await using var tx = await connection.BeginTransactionAsync();
        // The same condition the search builds, put into a query of its own so that the engine can
        // be asked for its plan.
        var (condition, parameters) = RequestSearch.Condition(test.Store.Database, "example");
        string plan;
        if (engine == StorageEngine.Postgres)
        {
            // A handful of rows is read fastest from the table; the test asks whether the index can serve the search.
            await Sql.Execute(tx, "SET LOCAL enable_seqscan = off", default);
            plan = string.Join("\n", await Sql.Rows(tx, $"EXPLAIN SELECT id FROM requests WHERE {condition}", r => r.GetString(0), default, parameters));
        }
        else
        {
            // SQLite puts the readable step in the fourth column of its plan; PostgreSQL has a
            // single column of text.
            plan = string.Join("\n", await Sql.Rows(tx, $"EXPLAIN QUERY PLAN SELECT id FROM requests WHERE {condition}", r => r.GetString(3), default, parameters));
        }
        Assert.Contains(engine == StorageEngine.Postgres ? "Bitmap Index Scan on request_search" : "VIRTUAL TABLE INDEX", plan, StringComparison.Ordinal);
    }

    /// <summary>Stores <see cref="Stored"/> oldest first, a minute apart; their ids in that order.</summary>
    private static async Task<long[]> Store(TestStore test)
    {
        var ids = new List<long>();
        for (var i = 0; i < Stored.Length; i++)
        {
            var txid = Withdrawals.Txid(i + 1);
            // The number is i + 1, so entry 1 gets Txid(1), the one that the fifth entry's wallet
            // contains.
            Assert.True(await test.Store.AddRequest(Withdrawals.Form(txid, email: Stored[i].Email, wallet: Stored[i].Wallet), forward: false));
            ids.Add((await test.Store.FindRequest(txid))!.Id);
            // Moving the clock gives each request its own time of arrival, so newest first has one
            // possible order.
            test.Time.Advance(TimeSpan.FromMinutes(1));
        }
        return [.. ids];
    }
}
