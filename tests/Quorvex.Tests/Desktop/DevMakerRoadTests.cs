/*
 * Drives one withdrawal end to end: a maker server started from its built DLL, a game window
 * pointed at it, and a plain HTTP client that checks the result. The server must be up first,
 * because its console output holds the password and its address goes into the game's settings. The
 * window then accepts the rules, registers a player and withdraws. The transaction number read
 * from the window links the two halves: the client signs in and looks for it in the server's CSV
 * export.
 */
using System.Net;
using System.Text.RegularExpressions;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Platform;
using Quorvex.Hosting;
using Quorvex.Storage;
using app;
using Quorvex.Tests.Hosting;

namespace Quorvex.Tests.Desktop;

/// <summary>A first start from the source tree: the game starts the maker's server, shows its rules and files a withdrawal there.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class DevMakerRoadTests
{
    [WindowFact]
    public async Task The_started_makers_rules_show_and_a_withdrawal_lands_in_its_database()
    {
        using var data = new TempFolder();
        var address = new Uri($"http://127.0.0.1:{Ports.Free()}");
        var console = new StringWriter();
        using var maker = DevMakerServer.Start(MakerLaunch.Built(DevMakerServerTests.MakerDll), address, data.File("maker"), console, TimeSpan.FromMinutes(1));
        Assert.True(maker is not null, console.ToString());
        var password = ShownPassword().Match(console.ToString()).Groups[1].Value;
        // The cookie container carries what the sign-in page and the sign-in itself set on to the
        // later requests. Redirects are not followed, so the sign-in's own redirect status stays
        // visible to the assertion below.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = address };
        var rules = await http.GetStringAsync("/quorvex/rules.txt");

        var settings = GameSettings.Load(["--maker-server", address.AbsoluteUri, "--price-service", "http://127.0.0.1:9"], data.Path, new Dictionary<string, string?> { ["DOTNET_ENVIRONMENT"] = "Development" });
        // Only the maker's address was given, so this shows that the mail relay's address follows
        // from it.
        Assert.Equal(address, settings.MailRelay);
        // A balance to withdraw from, as if mined earlier; everything else is a first start.
        var save = PreferenceStore.Open(data.File("prefs.json"));
        // Must be on disk before the window opens on the same folder; 150 covers the 120 withdrawn
        // below.
        save.SetWhole(SavedKeys.Balance, Trx.Units(150));
        save.Save();
        var window = await WindowHost.Open(data.Path, settings, nameof(The_started_makers_rules_show_and_a_withdrawal_lands_in_its_database));
        string transaction;
        await using (window)
        {
            await window.Step("the-makers-rules", () => window.Until(g => g.Main.readfirst.Text == rules));
            await window.Click(s => s.AcceptRules);
            await window.Step("register", async () =>
            {
                await window.Click(s => s.SignInOpen);
                await window.Click(s => s.NameField.Bounds);
                await window.Type("Ada");
                await window.Key(UiKey.Tab);
                await window.Type("ada@example.org");
                await window.Key(UiKey.Tab);
                await window.Type("TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE");
                await window.Click(s => s.Register);
                await window.Until(g => !g.Main.CanvasLogin.Visible);
            });
            await window.Step("withdraw", async () =>
            {
                await window.Click(s => s.Nav[(int)Area.Withdraw]);
                await window.Click(s => s.AmountField.Bounds);
                await window.Type("120");
                await window.Key(UiKey.Enter);
                // The success panel alone would not show that the request had left the game; an
                // empty outbox means no post is still waiting.
                await window.Until(g => g.Main.wdSuccess.Visible && g.Main.MailOutbox.Posts.Count == 0);
            });
            // Cuts off the six-character label, so "TXID #AB12" would leave "AB12" to search the
            // export for.
            transaction = (await window.Read(g => g.Main.wdTXID.Text))["TXID #".Length..];
            await window.Key(UiKey.Escape);
        }

        // The maker signs in with the password shown at the server's first start and finds the request in the export.
        var page = await http.GetStringAsync("/signin");
        // The attribute's value is HTML-encoded in the page, while the form must post the plain
        // token.
        var token = WebUtility.HtmlDecode(TokenField().Match(page).Groups[1].Value);
        using var signedIn = await http.PostAsync("/signin", new FormUrlEncodedContent([new("__RequestVerificationToken", token), new("password", password)]));
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        var export = await http.GetStringAsync("/requests.csv");
        Assert.Contains(transaction, export, StringComparison.Ordinal);
        Assert.Contains("ada@example.org", export, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"sign in with the password (\S+) \(shown only this once\)")]
    private static partial Regex ShownPassword();

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
