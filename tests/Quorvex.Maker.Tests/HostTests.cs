/*
 * Runs real servers with different settings and looks at what they answer or whether they start at
 * all. The host tests send a Host header that differs from the address connected to and read the
 * status, the redirect target or, through Hsts, the Strict-Transport-Security header. The password
 * tests share a data folder between starts, so what one start stored is what the next one finds;
 * each server is disposed before the next opens the folder.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The Host header, HSTS and the password's length: what a server on the open internet must hold to.</summary>
public sealed class HostTests
{
    /// <summary>
    /// Each row gives the AllowedHosts setting, the Host header sent and the status expected. The
    /// third row shows a list parted by semicolons with a wildcard entry; the null row shows that
    /// without a value even evil.example gets the ordinary redirect to the sign-in.
    /// </summary>
    public static TheoryData<string?, string, HttpStatusCode> Hosts => new()
    {
        { "maker.example", "evil.example", HttpStatusCode.BadRequest },
        { "maker.example", "maker.example", HttpStatusCode.Redirect },
        { "maker.example;*.maker.example", "www.maker.example", HttpStatusCode.Redirect },
        { null, "evil.example", HttpStatusCode.Redirect },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_host_not_allowed_is_refused_and_no_redirect_ever_names_the_requests_host(string? allowed, string host, HttpStatusCode status)
    {
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?> { ["AllowedHosts"] = allowed });
        using var http = MakerClient.Create();
        foreach (var path in new[] { "/requests", "/texts" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, server.At(path));
            // The connection still goes to the address in the request's URI; only the header
            // changes, so no name has to resolve.
            request.Headers.Host = host;
            using var answer = await http.SendAsync(request);
            Assert.Equal(status, answer.StatusCode);
            if (status == HttpStatusCode.Redirect)
            {
                // The range drops the leading slash, which the expected text carries as %2F:
                // "/requests" gives "/signin?ReturnUrl=%2Frequests". Comparing the original string
                // makes an absolute address fail, so the request's host cannot slip into the
                // redirect.
                Assert.Equal($"/signin?ReturnUrl=%2F{path[1..]}", answer.Headers.Location!.OriginalString);
            }
        }
    }

    [Fact]
    public async Task Https_answers_carry_HSTS_directly_and_behind_a_named_proxy_and_plain_http_ones_do_not()
    {
        // Declared before the server, so it is disposed after it and the certificate file outlasts
        // the server that was given its path.
        using var folder = new TempFolder();
        var pfx = Path.Combine(folder.Path, "server.pfx");
        using (var certificate = SignInTests.SelfSigned())
        {
            await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "test"));
        }
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?>
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Kestrel:Endpoints:Https:Url"] = "https://127.0.0.1:0",
            ["Kestrel:Endpoints:Https:Certificate:Path"] = pfx,
            ["Kestrel:Endpoints:Https:Certificate:Password"] = "test",
            ["KnownProxies"] = "127.0.0.1",
        });
        // The certificate is self-signed and would fail the usual chain check, so the callback
        // accepts it by its subject. Redirects stay unfollowed, so Hsts sees the first answer.
        using var http = new HttpClient(new HttpClientHandler
        {
            AllowAutoRedirect = false,
            ServerCertificateCustomValidationCallback = (_, certificate, _, _) => certificate?.Subject == "CN=127.0.0.1",
        });
        var https = server.Addresses.Single(a => a.Scheme == Uri.UriSchemeHttps);
        // 15552000 seconds are 180 days. The same value is expected below when the connection is
        // plain http but the named proxy says the browser came over https.
        Assert.Equal("max-age=15552000", await Hsts(http, new Uri(https, "/signin"), "maker.example", proxiedHttps: false));
        Assert.Equal("max-age=15552000", await Hsts(http, server.At("/signin"), "maker.example", proxiedHttps: true));
        Assert.Null(await Hsts(http, server.At("/signin"), "maker.example", proxiedHttps: false));
        Assert.Null(await Hsts(http, server.At(RulesPath), "maker.example", proxiedHttps: false));
        // A browser on the maker's own machine is never pinned to https for every port of localhost.
        Assert.Null(await Hsts(http, new Uri(https, "/signin"), "localhost", proxiedHttps: false));
    }

    /// <summary>
    /// The rows part three ways of counting. The last password has 13 UTF-16 units and 12 code
    /// points, but a reader sees 5 letters with tildes, a space and a key, which is 7, so it must
    /// be refused. The third is 12 to a reader: 5 letters, a space, 5 letters and a key.
    /// </summary>
    [Theory]
    [InlineData("eleven char", false)]
    [InlineData("twelve chars", true)]
    [InlineData("ñññññ ñññññ\U0001F511", true)]
    [InlineData("n\u0303n\u0303n\u0303n\u0303n\u0303 \U0001F511", false)]
    public async Task A_new_password_needs_12_characters_as_a_reader_counts_them(string password, bool taken)
    {
        using var data = new TempFolder();
        // Kept as a delegate so that one setup serves both outcomes: awaited for a server, or
        // handed to the assertion that expects the start to throw.
        var start = () => MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = password });
        if (taken)
        {
            await using var server = await start();
            Assert.Equal(HttpStatusCode.Redirect, (await SignInTests.SignIn(MakerClient.Create(), server, password)).StatusCode);
            return;
        }
        var refused = await Assert.ThrowsAsync<MakerSettingsException>(start);
        Assert.StartsWith("The maker password must be at least 12 characters long; the one given has ", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_reset_to_a_short_password_is_refused_and_the_old_one_still_signs_in()
    {
        using var data = new TempFolder();
        // The body is empty because starting is enough to store the first password; leaving the
        // block stops the server before the folder is used again.
        await using (var first = await MakerServer.Start(dataDir: data.Path))
        {
        }
        await Assert.ThrowsAsync<MakerSettingsException>(() =>
            MakerServer.Start(dataDir: data.Path, settings: new Dictionary<string, string?> { ["Password"] = "a", ["ResetPassword"] = "true" }));
        // This start asks for no reset, so the sign-in below checks the password left in the
        // folder after the refused one.
        await using var again = await MakerServer.Start(dataDir: data.Path);
        Assert.Equal(HttpStatusCode.Redirect, (await SignInTests.SignIn(MakerClient.Create(), again, MakerServer.Password)).StatusCode);
    }

    private const string RulesPath = Quorvex.Contract.TextPaths.Rules;

    private static async Task<string?> Hsts(HttpClient http, Uri address, string host, bool proxiedHttps)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Host = host;
        if (proxiedHttps)
        {
            request.Headers.Add("X-Forwarded-Proto", "https");
        }
        using var answer = await http.SendAsync(request);
        // Without this check an error page lacking the header would pass for a null result; a null
        // now means a successful answer that carried no HSTS.
        Assert.True(answer.IsSuccessStatusCode, $"{address} as {host}: {answer.StatusCode}");
        return answer.Headers.TryGetValues("Strict-Transport-Security", out var values) ? values.Single() : null;
    }
}
