using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Microsoft.Playwright;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The request list in a real Chromium with 60 requests over five weeks: search, paging, settling many, and the phone layout.</summary>
public sealed class RequestListBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private const int Stored = 60;

    [BrowserFact]
    public async Task The_maker_finds_a_request_by_its_txid_or_part_of_an_email_and_a_page_past_the_end_shows_the_last()
    {
        await using var server = await MakerServer.Start();
        await Seed(server);
        var page = await SignedIn(server, new ViewportSize { Width = 1280, Height = 900 });

        // The first page: 50 of 60, and the summary of all of them.
        Assert.Equal("Page 1 of 2 · 60 requests", await Pager(page));
        Assert.Equal(50, await page.Locator("#requests tbody tr").CountAsync());
        Assert.StartsWith("60 all\n", await page.InnerTextAsync("#total-all"), StringComparison.Ordinal);
        Assert.Equal("9,000 TRX", await page.InnerTextAsync("#total-all .trx"));
        Assert.Equal(30, await page.Locator("#per-day rect").CountAsync());
        Assert.Equal("Requests per day, last 30 days", await page.Locator("#per-day title").First.TextContentAsync());
        await Shot(page, "list-desktop");

        // The exact TXID comes first, though a newer request's wallet holds the same digits.
        await Search(page, "#" + Withdrawals.Txid(7));
        Assert.Equal("2 requests found for “" + Withdrawals.Txid(7) + "”, an exact TXID first.", await page.InnerTextAsync("#found"));
        Assert.Equal(["#7", "#55"], await page.Locator("#requests tbody tr td:nth-child(2)").AllInnerTextsAsync());

        // Part of an address, in other letters' case; an underscore is a character, not a wildcard.
        await Search(page, "PLAYER_1");
        Assert.Equal(["#19", "#18", "#17", "#16", "#15", "#14", "#13", "#12", "#11", "#10", "#1"], await page.Locator("#requests tbody tr td:nth-child(2)").AllInnerTextsAsync());
        await Search(page, "player_");
        Assert.Equal("Page 1 of 2 · 60 requests", await Pager(page));
        await Search(page, "player%1");
        Assert.Equal("No requests here yet.", await page.InnerTextAsync("#requests tbody"));

        // Markup typed into the box comes back as text.
        await Search(page, "<script>document.title='owned'</script>");
        Assert.Equal("<script>document.title='owned'</script>", await page.InputValueAsync("input[name=q]"));
        Assert.Equal(0, await page.Locator("script").CountAsync());
        Assert.DoesNotContain("owned", await page.TitleAsync(), StringComparison.Ordinal);

        // A page past the end is the last; paging keeps the search and the filter.
        await page.GotoAsync(server.At("/requests?page=999").ToString());
        Assert.Equal("Page 2 of 2 · 60 requests", await Pager(page));
        Assert.Equal(10, await page.Locator("#requests tbody tr").CountAsync());
        await page.GotoAsync(server.At("/requests?page=-4").ToString());
        Assert.Equal("Page 1 of 2 · 60 requests", await Pager(page));
        await page.GotoAsync(server.At("/requests?page=lots").ToString());
        Assert.Equal("Page 1 of 2 · 60 requests", await Pager(page));
        await Search(page, "example.com");
        await page.ClickAsync(".filters a:text-is('New')");
        await page.ClickAsync(".pager a:text-is('Older')");
        Assert.Equal("/requests?q=example.com&state=new&page=2", new Uri(page.Url).PathAndQuery);
        Assert.Equal("Page 2 of 2 · 60 requests", await Pager(page));
    }

    [BrowserFact]
    public async Task The_maker_marks_the_selected_requests_paid_with_one_note_and_a_whole_page_rejected()
    {
        await using var server = await MakerServer.Start();
        await Seed(server);
        var page = await SignedIn(server, new ViewportSize { Width = 1280, Height = 900 });

        // Nothing selected: refused, nothing changed.
        var refused = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button[value=paid]"), r => r.Request.Method == "POST");
        Assert.Equal(400, refused.Status);
        Assert.Equal("Select at least one request first.", await page.InnerTextAsync(".message"));
        await page.GoBackAsync();

        // The same post from the signed-in browser without the form's anti-forgery token.
        var form = page.Context.APIRequest.CreateFormData();
        form.Append("id", "60");
        form.Append("to", "paid");
        var forged = await page.Context.APIRequest.PostAsync(server.At("/requests/settle").ToString(), new APIRequestContextOptions { Form = form });
        Assert.Equal(400, forged.Status);
        Assert.Equal(RequestState.New, (await server.Store.GetRequest(60))!.State);

        // Three selected in the new filter, one note: they leave the filter and each carries the note.
        await page.ClickAsync(".filters a:text-is('New')");
        foreach (var id in new[] { 60, 58, 41 })
        {
            await page.CheckAsync($"#request-{id} input[type=checkbox]");
        }
        await page.FillAsync("#bulk textarea[name=note]", "Paid in batch <b>2026-03</b>");
        await page.ClickAsync("button[value=paid]");
        await page.WaitForSelectorAsync("#done");
        Assert.Equal("Marked 3 requests paid.", await page.InnerTextAsync("#done"));
        Assert.Equal("/requests?state=new&settled=3&to=paid", new Uri(page.Url).PathAndQuery);
        Assert.Equal("Page 1 of 2 · 57 requests", await Pager(page));
        Assert.Equal(0, await page.Locator("#request-60, #request-58, #request-41").CountAsync());
        Assert.StartsWith("3 paid\n450 TRX", await page.InnerTextAsync("#total-paid"), StringComparison.Ordinal);
        await Shot(page, "list-settled");
        foreach (var id in new long[] { 60, 58, 41 })
        {
            var request = (await server.Store.GetRequest(id))!;
            Assert.Equal((RequestState.Paid, "Paid in batch <b>2026-03</b>"), (request.State, request.Note));
        }
        Assert.Equal(RequestState.New, (await server.Store.GetRequest(59))!.State);

        // Select all on the second page (no script: the link checks every box), then reject them.
        await page.GotoAsync(server.At("/requests?page=2").ToString());
        await page.ClickAsync("text=Select all on this page");
        Assert.Equal(10, await page.Locator("#requests input[type=checkbox]:checked").CountAsync());
        await page.ClickAsync("button[value=rejected]");
        await page.WaitForSelectorAsync("#done");
        Assert.Equal("Marked 10 requests rejected.", await page.InnerTextAsync("#done"));
        Assert.Equal("Page 2 of 2 · 60 requests", await Pager(page));
        Assert.Equal(Enumerable.Repeat("rejected", 10), await page.Locator("#requests td[data-label=State]").AllInnerTextsAsync());
        Assert.Equal(10, (await server.Store.ListRequests(RequestState.Rejected, 1, 50)).Total);
    }

    [BrowserFact]
    public async Task Below_640_pixels_each_request_is_a_card_showing_every_field_and_nothing_runs_off_the_side()
    {
        await using var server = await MakerServer.Start();
        await Seed(server);
        const int width = 390;
        var page = await SignedIn(server, new ViewportSize { Width = width, Height = 844 });

        Assert.True(await page.EvaluateAsync<int>("document.documentElement.scrollWidth") <= width, "the page scrolls sideways");
        var card = page.Locator("#request-60");
        foreach (var label in new[] { "Select", "#", "Received", "TXID", "Amount", "E-mail", "Wallet", "State" })
        {
            var cell = card.Locator($"td[data-label='{label}']");
            Assert.True(await cell.IsVisibleAsync(), label);
            var box = (await cell.BoundingBoxAsync())!;
            Assert.True(box.X >= 0 && box.X + box.Width <= width, $"{label} runs off the side: {box.X} + {box.Width}");
            Assert.Equal($"\"{label}\"", await cell.EvaluateAsync<string>("c => getComputedStyle(c, '::before').content"));
        }
        // The fields stack in one card: each cell below the last.
        var tops = new List<float>();
        foreach (var cell in await card.Locator("td").AllAsync())
        {
            tops.Add((await cell.BoundingBoxAsync())!.Y);
        }
        Assert.Equal(tops.Order(), tops);
        Assert.Equal(tops.Count, tops.Distinct().Count());
        await Shot(page, "list-phone");
        await page.Locator(".pager").ScrollIntoViewIfNeededAsync();
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, "list-phone-end.png") });

        // At desktop width it is a table again: the cells of a row side by side.
        await page.SetViewportSizeAsync(1280, 900);
        var first = (await card.Locator("td").First.BoundingBoxAsync())!;
        var last = (await card.Locator("td").Last.BoundingBoxAsync())!;
        Assert.Equal(first.Y, last.Y);
    }

    /// <summary>
    /// 60 requests, about 14 hours apart over the last five weeks, stored with a clock of the test's: request n has
    /// player_n@example.com, and request 55's wallet holds request 7's transaction number.
    /// </summary>
    private static async Task Seed(MakerServer server)
    {
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow.AddDays(-35));
        // The server's own writer, so the posts are indexed as any other; only the clock is the test's.
        var store = new MakerStore(server.Store.Database, server.Services.GetRequiredService<PostWriter>(), time);
        for (var n = 1; n <= Stored; n++)
        {
            var wallet = n == 55 ? "T" + Withdrawals.Txid(7) : "TWallet" + n.ToString(CultureInfo.InvariantCulture);
            Assert.True(await store.AddRequest(Withdrawals.Form(Withdrawals.Txid(n), email: $"player_{n}@example.com", wallet: wallet), forward: false));
            time.Advance(TimeSpan.FromHours(14));
        }
    }

    private async Task<IPage> SignedIn(MakerServer server, ViewportSize viewport)
    {
        var context = await browser.Chromium.NewContextAsync(new BrowserNewContextOptions { ViewportSize = viewport });
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.At("/requests").ToString());
        await page.FillAsync("input[name=password]", MakerServer.Password);
        await page.ClickAsync("button[type=submit]");
        await Browser.Arrived(page, server.At("/requests").ToString());
        return page;
    }

    private static async Task Search(IPage page, string text)
    {
        await page.FillAsync("input[name=q]", text);
        var answer = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("form.search button[type=submit]"), r => r.Request.IsNavigationRequest);
        await Browser.Arrived(page, answer.Url);
    }

    private static Task<string> Pager(IPage page) => page.InnerTextAsync("#position");

    private static async Task Shot(IPage page, string name)
    {
        Directory.CreateDirectory(Browser.ScreenshotFolder);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, name + ".png") });
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, name + "-full.png"), FullPage = true });
    }
}
