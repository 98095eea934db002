/*
 * Drives a browser through a maker's working session and compares the audit page with the exact
 * rows that session should leave. The order of the steps is the test's substance: the expected
 * list is those steps read backwards, so adding, moving or dropping a step changes it. Rows turns
 * a table into comparable strings and serves both the audit page and the history on a request's
 * page. The sign-out comes last and is checked through the store.
 */
using Microsoft.Playwright;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The audit trail in a real Chromium: what the maker did, from where, newest first, and each request's own history.</summary>
public sealed class AuditBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task Every_sign_in_settle_text_save_and_sign_out_is_listed_newest_first_and_on_its_requests_page()
    {
        await using var server = await MakerServer.Start();
        // On a fresh store the requests are numbered 1 to 3 in the order they are added, and the
        // addresses and checkboxes below rely on those numbers.
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(i)), forward: false));
        }
        var context = await browser.Chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.At("/signin").ToString());
        await page.FillAsync("input[name=password]", "not the password");
        await page.ClickAsync("button[type=submit]");
        // Waiting for the refusal ensures the failed attempt has been answered before the form is
        // filled again; otherwise the next input could go to the page being replaced.
        await page.WaitForSelectorAsync("#refusal");
        await page.FillAsync("input[name=password]", MakerServer.Password);
        await page.ClickAsync("button[type=submit]");
        await Browser.Arrived(page, server.At("/requests").ToString());

        // One request paid with a note, the other two rejected together (the list sends #3 first), and the rules saved.
        await page.GotoAsync(server.At("/requests/1").ToString());
        await page.FillAsync("textarea[name=note]", "sent 150");
        await page.ClickAsync("button[value=paid]");
        await page.WaitForSelectorAsync("#state.state-paid");
        await page.GotoAsync(server.At("/requests").ToString());
        await page.CheckAsync("input[name=id][value='2']");
        await page.CheckAsync("input[name=id][value='3']");
        await page.FillAsync("textarea[name=note]", "duplicate");
        await page.ClickAsync("button[value=rejected]");
        await page.WaitForSelectorAsync("#done");
        await page.GotoAsync(server.At("/texts").ToString());
        await page.FillAsync("textarea[name=rules]", "New rules");
        await page.ClickAsync("text=Save texts");
        await page.WaitForSelectorAsync("#saved");

        await page.ClickAsync("nav a[href='/audit']");
        // One bulk settle leaves a row per request. Request 3 is recorded before 2, so newest
        // first puts #2 above #3. The bottom row was written when the server first started, before
        // the browser did anything, so it shows "command line" in place of an address.
        Assert.Equal(
        [
            "maker 127.0.0.1 text save rules: version 1 → 2",
            "maker 127.0.0.1 bulk settle #2 new → rejected; note \"\" → \"duplicate\"",
            "maker 127.0.0.1 bulk settle #3 new → rejected; note \"\" → \"duplicate\"",
            "maker 127.0.0.1 settle #1 new → paid; note \"\" → \"sent 150\"",
            "maker 127.0.0.1 sign-in signed in",
            "maker 127.0.0.1 failed sign-in wrong name, password or code",
            "maker command line password reset password set at first start",
        ], await Rows(page, "#audit"));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, "audit.png"), FullPage = true });

        // Filtered by a request, and that request's own page.
        await page.FillAsync("input[name=request]", "2");
        await page.ClickAsync("form.search button[type=submit]");
        // The form sends its empty account field too, so the address holds "account=", and that
        // empty value must not narrow the result.
        await Browser.Arrived(page, server.At("/audit?account=&request=2").ToString());
        Assert.Equal(["maker 127.0.0.1 bulk settle #2 new → rejected; note \"\" → \"duplicate\""], await Rows(page, "#audit"));
        await page.GotoAsync(server.At("/requests/1").ToString());
        Assert.Equal(["maker 127.0.0.1 settle #1 new → paid; note \"\" → \"sent 150\""], await Rows(page, "#history"));

        await page.ClickAsync("nav button[type=submit]");
        await Browser.Arrived(page, server.At("/signin").ToString());
        // The browser has lost its session, so the newest entry, at index 0, is read from the
        // store.
        var last = (await server.Store.AuditTrail())[0];
        Assert.Equal(("maker", "sign-out"), (last.Account, last.Action));
        var filtered = await server.Store.AuditTrail(account: "someone else");
        Assert.Empty(filtered);
    }

    /// <summary>Each row's cells but the time, joined by spaces; the text change's character counts left out.</summary>
    private static async Task<string[]> Rows(IPage page, string table)
    {
        // AllAsync takes the rows present at the time of the call, in document order, so the
        // result keeps the order of the page.
        var rows = await page.Locator($"{table} tbody tr").AllAsync();
        var texts = new List<string>();
        foreach (var row in rows)
        {
            // The first cell is the time, which differs from run to run. Empty cells are dropped
            // too, so a row without a request number, such as a sign-in, gets no double space.
            var cells = await row.Locator("td").AllInnerTextsAsync();
            var text = string.Join(' ', cells.Skip(1).Where(c => c.Length > 0));
            // Only text saves are cut, at the first comma and space. A failed sign-in reads "wrong
            // name, password or code" and would lose its end if each row were cut.
            var counts = text.IndexOf(", ", StringComparison.Ordinal);
            texts.Add(text.Contains("text save", StringComparison.Ordinal) && counts > 0 ? text[..counts] : text);
        }
        return [.. texts];
    }
}
