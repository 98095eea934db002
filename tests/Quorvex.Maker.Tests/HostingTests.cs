/*
 * Checks how the maker's server settles its address, its trust in forwarded headers, its health
 * answer and its first password. Most tests start a server through MakerServer and talk to it over
 * http; two go to MakerApp directly, because they expect building or starting to throw. Forwarded
 * builds the sign-in requests that pretend to come through a proxy, and ShownPassword reads the
 * page address and password out of the console text. Tests that start twice keep the data folder
 * and stop the first server before the second opens it.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Quorvex.Contract;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Where the real server listens, whom it believes behind a proxy, its health answer and a generated first password.</summary>
public sealed partial class HostingTests
{
    [Theory]
    [InlineData("--urls")]
    [InlineData("urls")]
    [InlineData("Kestrel:Endpoints:Http:Url")]
    public async Task The_usual_ways_of_giving_the_address_set_where_it_listens(string way)
    {
        // A port chosen beforehand gives the test a number to compare; with port 0 the system
        // would pick one and prove nothing about the setting.
        var port = Ports.Free();
        var url = $"http://127.0.0.1:{port}";
        await using var server = way == "--urls"
            ? await MakerServer.Start(args: ["--urls", url])
            : await MakerServer.Start(settings: new Dictionary<string, string?> { [way] = url });

        // Single also fails when the server listens on a second address beside the one given.
        Assert.Equal(port, Assert.Single(server.Addresses).Port);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.At(HealthEndpoint.Path))).StatusCode);
    }

    [Fact]
    public async Task Two_ways_that_name_the_same_address_agree()
    {
        var port = Ports.Free().ToString(CultureInfo.InvariantCulture);
        await using var server = await MakerServer.Start(args: ["--urls", $"http://127.0.0.1:{port}", "--port", port]);
        Assert.Equal(int.Parse(port, CultureInfo.InvariantCulture), Assert.Single(server.Addresses).Port);
    }

    [Theory]
    [InlineData("--urls http://127.0.0.1:8080 --port 9090", "", "--address/--port says http://127.0.0.1:9090, --urls says http://127.0.0.1:8080")]
    [InlineData("--address 0.0.0.0", "Kestrel:Endpoints:Web:Url=http://127.0.0.1:5080", "--address/--port says http://0.0.0.0:5080, Kestrel:Endpoints says http://127.0.0.1:5080")]
    [InlineData("--urls http://127.0.0.1:8080", "Kestrel:Endpoints:Web:Url=https://127.0.0.1:8080", "--urls says http://127.0.0.1:8080, Kestrel:Endpoints says https://127.0.0.1:8080")]
    public void Two_ways_that_disagree_stop_it_naming_both(string args, string setting, string message)
    {
        using var data = new TempFolder();
        var settings = new Dictionary<string, string?> { ["DataDir"] = data.Path, ["Logging:LogLevel:Default"] = "Warning" };
        // An empty setting splits into one part, which does not match the two-part pattern, so the
        // first row adds no key.
        if (setting.Split('=', 2) is [var key, var value])
        {
            settings[key] = value;
        }
        // The conflict surfaces while the app is being built, so no port is opened and the fixed
        // port numbers in the rows cannot clash with anything.
        var e = Assert.Throws<MakerSettingsException>(() => MakerApp.Build(args.Split(' '), settings));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.0.0.9, 10.0.0.10", false)]
    [InlineData(null, false)]
    public async Task Forwarded_headers_count_only_from_a_named_proxy(string? knownProxies, bool believed)
    {
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?>
        {
            ["KnownProxies"] = knownProxies,
            ["SignInAttemptsPerMinute"] = "1",
        });
        using var http = SignInTests.Client(new CookieContainer());

        // The form cookie is Secure when the request came over https, as the proxy says it did.
        using var page = await http.SendAsync(Forwarded(HttpMethod.Get, server, "203.0.113.1"));
        var cookie = page.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("quorvex_maker_form=", StringComparison.Ordinal));
        Assert.Equal(believed, cookie.Contains("; secure", StringComparison.OrdinalIgnoreCase));
        var token = MakerClient.Token(await page.Content.ReadAsStringAsync());
        // The form cookie goes back by hand: a client's cookie jar keeps a Secure cookie from a plain-http address.
        using var posts = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });
        // The part before the first semicolon is the cookie's name and value; the attributes after
        // it belong to Set-Cookie and are not sent back.
        var form = (cookie.Split(';')[0], token);

        // One wrong password from an address makes it wait: two clients behind the proxy each have their own count
        // only if the proxy is believed.
        using var first = await posts.SendAsync(Forwarded(HttpMethod.Post, server, "203.0.113.1", form));
        using var second = await posts.SendAsync(Forwarded(HttpMethod.Post, server, "203.0.113.2", form));
        Assert.Equal(HttpStatusCode.Unauthorized, first.StatusCode);
        Assert.Equal(believed, second.StatusCode != HttpStatusCode.TooManyRequests);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Healthz_answers_200_on_either_engine(StorageEngine engine)
    {
        await using var server = await MakerServer.Start(engine);
        using var http = new HttpClient();
        using var healthy = await http.GetAsync(server.At(HealthEndpoint.Path));
        Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
        // No launch value was given here, so the header carries the default; the test with
        // "launch-42" below shows it replaced.
        Assert.Equal([MakerHealth.DefaultValue], healthy.Headers.GetValues(MakerHealth.Header));
    }

    [Fact]
    public async Task A_server_started_before_its_storage_is_prepared_stops_before_it_listens()
    {
        using var data = new TempFolder();
        await using var app = MakerApp.Build([], new Dictionary<string, string?> { ["Port"] = "0", ["DataDir"] = data.Path });
        // StartAsync is called without PrepareAsync on purpose. The error has to name the missing
        // call, and the absent database file shows that the failed start did not create one.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => app.StartAsync());
        Assert.Contains("PrepareAsync", e.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data.Path, SqliteDatabase.FileName)));
    }

    [Fact]
    public async Task Healthz_answers_200_while_the_database_answers_and_503_when_it_does_not_each_saying_a_maker_answers()
    {
        await using var server = await MakerServer.Start(args: ["--" + MakerHealth.LaunchSetting, "launch-42"]);
        using var http = new HttpClient();
        using (var healthy = await http.GetAsync(server.At(HealthEndpoint.Path)))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
            Assert.Equal(["launch-42"], healthy.Headers.GetValues(MakerHealth.Header));
        }

        // A folder where the database file was: no connection can open it.
        var file = ((SqliteDatabase)server.Store.Database).FilePath;
        // Pooled connections keep the file open after they are closed. Left alone, they could
        // block the delete on Windows or go on reading the deleted file elsewhere.
        SqliteConnection.ClearAllPools();
        // The -wal and -shm files are SQLite's companions to the database in WAL mode. File.Delete
        // does nothing when a file is absent, so the loop need not know which exist.
        foreach (var path in new[] { file, file + "-wal", file + "-shm" })
        {
            File.Delete(path);
        }
        Directory.CreateDirectory(file);
        using var down = await http.GetAsync(server.At(HealthEndpoint.Path));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        // The header comes with the 503 too, so a caller can tell a maker whose database is down
        // from some other program on that port.
        Assert.Equal(["launch-42"], down.Headers.GetValues(MakerHealth.Header));
    }

    [Fact]
    public async Task A_generated_password_is_shown_once_with_the_page_and_signs_in()
    {
        using var data = new TempFolder();
        var settings = new Dictionary<string, string?> { ["Password"] = null, ["GeneratePassword"] = "true" };
        var console = new StringWriter();
        string password;
        // The block ends the first server before the second starts on the same folder; the
        // password is carried out of it for the later sign-in.
        await using (var first = await MakerServer.Start(settings: settings, dataDir: data.Path, console: console))
        {
            var shown = ShownPassword().Match(console.ToString());
            Assert.True(shown.Success, console.ToString());
            Assert.Equal(first.At("/requests").ToString(), shown.Groups[1].Value);
            password = shown.Groups[2].Value;
            // The password must not stand readable inside the stored hash.
            Assert.DoesNotContain(password, await first.Store.GetPasswordHash(), StringComparison.Ordinal);
        }

        var later = new StringWriter();
        // The settings still ask for a generated password, but the folder already holds one. An
        // empty console and a sign-in with the first password together show that none replaced it.
        await using var again = await MakerServer.Start(settings: settings, dataDir: data.Path, console: later);
        Assert.Equal("", later.ToString());
        using var http = SignInTests.Client(new CookieContainer());
        Assert.Equal(HttpStatusCode.Redirect, (await SignInTests.SignIn(http, again, password)).StatusCode);
    }

    private static HttpRequestMessage Forwarded(HttpMethod method, MakerServer server, string client, (string Cookie, string Token)? form = null)
    {
        var request = new HttpRequestMessage(method, server.At("/signin"));
        request.Headers.Add("X-Forwarded-For", client);
        request.Headers.Add("X-Forwarded-Proto", "https");
        // The pattern does not match null, so a call without a form stays a bare request, as the
        // GET needs. With a form, the cookie and the token from the same page go together, and
        // "guess" is the wrong password.
        if (form is var (formCookie, token))
        {
            request.Headers.Add("Cookie", formCookie);
            request.Content = new FormUrlEncodedContent([new("__RequestVerificationToken", token), new("password", "guess")]);
        }
        return request;
    }

    /// <summary>
    /// Group 1 is the page's address and group 2 the password. Changing the console sentence breaks
    /// this match, so the two have to be changed together.
    /// </summary>
    [GeneratedRegex(@"The maker's page is (\S+); sign in with the password (\S+) \(shown only this once\)\.")]
    private static partial Regex ShownPassword();
}
