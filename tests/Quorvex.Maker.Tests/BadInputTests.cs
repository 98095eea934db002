/*
 * Sends malformed form bodies to the game's endpoint and the maker's pages, and checks the status,
 * the reason shown and that the stored data stays as it was. Bodies are built by hand as strings
 * and sent as raw bytes, since an ordinary form encoder would repair the very faults under test.
 * Forms for the maker's pages first get a valid anti-forgery token, while the game's post goes out
 * without one. Two tables hold the cases: BadForms gives each case a server of its own, while
 * ControlForms runs in one loop per storage engine.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Every endpoint that reads a form answers a malformed one with 400 or 413 and a one-line reason, and keeps nothing of it.</summary>
public sealed class BadInputTests
{
    private const string Post = "/maildravix/mail.php";
    /// <summary>
    /// A well-formed body with five fields. The cases aimed at the game's endpoint alter or append
    /// one thing, so the refusal can be traced to that thing.
    /// </summary>
    private const string Game =
        "apps=ada%40example.com&uid=Velmora%20Finance&coins=150%20TRX&address=TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE&miner=SN%3A%20TXID%20%23123456789987654321%3Cbr%3EM1%3A%200";

    /// <summary>
    /// The names f0 to f1099 are short, so only the number of fields breaks a limit.
    /// </summary>
    private static readonly string ManyFields = string.Concat(Enumerable.Range(0, 1100).Select(i => $"&f{i}=1"));
    private static readonly string LongName = "&" + new string('k', 3000) + "=1";
    /// <summary>
    /// 5,242,880 characters, above both the 64 KiB allowed at sign-in and the 1024 KiB allowed for
    /// the texts.
    /// </summary>
    private static readonly string FiveMegabytes = new('a', 5 * 1024 * 1024);

    /// <summary>
    /// Each row holds a label for failure messages, the path, the body, the status and a part of
    /// the reason. Size gives 413 and the other faults 400. %C0%AF is a two-byte form of "/", which
    /// UTF-8 forbids, %ED%A0%80 would decode to the surrogate U+D800, and %G1 is not hexadecimal.
    /// In the row with ids 1 and 1x, the valid id must not be settled either.
    /// </summary>
    public static TheoryData<string, string, string, int, string> BadForms => new()
    {
        { "1,100 fields", Post, Game + ManyFields, 400, "more than 200 fields" },
        { "a 3,000-character name", Post, Game + LongName, 400, "longer than 256 characters" },
        { "%FF", Post, Game.Replace("ada%40", "ada%FF%40", StringComparison.Ordinal), 400, "field \"apps\" is not valid percent-encoded UTF-8" },
        { "overlong %C0%AF", Post, Game.Replace("address=T", "address=%C0%AFT", StringComparison.Ordinal), 400, "field \"address\" is not valid" },
        { "a surrogate %ED%A0%80", Post, Game.Replace("uid=V", "uid=%ED%A0%80V", StringComparison.Ordinal), 400, "field \"uid\" is not valid" },
        { "a broken escape", Post, Game.Replace("coins=150", "coins=%G150", StringComparison.Ordinal), 400, "field \"coins\" is not valid" },
        { "a 5 MB password", "/signin", "password=" + FiveMegabytes, 413, "larger than 64 KiB" },
        { "1,100 fields at sign-in", "/signin", "password=x" + ManyFields, 400, "more than 200 fields" },
        { "a 3,000-character name at sign-in", "/signin", "password=x" + LongName, 400, "longer than 256 characters" },
        { "%FF in a password", "/signin", "password=%FF", 400, "field \"password\" is not valid" },
        { "a 5 MB text", "/texts", "rules=" + FiveMegabytes + "&wdinfo=x", 413, "larger than 1024 KiB" },
        { "a surrogate in a text", "/texts", "rules=%ED%A0%80&wdinfo=x", 400, "field \"rules\" is not valid" },
        { "1,100 fields in the texts", "/texts", "rules=x&wdinfo=x" + ManyFields, 400, "more than 200 fields" },
        { "an overlong note", "/requests/1/settle", "state=paid&note=%C0%AF", 400, "field \"note\" is not valid" },
        { "a raw byte that is not UTF-8", "/requests/1/settle", "state=paid&note=\u00FF", 400, "not valid UTF-8" },
        { "1,100 fields in a bulk settle", "/requests/settle", "to=paid&id=1" + ManyFields, 400, "more than 200 fields" },
        { "%FF in a bulk note", "/requests/settle", "to=paid&id=1&note=%FF", 400, "field \"note\" is not valid" },
        { "a selected id that is not a number", "/requests/settle", "to=paid&id=1&id=1x", 400, "not a request number" },
        { "nothing selected", "/requests/settle", "to=paid&note=x", 400, "Select at least one request" },
        { "new again in bulk", "/requests/settle", "to=new&id=1", 400, "Choose paid or rejected" },
        { "a bulk note over 2,000 characters", "/requests/settle", "to=paid&id=1&note=" + new string('n', 2001), 400, "at most 2000 characters" },
    };

    /// <summary>Path, body and the field the reason names; NUL is what PostgreSQL cannot store.</summary>
    private static readonly (string Path, string Body, string Reason)[] ControlForms =
    [
        ("/requests/1/settle", "state=paid&note=paid%00", "field \"note\" holds the control character U+0000"),
        ("/requests/settle", "to=paid&id=1&note=%00", "field \"note\" holds the control character U+0000"),
        ("/requests/settle", "to=paid&id=1&note=x%1B%5B2J", "field \"note\" holds the control character U+001B"),
        ("/texts", "rules=Rules%00&rules_version=1&wdinfo=x&wdinfo_version=1", "field \"rules\" holds the control character U+0000"),
        ("/texts", "rules=x&rules_version=1&wdinfo=%C2%85&wdinfo_version=1", "field \"wdinfo\" holds the control character U+0085"),
        ("/signin", "password=%00", "field \"password\" holds the control character U+0000"),
    ];

    /// <summary>
    /// These bodies decode as valid UTF-8, so it is the character itself that must be refused: %1B
    /// gives U+001B, and the two bytes %C2%85 give U+0085. Running on both engines shows that the
    /// answer does not depend on what the database can store.
    /// </summary>
    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_control_character_in_a_form_is_refused_with_400_and_its_reason_never_as_an_outage(StorageEngine engine)
    {
        await using var server = await MakerServer.Start(engine);
        var logs = new LogLines();
        // The provider is added once the server is up, so it collects only what is logged from
        // here on.
        server.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);
        Assert.True(await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(1)), forward: false));
        using var http = await MakerClient.SignedIn(server);
        using var stranger = MakerClient.Create();
        foreach (var (path, body, reason) in ControlForms)
        {
            var client = path == "/signin" ? stranger : http;
            // The token from the texts page also serves the two settle forms, because it is tied
            // to the client's cookie and user and not to one form.
            var page = await client.GetStringAsync(server.At(path == "/signin" ? "/signin" : "/texts"));
            using var answer = await client.PostAsync(server.At(path), Urlencoded("__RequestVerificationToken=" + Uri.EscapeDataString(MakerClient.Token(page)) + "&" + body));
            Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{path} {body}: {answer.StatusCode}");
            // The reason contains quotation marks, which HTML output may encode, so the page is
            // decoded before the comparison.
            Assert.Contains(reason, WebUtility.HtmlDecode(await answer.Content.ReadAsStringAsync()), StringComparison.Ordinal);
        }
        // One check after the loop is enough, since any form that got through would have changed
        // the note, the state or the rules.
        Assert.Equal(("", RequestState.New), ((await server.Store.GetRequest(1))!.Note, (await server.Store.GetRequest(1))!.State));
        Assert.Equal(DefaultTexts.Rules, await server.Store.GetText(TextNames.Rules));

        // Line breaks and tabs are what notes are made of.
        var details = await http.GetStringAsync(server.At("/requests/1"));
        using var kept = await http.PostAsync(server.At("/requests/1/settle"),
            Urlencoded("__RequestVerificationToken=" + Uri.EscapeDataString(MakerClient.Token(details)) + "&state=paid&note=line%0D%0Abreak%09tab"));
        Assert.Equal(HttpStatusCode.Redirect, kept.StatusCode);
        // The posted CR LF pair comes back as a single line feed, and the tab is kept.
        Assert.Equal("line\nbreak\ttab", (await server.Store.GetRequest(1))!.Note);
        // Covers the refusals and the accepted note alike: neither may leave a line in the log.
        Assert.Empty(logs.Lines);
    }

    /// <summary>
    /// The body is already percent-encoded. FormUrlEncodedContent would encode it again, turning
    /// %FF into %25FF, and the malformed value would arrive as harmless text.
    /// </summary>
    private static ByteArrayContent Urlencoded(string body)
    {
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return content;
    }

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task A_bad_form_is_refused_with_a_one_line_reason_and_changes_nothing(string why, string path, string body, int status, string reason)
    {
        await using var server = await MakerServer.Start();
        Assert.True(await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(1)), forward: false));
        // The sign-in cases need a client without a session; the others sign in first, which the
        // game's endpoint does not require.
        using var http = path == "/signin" ? MakerClient.Create() : await MakerClient.SignedIn(server);
        if (path != Post)
        {
            // The page's own token, so only the malformed part can be what is refused.
            var page = await http.GetStringAsync(server.At(path == "/signin" ? "/signin" : "/texts"));
            body = "__RequestVerificationToken=" + Uri.EscapeDataString(MakerClient.Token(page)) + "&" + body;
        }
        // The raw-byte case sends U+00FF as the single byte 0xFF, as a client that ignores UTF-8 would.
        var bytes = body.Contains('\u00FF', StringComparison.Ordinal) ? Encoding.Latin1.GetBytes(body) : Encoding.ASCII.GetBytes(body);
        // ASCII encoding would have turned U+00FF into a question mark, which is valid UTF-8, so
        // that case would no longer test a bad byte.
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var answer = await http.PostAsync(server.At(path), content);

        // Assert.True is used for its message, which names the case that failed.
        Assert.True(status == (int)answer.StatusCode, $"{why}: {answer.StatusCode}");
        var text = WebUtility.HtmlDecode(await answer.Content.ReadAsStringAsync());
        Assert.Contains(reason, text, StringComparison.Ordinal);
        // The request added at the start is still the only one; a game form that was accepted
        // would have made the total 2.
        Assert.Equal(1, (await server.Store.ListRequests(null, 1, 10)).Total);
        Assert.Equal(("", RequestState.New), ((await server.Store.GetRequest(1))!.Note, (await server.Store.GetRequest(1))!.State));
        Assert.Equal(DefaultTexts.Rules, await server.Store.GetText(TextNames.Rules));
    }
}
