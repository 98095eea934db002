/*
 * Starts the maker server on a data folder and signs in over HTTP to check what a password reset
 * and a too-short stored password do to accounts. Each test prepares accounts through the server's
 * store, then acts through the pages, and judges by status codes, redirect targets and the store.
 * The reset test uses one folder for three starts in a row, the second of them refused, so
 * accounts and sessions must survive in that folder. Sign-ins go through SignIn, which takes a
 * token from the page before it posts.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Quorvex.Maker.Account;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Accounts from the command line and from an older server: a reset per account, and a short stored password.</summary>
public sealed class AccountTests
{
    private static readonly Actor Owner = new("maker", "127.0.0.1");

    [Fact]
    public async Task A_reset_names_one_account_turns_its_second_factor_off_and_ends_only_its_sessions()
    {
        // Declared before the servers, so it is disposed after them and the folder outlives each
        // one.
        using var data = new TempFolder();
        var adaSession = MakerClient.Create();
        await using (var first = await MakerServer.Start(dataDir: data.Path))
        {
            var factor = first.Services.GetRequiredService<SecondFactor>();
            // SignIn sends no code, so from here the right password alone gets 401 for maker, as
            // checked below before the server stops.
            await first.Store.SetSecondFactor("maker", factor.Protect(SecondFactor.NewSecret()), [], Owner, "on");
            Assert.True(await first.Store.AddAccount("ada", MakerAccount.Hash("ada's long password"), owner: false, mustChange: false, Owner));
            Assert.Equal(HttpStatusCode.Redirect, (await SignIn(adaSession, first, "ada", "ada's long password")).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(MakerClient.Create(), first, "maker", MakerServer.Password)).StatusCode);
        }
        var unknown = await Assert.ThrowsAsync<MakerSettingsException>(() => MakerServer.Start(dataDir: data.Path,
            settings: new Dictionary<string, string?> { ["Password"] = "a new long password", ["ResetPassword"] = "nobody" }));
        Assert.Equal("There is no maker account named \"nobody\" to reset.", unknown.Message);

        // The account is stored as "maker" and named here as "Maker", so the reset has to match
        // names without regard to case.
        await using var reset = await MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = "a new long password", ["ResetPassword"] = "Maker" });
        Assert.False((await reset.Store.GetAccount("maker"))!.SecondFactor);
        Assert.Equal(HttpStatusCode.Redirect, (await SignIn(MakerClient.Create(), reset, "maker", "a new long password")).StatusCode);
        using var inbox = await adaSession.GetAsync(reset.At("/requests"));
        Assert.Equal(HttpStatusCode.OK, inbox.StatusCode);
        // The trail is newest first: entry 0 is the sign-in just made with the new password, so
        // the reset is entry 1.
        Assert.Equal(AuditActions.PasswordReset, (await reset.Store.AuditTrail(account: "maker"))[1].Action);
    }

    [Fact]
    public async Task A_stored_password_under_12_characters_signs_in_once_and_must_then_be_changed()
    {
        await using var server = await MakerServer.Start();
        // As a server from before the minimum kept it.
        await server.Store.SetPasswordHash(MakerAccount.Hash("short one"));
        using var http = MakerClient.Create();
        using var signedIn = await SignIn(http, server, "", "short one");
        Assert.Equal("/account", signedIn.Headers.Location!.OriginalString);
        // The session exists by now, yet the inbox still redirects to /account. Reading Location
        // works only because the client does not follow redirects itself.
        using var held = await http.GetAsync(server.At("/requests"));
        Assert.Equal("/account", held.Headers.Location!.OriginalString);

        var page = await http.GetStringAsync(server.At("/account"));
        Assert.Contains("choose a new one before anything else", page, StringComparison.Ordinal);
        using var changed = await http.PostAsync(server.At("/account/password"), new FormUrlEncodedContent(
            [new("__RequestVerificationToken", MakerClient.Token(page)), new("current", "short one"), new("next", "a long enough one"), new("repeated", "a long enough one")]));
        Assert.Equal(HttpStatusCode.Redirect, changed.StatusCode);
        // The same client is used throughout, so this also shows that the change lifts the hold
        // without a second sign-in.
        using var inbox = await http.GetAsync(server.At("/requests"));
        Assert.Equal(HttpStatusCode.OK, inbox.StatusCode);
    }

    /// <summary>
    /// The client that fetches the page must also post the form, because the anti-forgery field is
    /// checked against a cookie set with the page. The response is returned whatever its status, so
    /// callers can assert a 401 as well as a redirect.
    /// </summary>
    private static async Task<HttpResponseMessage> SignIn(HttpClient http, MakerServer server, string name, string password)
    {
        var page = await http.GetStringAsync(server.At("/signin"));
        return await http.PostAsync(server.At("/signin"), new FormUrlEncodedContent(
            [new("__RequestVerificationToken", MakerClient.Token(page)), new("name", name), new("password", password)]));
    }
}
