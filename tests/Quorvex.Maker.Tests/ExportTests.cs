/*
 * Fetches /requests.csv as a signed-in maker and checks which rows come, in what order and how
 * they are written. Seeded fills a server with requests on a fake clock, so that each falls on a
 * known UTC day. Bad dates need no rows and use an empty server, and the format test stores one
 * awkward request and compares the whole file, byte order of columns included.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>/requests.csv: the requests of a state, a search and a range of UTC days, streamed as CSV.</summary>
public sealed class ExportTests
{
    /// <summary>
    /// Both end days are included: to=2026-03-04 still takes request 4, received at noon that day.
    /// From 2026-03-04 on there are 4, 5 and 6, and state=new drops the rejected 5. The search
    /// ignores letter case, empty parameters filter nothing, and a range without requests still
    /// gives the header row.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData("?state=paid", new[] { 2 })]
    [InlineData("?q=player3", new[] { 3 })]
    [InlineData("?from=2026-03-02&to=2026-03-04", new[] { 2, 3, 4 })]
    [InlineData("?state=new&from=2026-03-04", new[] { 4, 6 })]
    [InlineData("?q=EXAMPLE.com&to=2026-03-01", new[] { 1 })]
    [InlineData("?from=2026-03-07", new int[0])]
    [InlineData("?from=&to=&q=&state=", new[] { 1, 2, 3, 4, 5, 6 })]
    public async Task The_export_takes_the_state_the_search_and_the_days_asked_for_oldest_first(string query, int[] expected)
    {
        await using var server = await Seeded();
        using var http = await MakerClient.SignedIn(server);
        var csv = await http.GetStringAsync(server.At("/requests.csv" + query));

        var rows = csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("\"id\",\"received_utc\",\"txid\"", rows[0], StringComparison.Ordinal);
        // Splitting at "," with its quotes makes index 2 the txid. That holds because no seeded
        // value contains this sequence. Comparing the sequences checks the order as well as the
        // choice.
        Assert.Equal(expected.Select(Withdrawals.Txid), rows.Skip(1).Select(r => r.Split("\",\"")[2]));
    }

    /// <summary>
    /// The first has the wrong form; the second has the right form but names a day that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("?from=03/02/2026")]
    [InlineData("?to=2026-02-30")]
    public async Task A_day_that_is_not_an_iso_date_is_refused_with_a_reason(string query)
    {
        await using var server = await MakerServer.Start();
        using var http = await MakerClient.SignedIn(server);
        using var answer = await http.GetAsync(server.At("/requests.csv" + query));
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("Give the days to export from and to as YYYY-MM-DD.", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_row_is_written_in_full_with_its_quotes_doubled_and_a_formula_defused(StorageEngine engine)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 9, 30, 5, TimeSpan.Zero));
        await using var server = await MakerServer.Start(engine, time: time);
        var txid = Withdrawals.Txid(1);
        // The e-mail starts with "=" and holds quotes, so the file must show a leading apostrophe
        // and doubled quotes. With forward false no mail is queued, which leaves mailed_utc empty.
        await server.Store.AddRequest(Withdrawals.Form(txid, email: "=cmd|\"x\"@example.com", wallet: "Tw\u00e4llet"), forward: false);
        var id = (await server.Store.FindRequest(txid))!.Id;
        // Moves the clock from 09:30:05 to 10:30:05, so the received and settled columns cannot be
        // mixed up unnoticed.
        time.Advance(TimeSpan.FromHours(1));
        // The line feed in the note must stay as it is inside its quoted field, while rows end in
        // CR LF.
        await server.Store.Settle(id, RequestState.Paid, "paid, \"by hand\"\nsecond line");
        using var http = await MakerClient.SignedIn(server);

        var csv = await http.GetStringAsync(server.At("/requests.csv"));

        Assert.Equal(
            "\"id\",\"received_utc\",\"txid\",\"amount\",\"amount_text\",\"email\",\"wallet\",\"sender\",\"summary\",\"state\",\"note\",\"settled_utc\",\"mailed_utc\"\r\n" +
            $"\"{id.ToString(CultureInfo.InvariantCulture)}\",\"2026-03-01T09:30:05Z\",\"{txid}\",\"150\",\"150 TRX\",\"'=cmd|\"\"x\"\"@example.com\",\"Tw\u00e4llet\"," +
            $"\"Velmora Finance # Quorvex by Velmora\",\"SN: TXID #{txid}<br>M1: 1\",\"paid\",\"paid, \"\"by hand\"\"\nsecond line\",\"2026-03-01T10:30:05Z\",\"\"\r\n",
            csv);
    }

    /// <summary>Six requests a day apart from 2026-03-01 (UTC), player{n}@example.com; request 2 paid, 5 rejected.</summary>
    private static async Task<MakerServer> Seeded()
    {
        // Noon keeps each request well inside its UTC day: request 1 falls on 1 March and request
        // 6 on 6 March.
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var server = await MakerServer.Start(time: time);
        for (var n = 1; n <= 6; n++)
        {
            await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(n), email: $"player{n}@example.com"), forward: false);
            time.Advance(TimeSpan.FromDays(1));
        }
        // The clock now stands at 7 March, so both requests are settled that day. An export from
        // 2026-03-07 must still be empty, which shows that the range goes by the day received, not
        // settled.
        await server.Store.Settle((await server.Store.FindRequest(Withdrawals.Txid(2)))!.Id, RequestState.Paid, "");
        await server.Store.Settle((await server.Store.FindRequest(Withdrawals.Txid(5)))!.Id, RequestState.Rejected, "");
        return server;
    }
}
