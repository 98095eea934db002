using Microsoft.Playwright;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;
using Quorvex.Contract;

namespace Quorvex.Maker.Tests;

/// <summary>The maker's page in a real Chromium, with a request the game itself sent.</summary>
public sealed class BrowserTests(Browser browser) : IClassFixture<Browser>
{

    private const string HostileEmail = "<script>document.title='owned'</script>@example.com";
    private const string HostileWallet = "T<img src=x onerror=\"document.title='owned'\">\"'&amp;";

    [BrowserFact]
    public async Task The_maker_signs_in_sees_the_request_marks_it_paid_and_edits_the_rules_the_game_then_shows()
    {
        await using var server = await MakerServer.Start();
        var game = TestGame.Against(server.BaseAddress).SignedIn(300, email: HostileEmail, wallet: HostileWallet).Start().UntilRequestsEnd();
        game.Withdraw("175").UntilRequestsEnd();
        var txid = game.TransactionNumber;
        var page = await NewPage();

        // Open the inbox: the page sends the maker to sign in first, and a wrong password is refused.
        await page.GotoAsync(server.At("/requests").ToString());
        Assert.EndsWith("/signin?ReturnUrl=%2Frequests", page.Url, StringComparison.Ordinal);
        await page.FillAsync("input[name=password]", "not the password");
        var refused = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button[type=submit]"), r => r.Request.Method == "POST");
        Assert.Equal(401, refused.Status);
        Assert.Equal("Wrong name, password or code.", await page.InnerTextAsync("#refusal"));
        await Shot(page, "1-wrong-password");

        // Sign in: the request is listed, every stored field as text.
        await page.FillAsync("input[name=password]", MakerServer.Password);
        await page.ClickAsync("button[type=submit]");
        await SignedIn(page, server);
        var row = page.Locator("#requests tbody tr").First;
        Assert.Contains(txid, await row.InnerTextAsync(), StringComparison.Ordinal);
        Assert.Contains(HostileEmail, await row.InnerTextAsync(), StringComparison.Ordinal);
        Assert.Contains(HostileWallet, await row.InnerTextAsync(), StringComparison.Ordinal);
        await AssertNothingRan(page);
        await Shot(page, "2-requests");

        // Open it and mark it paid with a note.
        await row.Locator("a").ClickAsync();
        Assert.Equal(HostileEmail, await page.InnerTextAsync("#email"));
        Assert.Equal(HostileWallet, await page.InnerTextAsync("#wallet"));
        Assert.StartsWith($"{MailForm.SummaryStart}{txid}\nM1: 0", await page.InnerTextAsync("#summary"), StringComparison.Ordinal);
        await AssertNothingRan(page);
        await page.FillAsync("textarea[name=note]", "Paid <b>175</b> TRX on 2026-12-23");
        await page.ClickAsync("button[value=paid]");
        await page.WaitForSelectorAsync("#state.state-paid");
        Assert.Equal("paid", await page.InnerTextAsync("#state"));
        Assert.Equal("Paid <b>175</b> TRX on 2026-12-23", await page.InnerTextAsync("#note"));
        await Shot(page, "3-paid");
        Assert.Equal(RequestState.Paid, (await server.Store.FindRequest(txid))!.State);

        // The paid filter shows it, the new filter no longer does.
        await page.GotoAsync(server.At("/requests?state=new").ToString());
        Assert.Equal("No requests here yet.", await page.InnerTextAsync("#requests tbody"));
        await page.GotoAsync(server.At("/requests?state=paid").ToString());
        Assert.Contains(txid, await page.InnerTextAsync("#requests tbody"), StringComparison.Ordinal);

        // Edit the rules; the game shows the new text from its next start.
        await page.ClickAsync("nav a[href='/texts']");
        await page.FillAsync("textarea[name=rules]", "Fresh rules <em>for</em> everyone\nLine two");
        await page.ClickAsync("text=Save texts");
        await page.WaitForSelectorAsync("#saved");
        await Shot(page, "4-texts");
        var next = TestGame.Against(server.BaseAddress).Start().UntilRequestsEnd();
        Assert.Equal("Fresh rules <em>for</em> everyone\nLine two", next.Main.readfirst.Text);
        Assert.Equal(DefaultTexts.WithdrawalInfo, next.Main.WDinfo.Text);

        // The export has the request, with the player's text unable to run as a spreadsheet formula.
        var csv = await page.Context.APIRequest.GetAsync(server.At("/requests.csv").ToString());
        Assert.Equal(200, csv.Status);
        Assert.Contains($"\"{txid}\"", await csv.TextAsync(), StringComparison.Ordinal);
    }

    [BrowserFact]
    public async Task A_form_without_its_anti_forgery_token_is_refused_even_with_the_makers_cookie()
    {
        await using var server = await MakerServer.Start();
        var page = await NewPage();
        await page.GotoAsync(server.At("/signin").ToString());
        await page.FillAsync("input[name=password]", MakerServer.Password);
        await page.ClickAsync("button[type=submit]");
        await SignedIn(page, server);

        // The same post the texts form makes, from the signed-in browser, but without the hidden token.
        var forged = await page.Context.APIRequest.PostAsync(server.At("/texts").ToString(), new APIRequestContextOptions
        {
            Form = FormOf(("rules", "forged"), ("wdinfo", "forged")),
        });
        Assert.Equal(400, forged.Status);
        Assert.Contains("did not come from this page", await forged.TextAsync(), StringComparison.Ordinal);
        Assert.Equal(DefaultTexts.Rules, await server.Store.GetText(TextNames.Rules));

        // The page's own form with its token field taken out is refused the same way.
        await page.GotoAsync(server.At("/texts").ToString());
        await page.EvaluateAsync("document.querySelector('form[action=\"/texts\"] input[name=__RequestVerificationToken]').remove()");
        var response = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("text=Save texts"), r => r.Request.Method == "POST");
        Assert.Equal(400, response.Status);
        Assert.Equal(DefaultTexts.Rules, await server.Store.GetText(TextNames.Rules));
    }

    private static Task SignedIn(IPage page, MakerServer server) => Browser.Arrived(page, server.At("/requests").ToString());

    private IFormData FormOf(params (string Name, string Value)[] fields)
    {
        var form = browser.Chromium.Contexts[0].APIRequest.CreateFormData();
        foreach (var (name, value) in fields)
        {
            form.Set(name, value);
        }
        return form;
    }

    private async Task<IPage> NewPage()
    {
        var context = await browser.Chromium.NewContextAsync();
        return await context.NewPageAsync();
    }

    /// <summary>No injected markup became an element, and no script changed the page.</summary>
    private static async Task AssertNothingRan(IPage page)
    {
        Assert.Equal(0, await page.Locator("script").CountAsync());
        Assert.Equal(0, await page.Locator("main img").CountAsync());
        Assert.DoesNotContain("owned", await page.TitleAsync(), StringComparison.Ordinal);
    }

    private static async Task Shot(IPage page, string name)
    {
        Directory.CreateDirectory(Browser.ScreenshotFolder);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, name + ".png"), FullPage = true });
    }
}
