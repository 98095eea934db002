/*
 * Drives the request page, the list's search and bulk buttons, and the per-day chart in Chromium
 * against a server started inside each browser test. Requests go straight into the store, the
 * maker's part is played by clicks and form fields, and the game's part by a plain GET of the
 * status path. That GET is what fixes a settled request, so its place among the clicks decides
 * what a test proves: changes before it are accepted, changes after it are refused. The browser is
 * shared through the class fixture, while SignedIn opens a new context for each call.
 */
using System.Globalization;
using Microsoft.Playwright;
using Quorvex.Contract;
using Quorvex.Maker.Tests.Support;
using Quorvex.Maker.Web;

namespace Quorvex.Maker.Tests;

/// <summary>One request's page and the list's work queue in a real Chromium, as a maker settles requests the game asks after.</summary>
public sealed class RequestPageBrowserTests(Browser browser) : IClassFixture<Browser>
{
    /// <summary>
    /// Asks as the game does, outside the browser, so the maker's session cookie does not go with
    /// the question.
    /// </summary>
    private static readonly HttpClient Http = new();

    [BrowserFact]
    public async Task A_request_the_game_was_told_is_rejected_says_its_amount_went_back_and_can_no_longer_be_paid()
    {
        await using var server = await MakerServer.Start();
        var txid = Withdrawals.Txid(1);
        // The amount is given because the page's text must later show it as "100 TRX". The second
        // request is the one a bulk button can still change at the end.
        await server.Store.AddRequest(Withdrawals.Form(txid, amount: 100), forward: false);
        await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(2)), forward: false);
        // The maker's pages are addressed by the store's id, the game's status path by the
        // transaction number, so the test needs both.
        var id = (await server.Store.FindRequest(txid))!.Id;
        var page = await SignedIn(server);

        // The list opens on the new requests; a new request offers no "Mark new again", and Reject says what it does.
        Assert.Equal("New", await page.InnerTextAsync(".filters a.current"));
        await page.GotoAsync(server.At($"/requests/{id}").ToString());
        // Nothing has read the status path yet, and opening the maker's own page does not count as
        // the game asking.
        Assert.Equal("not yet", await page.InnerTextAsync("#asked"));
        Assert.Equal(0, await page.Locator("button[value=new]").CountAsync());
        Assert.Equal(RequestPages.RejectHint, await page.InnerTextAsync("#reject-hint"));

        // One "Mark paid" says what a bulk one says; now it can be marked new again.
        await page.FillAsync("textarea[name=note]", "Sent");
        await page.ClickAsync("button[value=paid]");
        await page.WaitForSelectorAsync("#done");
        Assert.Equal("Marked 1 request paid.", await page.InnerTextAsync("#done"));
        Assert.Equal(1, await page.Locator("button[value=new]").CountAsync());
        await page.FillAsync("textarea[name=note]", "Looks automated");
        // The game has not asked since "paid" was set, so the change to rejected is still
        // accepted.
        await page.ClickAsync("button[value=rejected]");
        await page.WaitForSelectorAsync("#state.state-rejected");

        // A second tab still shows the form when the game hears of the rejection.
        var stale = await page.Context.NewPageAsync();
        // Must load before the game's question below: a page rendered after it has no "paid"
        // button left to click.
        await stale.GotoAsync(server.At($"/requests/{id}").ToString());
        // This read is also a change: answering "rejected" records the time the amount went back
        // and closes the request to later changes.
        using (var answer = await Http.GetAsync(server.At(WithdrawalStatus.PathFor(txid))))
        {
            Assert.Equal("rejected", WithdrawalStatus.Read(await answer.Content.ReadAsStringAsync(), txid).Answer!.State);
        }
        // The expected texts are built from the stored times, so the test need not guess what the
        // clock showed while the answer was made.
        var contact = (await server.Store.GameContactFor(id))!;

        // The open page was rendered before the game asked, so it has to be loaded again to show
        // the new times.
        await page.ReloadAsync();
        Assert.Equal(RequestPages.When(contact.AskedAt!.Value), await page.InnerTextAsync("#asked"));
        Assert.Equal($"The game was told at {RequestPages.When(contact.ReturnedAt!.Value)} that this request was rejected, and the 100 TRX went back to the player's balance. It can no longer be marked paid or new again.",
            await page.InnerTextAsync("#returned"));
        Assert.Equal(0, await page.Locator("button[value=paid], button[value=new]").CountAsync());
        await Shot(page, "request-returned");

        // The wait is set up before the click runs, so a quick answer cannot be missed. The POST
        // filter passes over any GET the page makes.
        var refused = await stale.RunAndWaitForResponseAsync(() => stale.ClickAsync("button[value=paid]"), r => r.Request.Method == "POST");
        Assert.Equal(409, refused.Status);
        Assert.Contains("stays rejected", await stale.InnerTextAsync(".message"), StringComparison.Ordinal);

        // Found by the receipt's own form of its number from the new list, and left alone by a bulk "paid".
        await page.GotoAsync(server.At("/requests").ToString());
        await page.FillAsync("input[name=q]", $"TXID #{txid}");
        await page.ClickAsync("form.search button[type=submit]");
        await page.WaitForSelectorAsync("#found");
        // The second column holds the request's number. One row means that the other stored
        // request did not match the search.
        Assert.Equal(["#1"], await page.Locator("#requests tbody tr td:nth-child(2)").AllInnerTextsAsync());
        // Without state=all the list shows new requests, and the rejected one would not be among
        // those selected.
        await page.GotoAsync(server.At("/requests?state=all").ToString());
        await page.ClickAsync("text=Select all on this page");
        // The changed link text shows that the selection has been made; a click on "paid" before
        // that could send nothing.
        await page.WaitForSelectorAsync("text=Select none");
        await page.ClickAsync("button[value=paid]");
        await page.WaitForSelectorAsync("#done");
        // Two were selected: #2 was new and is marked, #1 was already told rejected and is counted
        // as left.
        Assert.Equal("Marked 1 request paid. 1 request left as it was: the game had been told it was paid, or rejected with the amount back to the player.",
            await page.InnerTextAsync("#done"));
        // The note is compared as well as the state, since a bulk change that kept the state could
        // still have overwritten the note.
        Assert.Equal((RequestState.Rejected, "Looks automated"), ((await server.Store.GetRequest(id))!.State, (await server.Store.GetRequest(id))!.Note));
    }

    [BrowserFact]
    public async Task A_request_the_game_was_told_is_paid_can_no_longer_be_rejected_or_marked_new_from_the_page_or_the_list()
    {
        await using var server = await MakerServer.Start();
        var txid = Withdrawals.Txid(1);
        await server.Store.AddRequest(Withdrawals.Form(txid, amount: 100), forward: false);
        await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(2)), forward: false);
        var id = (await server.Store.FindRequest(txid))!.Id;
        var page = await SignedIn(server);
        await page.GotoAsync(server.At($"/requests/{id}").ToString());
        await page.FillAsync("textarea[name=note]", "Sent, tx 0xabc");
        await page.ClickAsync("button[value=paid]");
        // Waits for the paid state to be on the page, so the store has the change before the game
        // asks.
        await page.WaitForSelectorAsync("#state.state-paid");

        // A second tab still shows the form when the game reads "paid" and stops asking.
        var stale = await page.Context.NewPageAsync();
        // Loaded while the request is paid but the game has not been told, so this copy still has
        // the "new" button used below.
        await stale.GotoAsync(server.At($"/requests/{id}").ToString());
        using (var answer = await Http.GetAsync(server.At(WithdrawalStatus.PathFor(txid))))
        {
            Assert.Equal("paid", WithdrawalStatus.Read(await answer.Content.ReadAsStringAsync(), txid).Answer!.State);
        }
        // Read back from the store so the page's sentence can be compared to the exact time it
        // shows.
        var told = (await server.Store.GameContactFor(id))!.ToldPaidAt!.Value;

        await page.ReloadAsync();
        Assert.Equal($"The game was told at {RequestPages.When(told)} that this request was paid, and no longer asks after it. It can no longer be marked rejected or new again.",
            await page.InnerTextAsync("#told-paid"));
        // Looks at the forms that follow #request on the same level; no button with a value means
        // no state can be sent from here.
        Assert.Equal(0, await page.Locator("#request ~ form button[value]").CountAsync());
        // The history, newest first, begins with the telling.
        Assert.Equal(["(the game)", "127.0.0.1", "told paid", "#1", "told paid; the game no longer asks after its 100 TRX"],
            (await page.Locator("#history tbody tr").First.Locator("td").AllInnerTextsAsync()).Skip(1));
        await Shot(page, "request-told-paid");

        // The button exists only in the old tab, so this checks the server's own refusal, not just
        // that the page hides its buttons.
        var refused = await stale.RunAndWaitForResponseAsync(() => stale.ClickAsync("button[value=new]"), r => r.Request.Method == "POST");
        Assert.Equal(409, refused.Status);
        Assert.Equal("The game has been told this request was paid and no longer asks after it, so it stays paid.", await stale.InnerTextAsync(".message"));

        // A bulk "rejected" over the whole list leaves it paid and says so.
        await page.GotoAsync(server.At("/requests?state=all").ToString());
        await page.ClickAsync("text=Select all on this page");
        await page.WaitForSelectorAsync("text=Select none");
        await page.ClickAsync("button[value=rejected]");
        await page.WaitForSelectorAsync("#done");
        Assert.Equal("Marked 1 request rejected. 1 request left as it was: the game had been told it was paid, or rejected with the amount back to the player.",
            await page.InnerTextAsync("#done"));
        Assert.Equal((RequestState.Paid, "Sent, tx 0xabc"), ((await server.Store.GetRequest(id))!.State, (await server.Store.GetRequest(id))!.Note));
    }

    [BrowserFact]
    public async Task The_chart_has_a_count_scale_and_a_day_axis_and_reads_when_every_request_fell_on_one_day()
    {
        await using var server = await MakerServer.Start();
        // All four requests fall on the current day, which leaves the 29 days before it empty.
        for (var n = 1; n <= 4; n++)
        {
            await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(n)), forward: false);
        }
        var page = await SignedIn(server);

        // Four requests give a scale top of 5, the next round number, listed from top to bottom.
        Assert.Equal(["5", "0"], await page.Locator("#per-day-scale li").AllInnerTextsAsync());
        // The chart counts days in UTC, so the local date would give wrong labels near midnight.
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // The axis covers 30 days counting today, hence 29 days back for the first label; the
        // middle one is 14 days back.
        Assert.Equal([Short(today.AddDays(-29)), Short(today.AddDays(-14)), Short(today)], await page.Locator("#per-day-axis li").AllInnerTextsAsync());
        var heights = await page.Locator("#per-day rect").EvaluateAllAsync<int[]>("rs => rs.map(r => r.height.baseVal.value)");
        // Empty days must still be drawn, as rectangles of height 0. The last bar stands for 4 on
        // a scale of 5, so it does not show the plot's full height.
        Assert.Equal(Enumerable.Repeat(0, 29).Append(48), heights);

        // The scale stands left of the plot, top to bottom beside it; the days run under it, the last at its right end.
        var plot = (await page.Locator("#per-day").BoundingBoxAsync())!;
        var top = (await page.Locator("#per-day-scale li").First.BoundingBoxAsync())!;
        var zero = (await page.Locator("#per-day-scale li").Last.BoundingBoxAsync())!;
        var last = (await page.Locator("#per-day-axis li").Last.BoundingBoxAsync())!;
        // Taken before the position checks, so there is a picture to look at when one of them
        // fails.
        await page.Locator("figure.chart").ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, "chart-one-day.png") });
        Assert.True(top.X + top.Width <= plot.X && zero.X + zero.Width <= plot.X, "the scale overlaps the plot");
        // The 4 pixels of slack allow for text boxes that do not end exactly on the plot's edges.
        // Zero is measured at its lower edge, the top label at its upper edge.
        Assert.True(Math.Abs(top.Y - plot.Y) < 4 && Math.Abs(zero.Y + zero.Height - (plot.Y + plot.Height)) < 4, "the scale does not span the plot");
        Assert.True(last.Y >= plot.Y + plot.Height && Math.Abs(last.X + last.Width - (plot.X + plot.Width)) < 4, $"the last day is not under the plot's right end: {last.X} + {last.Width} against {plot.X} + {plot.Width}");
    }

    /// <summary>
    /// Tops are 1, 2 or 5 times a power of ten: 3 goes to 5, 11 to 20 and 1001 to 2000. A number
    /// already on a step, such as 2, stays there, and 0 gives 1, so an empty chart still has a
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(6, 10)]
    [InlineData(11, 20)]
    [InlineData(999, 1000)]
    [InlineData(1001, 2000)]
    public void The_scale_runs_to_a_round_number_at_or_above_the_busiest_day(long most, long top) => Assert.Equal(top, DayChart.ScaleTop(most));

    /// <summary>
    /// The invariant culture keeps the month names English whatever the machine's language, to
    /// match the page's labels.
    /// </summary>
    private static string Short(DateOnly day) => day.ToString("MMM d", CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks for the list without a session, is sent to the sign-in form, and returns once the
    /// browser is back on the list. The new context starts without cookies, and its fixed window
    /// size keeps the layout checks and pictures comparable between runs.
    /// </summary>
    private async Task<IPage> SignedIn(MakerServer server)
    {
        var context = await browser.Chromium.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.At("/requests").ToString());
        await page.FillAsync("input[name=password]", MakerServer.Password);
        await page.ClickAsync("button[type=submit]");
        await Browser.Arrived(page, server.At("/requests").ToString());
        return page;
    }

    /// <summary>
    /// Makes the folder first, which does nothing if it exists, and captures the whole page, not
    /// just the window's 900 pixels.
    /// </summary>
    private static async Task Shot(IPage page, string name)
    {
        Directory.CreateDirectory(Browser.ScreenshotFolder);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, name + ".png"), FullPage = true });
    }
}
