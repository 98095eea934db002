using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The sign-in's guards, over plain HTTP: what a page needs, the cookie's flags, the rate limit and the stored password.</summary>
public sealed partial class SignInTests
{
    [Theory]
    [InlineData("/requests")]
    [InlineData("/requests/1")]
    [InlineData("/requests.csv")]
    [InlineData("/texts")]
    public async Task Every_maker_page_sends_a_stranger_to_sign_in(string path)
    {
        await using var server = await MakerServer.Start();
        using var http = Client(new CookieContainer());
        using var answer = await http.GetAsync(server.At(path));

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.StartsWith("/signin", answer.Headers.Location!.PathAndQuery, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_sign_in_sets_a_strict_http_only_cookie_and_a_sign_in_without_the_forms_token_is_refused()
    {
        await using var server = await MakerServer.Start();
        var cookies = new CookieContainer();
        using var http = Client(cookies);

        using var tokenless = await http.PostAsync(server.At("/signin"), new FormUrlEncodedContent([new("password", MakerServer.Password)]));
        Assert.Equal(HttpStatusCode.BadRequest, tokenless.StatusCode);

        using var signedIn = await SignIn(http, server, MakerServer.Password);
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        var session = signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("quorvex_maker=", StringComparison.Ordinal));
        Assert.Contains("httponly", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", session, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secure", session, StringComparison.OrdinalIgnoreCase);
        using var inbox = await http.GetAsync(server.At("/requests"));
        Assert.Equal(HttpStatusCode.OK, inbox.StatusCode);
    }

    [Fact]
    public async Task Over_https_the_session_cookie_is_also_secure()
    {
        using var folder = new TempFolder();
        var pfx = Path.Combine(folder.Path, "server.pfx");
        using (var certificate = SelfSigned())
        {
            await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "test"));
        }
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?>
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Kestrel:Endpoints:Https:Url"] = "https://127.0.0.1:0",
            ["Kestrel:Endpoints:Https:Certificate:Path"] = pfx,
            ["Kestrel:Endpoints:Https:Certificate:Password"] = "test",
        });
        var https = server.Addresses.Single(a => a.Scheme == Uri.UriSchemeHttps);
        // This test's own certificate, on loopback: accepted by this client only.
        using var http = new HttpClient(new HttpClientHandler
        {
            CookieContainer = new CookieContainer(),
            AllowAutoRedirect = false,
            ServerCertificateCustomValidationCallback = (_, certificate, _, _) => certificate?.Subject == "CN=127.0.0.1",
        }) { BaseAddress = https };
        var page = await http.GetStringAsync("/signin");
        var token = TokenField().Match(page).Groups[1].Value;
        using var signedIn = await http.PostAsync("/signin", new FormUrlEncodedContent([new("__RequestVerificationToken", WebUtility.HtmlDecode(token)), new("password", MakerServer.Password)]));

        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        var session = signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("quorvex_maker=", StringComparison.Ordinal));
        Assert.Contains("; secure", session, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Sign_in_attempts_past_the_limit_are_turned_away_even_with_the_right_password()
    {
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?> { ["SignInAttemptsPerMinute"] = "3" });
        using var http = Client(new CookieContainer());
        for (var i = 0; i < 3; i++)
        {
            using var wrong = await SignIn(http, server, "guess " + i);
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }
        using var limited = await SignIn(http, server, MakerServer.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
    }

    [Fact]
    public async Task The_password_is_kept_as_a_hash_and_a_later_start_keeps_it_unless_a_reset_is_asked_for()
    {
        using var data = new TempFolder();
        await using (var first = await MakerServer.Start(dataDir: data.Path))
        {
            var hash = await first.Store.GetPasswordHash();
            Assert.DoesNotContain(MakerServer.Password, hash!, StringComparison.Ordinal);
        }
        await using (var later = await MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = "another one" }))
        {
            using var http = Client(new CookieContainer());
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(http, later, "another one")).StatusCode);
            Assert.Equal(HttpStatusCode.Redirect, (await SignIn(http, later, MakerServer.Password)).StatusCode);
        }
        await using var reset = await MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = "another one", ["ResetPassword"] = "true" });
        using var client = Client(new CookieContainer());
        Assert.Equal(HttpStatusCode.Redirect, (await SignIn(client, reset, "another one")).StatusCode);
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    internal static HttpClient Client(CookieContainer cookies) =>
        new(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false });

    /// <summary>Fetches the sign-in page for its token, as a browser would, and posts the password with it.</summary>
    internal static async Task<HttpResponseMessage> SignIn(HttpClient http, MakerServer server, string password)
    {
        var page = await http.GetStringAsync(server.At("/signin"));
        var token = TokenField().Match(page).Groups[1].Value;
        return await http.PostAsync(server.At("/signin"), new FormUrlEncodedContent([new("__RequestVerificationToken", WebUtility.HtmlDecode(token)), new("password", password)]));
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
