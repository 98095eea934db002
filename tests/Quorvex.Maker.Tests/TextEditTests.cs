/*
 * Checks over HTTP that the texts page detects a stale save by the version numbers its form
 * carries. Two signed-in sessions load the same page, the first saves, and the second must get 409
 * Conflict; a further save from the conflict page then goes through. Save takes token and versions
 * from whichever page it is given, so the choice of page decides whether a post is stale.
 */
using System.Net;
using System.Text.RegularExpressions;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Two sessions editing the texts: the later save of a stale form overwrites nothing until its maker chooses.</summary>
public sealed partial class TextEditTests
{
    [Fact]
    public async Task A_save_from_a_stale_form_shows_both_texts_saves_nothing_and_saves_only_when_the_maker_chooses()
    {
        await using var server = await MakerServer.Start();
        using var first = await MakerClient.SignedIn(server);
        using var second = await MakerClient.SignedIn(server);
        // Both pages must be fetched before the first save; a page loaded after it would carry the
        // new version and cause no conflict.
        var firstForm = await first.GetStringAsync(server.At("/texts"));
        var secondForm = await second.GetStringAsync(server.At("/texts"));

        using var saved = await Save(first, server, firstForm, "Rules from the first session");
        Assert.Equal(HttpStatusCode.Redirect, saved.StatusCode);

        using var stale = await Save(second, server, secondForm, "Rules from the second session");
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        // This page is used as a form again below, so it must hold a token and a version for each
        // text.
        var conflict = await stale.Content.ReadAsStringAsync();
        Assert.Contains("Rules from the first session", conflict, StringComparison.Ordinal);
        Assert.Contains("Rules from the second session", conflict, StringComparison.Ordinal);
        // Reads the store directly, which shows that the refused post changed nothing.
        Assert.Equal("Rules from the first session", await server.Store.GetText(TextNames.Rules));

        // Saving from the page that showed both puts the second session's text over the first.
        using var chosen = await Save(second, server, conflict, "Rules from the second session");
        Assert.Equal(HttpStatusCode.Redirect, chosen.StatusCode);
        Assert.Equal("Rules from the second session", await server.Store.GetText(TextNames.Rules));
        // Each post sends both texts, so this checks that the one nobody edited kept its default.
        Assert.Equal(DefaultTexts.WithdrawalInfo, await server.Store.GetText(TextNames.WithdrawalInfo));
    }

    /// <summary>Posts the texts form of <paramref name="page"/> with its token and versions, and new rules.</summary>
    private static Task<HttpResponseMessage> Save(HttpClient http, MakerServer server, string page, string rules) =>
        http.PostAsync(server.At("/texts"), new FormUrlEncodedContent(
        [
            new("__RequestVerificationToken", MakerClient.Token(page)),
            new("rules", rules),
            new("rules_version", Version(page, "rules")),
            new("wdinfo", DefaultTexts.WithdrawalInfo),
            new("wdinfo_version", Version(page, "wdinfo")),
        ]));

    /// <summary>
    /// Single throws when the field is missing or appears twice, so a changed page fails here and
    /// not as a puzzling status code. For a page with rules_version 3 and wdinfo_version 1, asking
    /// for "rules" gives "3".
    /// </summary>
    private static string Version(string page, string name) =>
        VersionField().Matches(page).Single(m => m.Groups[1].Value == name).Groups[2].Value;

    /// <summary>
    /// Group 1 is the text's name without "_version", group 2 its digits; value must follow name
    /// directly, one space apart.
    /// </summary>
    [GeneratedRegex("name=\"(\\w+)_version\" value=\"(\\d+)\"")]
    private static partial Regex VersionField();
}
