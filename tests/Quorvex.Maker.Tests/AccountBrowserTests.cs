/*
 * Walks one long story through the account pages of a running server: enrolment, sign-in, adding
 * and removing an account, and recovery. The steps build on each other, so the secret, the
 * recovery codes and the open sessions from earlier steps are used later and the order cannot be
 * changed freely. Each page has its own browser context and so stands for a separate visitor.
 * Server and test share one fake clock, which moves only when the test advances it, so the
 * computed codes match what the server expects.
 */
using Microsoft.Extensions.Time.Testing;
using Microsoft.Playwright;
using OtpNet;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>
/// Named accounts and the second factor in a real Chromium, on a server clock the test moves: codes come from the
/// same RFC 6238 computation an authenticator app makes.
/// </summary>
public sealed class AccountBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private const string AdaFirst = "first password for ada";
    private const string AdaOwn = "ada's very own password";

    [BrowserFact]
    public async Task The_owner_turns_on_a_second_factor_adds_an_account_requires_it_of_all_and_gets_back_in_with_a_recovery_code()
    {
        // The start falls exactly on a 30-second boundary, so every code in the test belongs to a
        // known time step.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 6, 9, 0, 0, TimeSpan.Zero));
        await using var server = await MakerServer.Start(time: clock);
        var maker = await NewPage();

        // The owner turns the second factor on: the QR code, the key, the first code, ten recovery codes.
        await SignIn(maker, server, "", MakerServer.Password);
        await Browser.Arrived(maker, server.At("/requests").ToString());
        await maker.ClickAsync("nav a[href='/account']");
        Assert.StartsWith("Off", await maker.InnerTextAsync("#second-factor"), StringComparison.Ordinal);
        await maker.ClickAsync("button:text-is('Turn the second factor on')");
        Assert.Equal(1, await maker.Locator("#qr svg").CountAsync());
        var secret = await maker.InnerTextAsync("#secret");
        await Shot(maker, "account-1-enrol");
        // A wrong code must be refused without ending the enrolment: the secret read before it
        // still has to work for the right code that follows.
        await maker.FillAsync("input[name=code]", "000000");
        await maker.ClickAsync("button:text-is('Turn on')");
        Assert.Equal("That code is not the one the app shows now; try the next one.", await maker.InnerTextAsync("#refusal"));
        await maker.FillAsync("input[name=code]", Code(secret, clock));
        await maker.ClickAsync("button:text-is('Turn on')");
        var recovery = await maker.Locator("#recovery-codes li").AllInnerTextsAsync();
        // Distinct makes this check that the codes differ, not just that ten lines are shown.
        Assert.Equal(10, recovery.Distinct().Count());
        await Shot(maker, "account-2-recovery-codes");

        // The password alone no longer signs in; with the code it does, once per code.
        var other = await NewPage();
        await SignIn(other, server, "maker", MakerServer.Password);
        Assert.Equal("Wrong name, password or code.", await other.InnerTextAsync("#refusal"));
        // Moves to the next time step, so the sign-in uses a new code rather than the one typed
        // when the factor was turned on.
        clock.Advance(TimeSpan.FromSeconds(30));
        var code = Code(secret, clock);
        await SignIn(other, server, "maker", MakerServer.Password, code);
        await Browser.Arrived(other, server.At("/requests").ToString());
        var replay = await NewPage();
        // The clock has not moved since the code was accepted, so the refusal here can only mean
        // that the code is spent, not that it is too old. The message is the same as for a missing
        // code and does not tell which part was wrong.
        await SignIn(replay, server, "maker", MakerServer.Password, code);
        Assert.Equal("Wrong name, password or code.", await replay.InnerTextAsync("#refusal"));

        // The owner adds ada and requires a second factor of everyone.
        await maker.GotoAsync(server.At("/accounts").ToString());
        await maker.FillAsync("input[name=name]", "Ada");
        await maker.FillAsync("input[name=password]", AdaFirst);
        await maker.ClickAsync("button:text-is('Add account')");
        // The account was entered as Ada, but its element id and the later sign-in use ada in
        // lower case.
        await maker.WaitForSelectorAsync("#account-ada");
        await maker.ClickAsync("button:text-is('Require it of every account')");
        await maker.WaitForSelectorAsync("button:text-is('Stop requiring it')");
        // In these rows maker has two meanings: it is the name of the owner's account and also the
        // role given to ada.
        Assert.Equal(["maker owner on (you)", "ada maker off Remove ada"], await Cells(maker, "#accounts tbody tr"));
        await Shot(maker, "account-3-accounts");

        // Ada signs in with the first password: first a password of her own, then her second factor, then the inbox.
        var ada = await NewPage();
        await SignIn(ada, server, "ada", AdaFirst);
        await Browser.Arrived(ada, server.At("/account").ToString());
        Assert.Contains("choose a new one", await ada.InnerTextAsync("#must-change"), StringComparison.Ordinal);
        // Asking for the inbox by its address must lead back to the account page, so the forced
        // password change cannot be skipped.
        await ada.GotoAsync(server.At("/requests").ToString());
        await Browser.Arrived(ada, server.At("/account").ToString());
        await ada.FillAsync("input[name=current]", AdaFirst);
        await ada.FillAsync("input[name=next]", "too short");
        await ada.FillAsync("input[name=repeated]", "too short");
        await ada.ClickAsync("button:text-is('Change password')");
        // The text "too short" has 9 characters with its space, which is the number the message
        // must report.
        Assert.Equal("The new password must be at least 12 characters long; it has 9.", await ada.InnerTextAsync("#notice"));
        await ada.FillAsync("input[name=current]", AdaFirst);
        await ada.FillAsync("input[name=next]", AdaOwn);
        await ada.FillAsync("input[name=repeated]", AdaOwn);
        await ada.ClickAsync("button:text-is('Change password')");
        Assert.Equal("Your password is changed.", await ada.InnerTextAsync("#notice"));
        // The second demand shows up only after the first is met: her own password, then the
        // second factor, and the inbox opens after both.
        Assert.Equal("The owners require a second factor: turn it on before anything else.", await ada.InnerTextAsync("#must-enrol"));
        await ada.ClickAsync("button:text-is('Turn the second factor on')");
        var adaSecret = await ada.InnerTextAsync("#secret");
        // The clock still stands in the step of the maker's last code; ada's code comes from her
        // own secret, so that one being spent does not affect her.
        await ada.FillAsync("input[name=code]", Code(adaSecret, clock));
        await ada.ClickAsync("button:text-is('Turn on')");
        await ada.ClickAsync("a:text-is('Go on')");
        await Browser.Arrived(ada, server.At("/requests").ToString());
        await ada.GotoAsync(server.At("/accounts").ToString());
        // Having met both demands, ada is still not an owner, so this refusal tests her role and
        // not her sign-in.
        Assert.Equal("Only an owner adds and removes accounts.", await ada.InnerTextAsync(".message"));

        // The maker lost the phone: a recovery code signs in once.
        var lost = await NewPage();
        // A recovery code goes into the same field as an app code. It is typed in capitals here
        // and as listed below, so the second refusal also shows that both spellings count as one
        // code.
        await SignIn(lost, server, "maker", MakerServer.Password, recovery[3].ToUpperInvariant());
        await Browser.Arrived(lost, server.At("/requests").ToString());
        var again = await NewPage();
        await SignIn(again, server, "maker", MakerServer.Password, recovery[3]);
        Assert.Equal("Wrong name, password or code.", await again.InnerTextAsync("#refusal"));

        // Removing ada ends her session at her next page.
        await lost.GotoAsync(server.At("/accounts").ToString());
        await lost.ClickAsync("button:text-is('Remove ada')");
        await lost.WaitForSelectorAsync("#accounts");
        // CountAsync answers at once without waiting for the page, so the table has to be awaited
        // first.
        Assert.Equal(0, await lost.Locator("#account-ada").CountAsync());
        // Ada's page still holds the cookies of her earlier sign-in, so landing on the sign-in
        // page shows that the server ended the session with the account.
        await ada.GotoAsync(server.At("/requests").ToString());
        Assert.StartsWith(server.At("/signin").ToString(), ada.Url, StringComparison.Ordinal);

        await lost.GotoAsync(server.At("/audit?account=maker").ToString());
        var trail = await lost.InnerTextAsync("#audit");
        // Nine codes are left from ten because one was used; the refused second try must not lower
        // the count. The entries are looked for one by one, so their order and any others do not
        // matter.
        foreach (var change in new[] { "maker turned the second factor on", "added ada", "second factor required of every account", "maker signed in with a recovery code; 9 left", "removed ada" })
        {
            Assert.Contains(change, trail, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The library's defaults apply: 30-second steps and six digits. Time comes from the fake
    /// clock, since a code from the computer's own clock would not fit the server's.
    /// </summary>
    private static string Code(string secret, FakeTimeProvider clock) => new Totp(Base32Encoding.ToBytes(secret)).ComputeTotp(clock.GetUtcNow().UtcDateTime);

    /// <summary>
    /// Submits the form but does not judge the outcome: callers check for either the page arrived
    /// at or the refusal. An empty code stands for a visitor who gives no second factor.
    /// </summary>
    private static async Task SignIn(IPage page, MakerServer server, string name, string password, string code = "")
    {
        await page.GotoAsync(server.At("/signin").ToString());
        await page.FillAsync("input[name=name]", name);
        await page.FillAsync("input[name=password]", password);
        await page.FillAsync("input[name=code]", code);
        await page.ClickAsync("button[type=submit]");
        await page.WaitForLoadStateAsync();
    }

    private static async Task<string[]> Cells(IPage page, string rows)
    {
        var texts = new List<string>();
        foreach (var row in await page.Locator(rows).AllAsync())
        {
            // Trims each cell and drops empty ones, so a row reads as one line, such as "maker
            // owner on (you)", whatever the spacing in the markup.
            texts.Add(string.Join(' ', (await row.Locator("td").AllInnerTextsAsync()).Select(t => t.Trim()).Where(t => t.Length > 0)));
        }
        return [.. texts];
    }

    /// <summary>
    /// A new context shares no cookies with the others, so signing in on one page leaves the rest
    /// signed out.
    /// </summary>
    private async Task<IPage> NewPage() => await (await browser.Chromium.NewContextAsync()).NewPageAsync();

    private static async Task Shot(IPage page, string name)
    {
        // Creating the folder does nothing if it exists, so each shot can be taken without any
        // setup.
        Directory.CreateDirectory(Browser.ScreenshotFolder);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, name + ".png"), FullPage = true });
    }
}
