/*
 * Runs two maker servers on the same data and checks that what one of them stores or signs in also
 * counts on the other. A simulated game posts a withdrawal to the first server, and the test
 * repeats that post to the second. It then signs in on the first server, carries the cookies
 * across and reads the inbox on the second.
 */
using System.Net;
using System.Text.RegularExpressions;
using Quorvex.Maker.Tests.Support;
using Quorvex.Contract;

namespace Quorvex.Maker.Tests;

/// <summary>Two server instances on one database, as behind a load balancer: one inbox and one sign-in.</summary>
public sealed partial class SharedDataTests
{
    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Two_instances_keep_one_request_per_transaction_number_and_honour_each_others_sign_in(StorageEngine engine)
    {
        await using var first = await MakerServer.Start(engine);
        // SameData makes the second server share the first one's storage; with storage of its own
        // it would accept the repeated post as new.
        await using var second = await MakerServer.Start(engine, first.SameData);

        // The game's outbox sends the same post again, and the balancer hands it to the other instance.
        var game = TestGame.Against(first.BaseAddress).SignedIn(300).Start().UntilRequestsEnd();
        game.Withdraw("140").UntilRequestsEnd();
        // Building the repeat from the stored form gives it the same field values as the game's
        // own post.
        var form = (await first.Store.FindRequest(game.TransactionNumber))!.Form;
        using var again = await new HttpClient().PostAsync(second.At(MailForm.Path), new FormUrlEncodedContent(
            [new(MailForm.Email.Name, form.Email), new(MailForm.Sender.Name, form.Sender), new(MailForm.Amount.Name, form.AmountText), new(MailForm.Wallet.Name, form.Wallet), new(MailForm.Summary.Name, form.Summary)]));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.StartsWith("Already received", await again.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Counting through the second store shows that it sees the first server's row and has
        // added none.
        Assert.Equal(1, (await second.Store.ListRequests(null, 1, 10)).Total);

        // Signed in on one instance, the maker's cookie opens the other's pages.
        var cookies = new CookieContainer();
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false });
        var page = await http.GetStringAsync(first.At("/signin"));
        // The token stands HTML-encoded in the page, so it is decoded before it is posted back,
        // together with the cookies that came with the page.
        var token = WebUtility.HtmlDecode(TokenField().Match(page).Groups[1].Value);
        using var signedIn = await http.PostAsync(first.At("/signin"), new FormUrlEncodedContent([new("__RequestVerificationToken", token), new("password", MakerServer.Password)]));
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        // Copying just name and value lets the container take domain and path from the second
        // server's address.
        foreach (Cookie cookie in cookies.GetCookies(first.BaseAddress))
        {
            cookies.Add(second.BaseAddress, new Cookie(cookie.Name, cookie.Value));
        }
        using var inbox = await http.GetAsync(second.At("/requests"));
        Assert.Equal(HttpStatusCode.OK, inbox.StatusCode);
        Assert.Contains(game.TransactionNumber, await inbox.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
