using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Quorvex.Maker.Tests.Support;
using Quorvex.Contract;

namespace Quorvex.Maker.Tests;

/// <summary>What the mail post takes and what it refuses, sent as raw HTTP so every malformed shape can be tried.</summary>
public sealed class MailPostTests
{
    private const string Path = MailForm.Path;
    /// <summary>
    /// A summary the server takes: the 18-digit transaction number stands directly after the fixed
    /// start. Tests that do not replace it post under the same number.
    /// </summary>
    private const string Summary = MailForm.SummaryStart + "123456789987654321<br>M1: 0<br>M2: 0<br>M3: 0<br>M4: 0<br>M5: 0<br>M6: 0<br>M7: 0<br>Buy: 0 coins";

    private static readonly HttpClient Http = new();

    public static TheoryData<string, string, string, HttpStatusCode, string> BadPosts => new()
    {
        { "missing e-mail", Form().Without(MailForm.Email.Name), Urlencoded, HttpStatusCode.BadRequest, "missing field \"apps\"" },
        { "missing summary", Form().Without(MailForm.Summary.Name), Urlencoded, HttpStatusCode.BadRequest, "missing field \"miner\"" },
        { "empty wallet", Form().With(MailForm.Wallet.Name, "  "), Urlencoded, HttpStatusCode.BadRequest, "field \"address\" is empty" },
        { "field twice", Form() + "&coins=150%20TRX", Urlencoded, HttpStatusCode.BadRequest, "more than once" },
        { "oversized e-mail", Form().With(MailForm.Email.Name, new string('a', 255)), Urlencoded, HttpStatusCode.BadRequest, "\"apps\" is longer than 254" },
        { "oversized summary", Form().With(MailForm.Summary.Name, Summary + new string('x', 1024)), Urlencoded, HttpStatusCode.BadRequest, "\"miner\" is longer than 1024" },
        { "control character", Form().With(MailForm.Wallet.Name, "T\u0000X"), Urlencoded, HttpStatusCode.BadRequest, "control characters" },
        { "forged lines in the e-mail", Form().With(MailForm.Email.Name, "player@x.y\nWallet: TATTACKER999\nAmount: 200 TRX"), Urlencoded, HttpStatusCode.BadRequest, "field \"apps\" holds control characters" },
        { "carriage return in the wallet", Form().With(MailForm.Wallet.Name, "TQn9\rWallet: TATTACKER999"), Urlencoded, HttpStatusCode.BadRequest, "field \"address\" holds control characters" },
        { "tab in the amount", Form().With(MailForm.Amount.Name, "150\t TRX"), Urlencoded, HttpStatusCode.BadRequest, "field \"coins\" holds control characters" },
        { "line separator in the sender", Form().With(MailForm.Sender.Name, "Velmora\u2028Wallet: T"), Urlencoded, HttpStatusCode.BadRequest, "field \"uid\" holds control characters" },
        { "amount 99", Form().With(MailForm.Amount.Name, "99 TRX"), Urlencoded, HttpStatusCode.BadRequest, "99 is outside 100 to 200" },
        { "amount 201", Form().With(MailForm.Amount.Name, "201 TRX"), Urlencoded, HttpStatusCode.BadRequest, "201 is outside 100 to 200" },
        { "decimal amount", Form().With(MailForm.Amount.Name, "150.5 TRX"), Urlencoded, HttpStatusCode.BadRequest, "not a whole amount" },
        { "amount without unit", Form().With(MailForm.Amount.Name, "150"), Urlencoded, HttpStatusCode.BadRequest, "not a whole amount" },
        { "summary without number", Form().With(MailForm.Summary.Name, "hello"), Urlencoded, HttpStatusCode.BadRequest, "a transaction number as the game draws it: two halves of 9 digits written together, each from 100000000 to 999999998 (no leading zero)" },
        { "number too short", Form().With(MailForm.Summary.Name, MailForm.SummaryStart + "12345678998765432<br>M1: 0"), Urlencoded, HttpStatusCode.BadRequest, "as the game draws it" },
        { "half with a leading zero", Form().With(MailForm.Summary.Name, MailForm.SummaryStart + "123456789012345678<br>M1: 0"), Urlencoded, HttpStatusCode.BadRequest, "as the game draws it" },
        { "number before any request", Form().With(MailForm.Summary.Name, MailForm.SummaryStart + "00<br>M1: 0"), Urlencoded, HttpStatusCode.BadRequest, "as the game draws it" },
        { "JSON body", "{\"apps\":\"a@b.cd\"}", "application/json", HttpStatusCode.BadRequest, "application/x-www-form-urlencoded" },
        { "plain text body", Form(), "text/plain", HttpStatusCode.BadRequest, "application/x-www-form-urlencoded" },
        { "multipart form", Form(), "multipart/form-data; boundary=x", HttpStatusCode.BadRequest, "application/x-www-form-urlencoded" },
        { "other character set", Form(), "application/x-www-form-urlencoded; charset=iso-8859-1", HttpStatusCode.BadRequest, "UTF-8" },
        { "body over the cap", Form().With(MailForm.Summary.Name, Summary + new string('x', 17 * 1024)), Urlencoded, HttpStatusCode.RequestEntityTooLarge, "larger than 16384 bytes" },
    };

    private const string Urlencoded = "application/x-www-form-urlencoded";

    [Theory]
    [MemberData(nameof(BadPosts))]
    public async Task A_bad_post_is_refused_with_its_reason_and_nothing_is_stored(string why, string body, string contentType, HttpStatusCode status, string reason)
    {
        await using var server = await MakerServer.Start();
        // Raw bytes let the body and the declared content type disagree, which
        // FormUrlEncodedContent would not do by itself.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Parse is needed because some rows carry parameters such as charset or boundary, which
        // the constructor taking a media type does not accept.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var answer = await Http.PostAsync(server.At(Path), content);

        Assert.True(status == answer.StatusCode, $"{why}: {answer.StatusCode}");
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // A refusal must come before anything is written, so the store has to be empty whatever
        // the reason was.
        Assert.Equal(0, (await server.Store.ListRequests(null, 1, 10)).Total);
    }

    [Fact]
    public async Task A_body_over_the_cap_without_a_length_is_refused_while_it_is_read()
    {
        await using var server = await MakerServer.Start();
        var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(Form().With(MailForm.Summary.Name, Summary + new string('x', 40 * 1024)))));
        content.Headers.ContentType = new MediaTypeHeaderValue(Urlencoded);
        using var request = new HttpRequestMessage(HttpMethod.Post, server.At(Path)) { Content = content };
        // Chunked sending leaves out Content-Length, so the server cannot refuse by the declared
        // size and has to count while reading. The body holds over 40960 bytes against a cap of
        // 16384.
        request.Headers.TransferEncodingChunked = true;
        using var answer = await Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Equal(0, (await server.Store.ListRequests(null, 1, 10)).Total);
    }

    /// <summary>
    /// Both limits are inclusive. In the last case the amount is read as 150 while the text is kept
    /// as typed, leading zero included.
    /// </summary>
    [Theory]
    [InlineData("100 TRX", 100)]
    [InlineData("200 TRX", 200)]
    [InlineData("0150 TRX", 150)]
    public async Task Amounts_at_the_limits_and_as_typed_are_taken(string coins, int amount)
    {
        await using var server = await MakerServer.Start();
        using var answer = await Http.PostAsync(server.At(Path), new FormUrlEncodedContent(Fields((MailForm.Amount.Name, coins))));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var request = Assert.Single((await server.Store.ListRequests(null, 1, 10)).Requests);
        Assert.Equal(amount, request.Form.Amount);
        Assert.Equal(coins, request.Form.AmountText);
    }

    [Fact]
    public async Task The_same_transaction_number_posted_again_is_acknowledged_and_kept_once()
    {
        await using var server = await MakerServer.Start();
        using var first = await Http.PostAsync(server.At(Path), new FormUrlEncodedContent(Fields()));
        // The number is the same but the amount differs. The answer is still a success, and the
        // check for 150 at the end shows that the first post's values are kept.
        using var again = await Http.PostAsync(server.At(Path), new FormUrlEncodedContent(Fields((MailForm.Amount.Name, "180 TRX"))));
        // The query is lazy: WhenAll enumerates it and so starts the eight posts without waiting
        // for one before the next, putting repeats of a stored number in flight together.
        var posts = Enumerable.Range(0, 8).Select(_ => Http.PostAsync(server.At(Path), new FormUrlEncodedContent(Fields())));
        var answers = await Task.WhenAll(posts);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.StartsWith("Already received", await again.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        var request = Assert.Single((await server.Store.ListRequests(null, 1, 10)).Requests);
        Assert.Equal(150, request.Form.Amount);
    }

    /// <summary>
    /// Replaces values in place, so the field order stays the same. A name that is not in the form
    /// gives index -1 and throws, so a mistyped name cannot pass unnoticed.
    /// </summary>
    private static List<KeyValuePair<string, string>> Fields(params (string Name, string Value)[] changes)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new(MailForm.Email.Name, "ada@example.com"),
            new(MailForm.Sender.Name, MailForm.SenderText),
            new(MailForm.Amount.Name, "150 TRX"),
            new(MailForm.Wallet.Name, "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE"),
            new(MailForm.Summary.Name, Summary),
        };
        foreach (var (name, value) in changes)
        {
            fields[fields.FindIndex(f => f.Key == name)] = new(name, value);
        }
        return fields;
    }

    private static string Form() => Encode(Fields());

    /// <summary>
    /// Escaping keeps an &amp; or = inside a value from being read as a separator, and sends the
    /// NUL of the control character row as %00. A space becomes %20 here, where
    /// FormUrlEncodedContent would write a plus sign.
    /// </summary>
    private static string Encode(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
}
