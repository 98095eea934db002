/*
 * Checks the sign-in's guards over HTTP: the way strangers are turned to the form, the cookie's
 * flags, the limits on attempts, the stored hash and the end of sessions. A test's identity is the
 * CookieContainer behind its client, so an empty one is a stranger and Copy makes a second holder
 * of the same session. Redirects are not followed but read: after a sign-in one means success, for
 * a maker's page it means there is no session. Tests that restart the server pass the same data
 * folder on, and close one server before starting the next.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Account;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The sign-in's guards, over plain HTTP: what a page needs, the cookie's flags, the rate limit and the stored password.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// No request is stored, so "/requests/1" does not exist, yet it redirects like the others: the
    /// session is checked before the request is looked up.
    /// </summary>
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
        // Only the start is compared, which leaves room for a query after the path.
        Assert.StartsWith("/signin", answer.Headers.Location!.OriginalString, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_sign_in_sets_a_strict_http_only_cookie_and_a_sign_in_without_the_forms_token_is_refused()
    {
        await using var server = await MakerServer.Start();
        var cookies = new CookieContainer();
        using var http = Client(cookies);

        // The password is right, so the 400 can only come from the missing form token.
        using var tokenless = await http.PostAsync(server.At("/signin"), new FormUrlEncodedContent([new("password", MakerServer.Password)]));
        Assert.Equal(HttpStatusCode.BadRequest, tokenless.StatusCode);

        using var signedIn = await SignIn(http, server, MakerServer.Password);
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        // The flags are read from the raw header. Single also fails the test if the session cookie
        // is set twice in one answer.
        var session = signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("quorvex_maker=", StringComparison.Ordinal));
        Assert.Contains("httponly", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", session, StringComparison.OrdinalIgnoreCase);
        // On plain HTTP the flag has to be absent: a client does not send a secure cookie back
        // over HTTP, and the request below would count as a stranger's.
        Assert.DoesNotContain("secure", session, StringComparison.OrdinalIgnoreCase);
        using var inbox = await http.GetAsync(server.At("/requests"));
        Assert.Equal(HttpStatusCode.OK, inbox.StatusCode);
    }

    [Fact]
    public async Task Over_https_the_session_cookie_is_also_secure()
    {
        // Declared before the server, so it is disposed after it and the certificate file outlives
        // the server using it.
        using var folder = new TempFolder();
        var pfx = Path.Combine(folder.Path, "server.pfx");
        using (var certificate = SelfSigned())
        {
            // The export password must match the one in the endpoint settings below, or the server
            // cannot open the file.
            await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "test"));
        }
        // Port 0 lets the system pick free ports, so the real addresses are known only after the
        // start and are read from the server.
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
        // The token is tied to a cookie set with the form, so the same client has to fetch the
        // page and post the password.
        var page = await http.GetStringAsync("/signin");
        using var signedIn = await http.PostAsync("/signin", new FormUrlEncodedContent([new("__RequestVerificationToken", MakerClient.Token(page)), new("password", MakerServer.Password)]));

        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        var session = signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("quorvex_maker=", StringComparison.Ordinal));
        // The leading "; " makes this match the attribute and not the same letters inside the
        // cookie's value.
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
        // The fourth attempt within the minute gets 429 although its password is right, so the
        // limit is applied before the password counts.
        using var limited = await SignIn(http, server, MakerServer.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
    }

    [Fact]
    public async Task Wrong_passwords_back_off_their_own_address_only_and_the_wait_runs_out()
    {
        // This clock moves only when the test advances it, so the waits can be compared as exact
        // seconds.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await MakerServer.Start(time: clock, settings: new Dictionary<string, string?> { ["SignInAttemptsPerMinute"] = "3" });
        using var guesser = From(IPAddress.Parse("127.0.0.2"));
        // Three failures reach the limit set above. Each is still answered 401; the wait shows
        // from the fourth attempt on.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(guesser, server, "guess " + i)).StatusCode);
        }
        using var refused = await SignIn(guesser, server, MakerServer.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The right password was sent and refused, and the answer names the first wait, 15
        // seconds.
        Assert.Equal(TimeSpan.FromSeconds(15), refused.Headers.RetryAfter!.Delta);

        // The maker at another address is not held up by the guesser's burst.
        using var maker = From(IPAddress.Loopback);
        // No time has passed since the refusal, so only the different source address can explain
        // the success.
        Assert.Equal(HttpStatusCode.Redirect, (await SignIn(maker, server, MakerServer.Password)).StatusCode);

        // Once the wait has run out the guesser's address may try again; one more failure doubles its wait.
        clock.Advance(SignInThrottle.FirstWait);
        // A 401 instead of a 429 shows that the password is looked at again after the first 15
        // seconds.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(guesser, server, "guess 4")).StatusCode);
        using var doubled = await SignIn(guesser, server, MakerServer.Password);
        // One failure after the wait is enough, without another three: 2 x 15 = 30 seconds.
        Assert.Equal(TimeSpan.FromSeconds(30), doubled.Headers.RetryAfter!.Delta);
        clock.Advance(2 * SignInThrottle.FirstWait);
        // The full 30 seconds have passed, so the right password now gets in from the same address
        // that was held back.
        Assert.Equal(HttpStatusCode.Redirect, (await SignIn(guesser, server, MakerServer.Password)).StatusCode);
    }

    /// <summary>A client whose connections come from <paramref name="local"/> (any 127.x address reaches the server on loopback).</summary>
    private static HttpClient From(IPAddress local) =>
        new(new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            AllowAutoRedirect = false,
            ConnectCallback = async (context, cancel) =>
            {
                // The socket is IPv4 only, so the local address given must be IPv4 too.
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Binding before connecting fixes the source address the server sees; port 0
                    // leaves the port to the system.
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    // From here the stream owns the socket and closes it with the connection.
                    // Until then the catch below has to, or a failed connect would leak it.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        });

    [Fact]
    public async Task The_password_is_kept_as_a_hash_and_a_later_start_keeps_it_unless_a_reset_is_asked_for()
    {
        using var data = new TempFolder();
        // The block disposes the first server before the next one opens the same data folder.
        await using (var first = await MakerServer.Start(dataDir: data.Path))
        {
            var hash = await first.Store.GetPasswordHash();
            Assert.DoesNotContain(MakerServer.Password, hash!, StringComparison.Ordinal);
        }
        // A password is already stored, so the one in the settings is ignored: it fails below, and
        // the first still works.
        await using (var later = await MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = "another one" }))
        {
            using var http = Client(new CookieContainer());
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(http, later, "another one")).StatusCode);
            Assert.Equal(HttpStatusCode.Redirect, (await SignIn(http, later, MakerServer.Password)).StatusCode);
        }
        // With ResetPassword set as well, the password from the settings replaces the stored one.
        await using var reset = await MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = "another one, longer", ["ResetPassword"] = "true" });
        using var client = Client(new CookieContainer());
        Assert.Equal(HttpStatusCode.Redirect, (await SignIn(client, reset, "another one, longer")).StatusCode);
    }

    [Fact]
    public async Task Signing_out_ends_the_session_for_every_copy_of_its_cookie()
    {
        await using var server = await MakerServer.Start();
        var cookies = new CookieContainer();
        using var http = Client(cookies);
        Assert.Equal(HttpStatusCode.Redirect, (await SignIn(http, server, MakerServer.Password)).StatusCode);
        // Copied while the session is live, into a container of its own, so signing out through
        // the first client does not take the cookie from this one.
        using var thief = Copy(cookies, server);
        Assert.Equal(HttpStatusCode.OK, (await thief.GetAsync(server.At("/requests"))).StatusCode);

        // The sign-out form needs a token too, taken from a page fetched inside the session.
        var page = await http.GetStringAsync(server.At("/requests"));
        using var signedOut = await http.PostAsync(server.At("/signout"), new FormUrlEncodedContent([new("__RequestVerificationToken", MakerClient.Token(page))]));
        Assert.Equal(HttpStatusCode.Redirect, signedOut.StatusCode);

        // The copy still sends its cookie, so the redirect proves that the server ended the
        // session and did not merely clear one client's cookie.
        using var after = await thief.GetAsync(server.At("/requests"));
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
        Assert.StartsWith("/signin", after.Headers.Location!.OriginalString, StringComparison.Ordinal);
        Assert.Equal(0, await server.Store.LiveSessions());
    }

    [Fact]
    public async Task A_password_reset_ends_every_session()
    {
        using var data = new TempFolder();
        var cookies = new CookieContainer();
        await using (var first = await MakerServer.Start(dataDir: data.Path))
        {
            using var http = Client(cookies);
            Assert.Equal(HttpStatusCode.Redirect, (await SignIn(http, first, MakerServer.Password)).StatusCode);
            // A separate container makes this a second session; its cookie is not used again, it
            // only has to be counted and then ended.
            Assert.Equal(HttpStatusCode.Redirect, (await SignIn(Client(new CookieContainer()), first, MakerServer.Password)).StatusCode);
            Assert.Equal(2, await first.Store.LiveSessions());
        }
        // A plain restart keeps the session; a reset ends it.
        await using (var restarted = await MakerServer.Start(dataDir: data.Path))
        {
            // Cookies are matched by host and not by port, so the first server's cookie is found
            // for the restarted one even if its port differs.
            using var http = Copy(cookies, restarted);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(restarted.At("/requests"))).StatusCode);
        }
        // The same folder again, now with a reset: both sessions it held must be gone, also the
        // one whose cookie is not tried.
        await using var reset = await MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = "another one, longer", ["ResetPassword"] = "true" });
        using var old = Copy(cookies, reset);
        Assert.Equal(HttpStatusCode.Redirect, (await old.GetAsync(reset.At("/requests"))).StatusCode);
        Assert.Equal(0, await reset.Store.LiveSessions());
    }

    [Fact]
    public async Task The_export_is_never_stored_by_a_cache()
    {
        await using var server = await MakerServer.Start();
        // Signed in first, because without a session the export only redirects and its own headers
        // would not be seen.
        using var http = await MakerClient.SignedIn(server);
        using var csv = await http.GetAsync(server.At("/requests.csv"));
        Assert.Equal(HttpStatusCode.OK, csv.StatusCode);
        Assert.True(csv.Headers.CacheControl!.NoStore);
    }

    internal static X509Certificate2 SelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    /// <summary>
    /// The caller keeps the container, and so can read or copy the session's cookies later.
    /// </summary>
    internal static HttpClient Client(CookieContainer cookies) => MakerClient.Create(cookies);

    internal static Task<HttpResponseMessage> SignIn(HttpClient http, MakerServer server, string password) => MakerClient.SignIn(http, server, password);

    /// <summary>A second client holding a copy of <paramref name="cookies"/>' session cookie, as a thief with a copied cookie would.</summary>
    private static HttpClient Copy(CookieContainer cookies, MakerServer server)
    {
        var copy = new CookieContainer();
        // Takes the cookies that would be sent to this server's address; an address on another
        // host would give an empty copy, a stranger.
        copy.Add(cookies.GetCookies(server.BaseAddress));
        return Client(copy);
    }
}
