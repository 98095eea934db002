using System.Collections.Concurrent;
using Quorvex.Hosting;
using Microsoft.AspNetCore.Http;
using Quorvex.Contract;
using Quorvex.Net;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Remote;

/// <summary>
/// Servers that answer every request with a redirect: the two texts follow it only where a setting could point, the
/// price and the relay post never do, nothing crashes and nothing is lost.
/// </summary>
public sealed class BadServerTests
{
    /// <summary>A redirect status, where it points ("trap" is a second loopback server), and whether the texts go there.</summary>
    public static TheoryData<int, string, bool> Redirects => new()
    {
        { 307, "file:///etc/passwd", false },
        { 302, "file:///etc/passwd", false },
        { 301, "http://192.0.2.1/elsewhere", false },
        { 302, "http://user:secret@127.0.0.1:9/caught", false },
        { 307, "trap", true },
        { 308, "trap", true },
        { 303, "trap", true },
        { 301, "trap", true },
        { 302, "not a :// valid address", false },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task The_texts_follow_a_redirect_only_to_an_allowed_address_and_neither_the_price_nor_the_relay_post_follow_one(int status, string location, bool followed)
    {
        var heard = new ConcurrentQueue<string>();
        await using var trap = await LoopbackServer.Start(context =>
        {
            heard.Enqueue(context.Request.Method + " " + context.Request.Path);
            return context.Response.WriteAsync("from the trap");
        });
        var target = location == "trap" ? new Uri(trap.BaseAddress, "/caught").AbsoluteUri : location;
        await using var server = await LoopbackServer.Start(context =>
        {
            context.Response.StatusCode = status;
            context.Response.Headers.Location = target;
            return Task.CompletedTask;
        });
        var hosts = new GameSettings { PriceService = server.BaseAddress, MakerServer = server.BaseAddress, MailRelay = server.BaseAddress };
        var game = RemoteGame.Start(hosts).SignedIn(500);

        game.Withdraw("150");
        game.FramesUntil(() => game.Main.readfirst.Text != RemoteGame.SceneText && game.Main.WDinfo.Text != RemoteGame.SceneText).UntilRequestsEnd();

        Assert.Equal(RemoteGame.SceneText, game.Main.Curs1.Text);
        Assert.Single(game.Main.MailOutbox.Posts);
        Assert.Equal(0, game.Engine.Scheduler.FaultCount);
        if (followed)
        {
            Assert.Equal("from the trap", game.Main.readfirst.Text);
            Assert.Equal("from the trap", game.Main.WDinfo.Text);
            Assert.Equal(["GET /caught", "GET /caught"], heard);
            Assert.False(game.Main.rulesUnreachable.Visible);
            return;
        }
        Assert.StartsWith($"HTTP/1.1 {status} ", game.Main.readfirst.Text, StringComparison.Ordinal);
        Assert.StartsWith($"HTTP/1.1 {status} ", game.Main.WDinfo.Text, StringComparison.Ordinal);
        Assert.True(game.Main.rulesUnreachable.Visible);
        Assert.True(game.Main.wdInfoUnreachable.Visible);
        Assert.Empty(heard);
    }

    [Fact]
    public async Task A_text_follows_five_redirects_and_gives_up_at_the_sixth()
    {
        var hops = new ConcurrentQueue<string>();
        await using var server = await LoopbackServer.Start(context =>
        {
            // The rules -> /hop/1 -> ... : each hop one further, relative to the last.
            var path = context.Request.Path.Value!;
            hops.Enqueue(path);
            var n = path.StartsWith("/hop/", StringComparison.Ordinal) ? int.Parse(path["/hop/".Length..], System.Globalization.CultureInfo.InvariantCulture) : 0;
            if (path == TextPaths.WithdrawalInfo || n == GameHttp.MaxRedirects)
            {
                return context.Response.WriteAsync("arrived after " + n);
            }
            context.Response.StatusCode = StatusCodes.Status302Found;
            context.Response.Headers.Location = $"/hop/{n + 1}";
            return Task.CompletedTask;
        });
        var http = new GameHttp();

        var five = await http.GetFollowing(new Uri(server.BaseAddress, TextPaths.Rules));
        Assert.Equal(HttpResult.Ok($"arrived after {GameHttp.MaxRedirects}"), five);

        var six = await http.GetFollowing(new Uri(server.BaseAddress, "/hop/-1"));
        Assert.False(six.Success);
        Assert.Equal("HTTP/1.1 302 Found: more than 5 redirects", six.Error);
        // Each request and its five redirects, both times: the sixth redirect is never asked for.
        Assert.Equal(2 * (1 + GameHttp.MaxRedirects), hops.Count);
    }

    [Theory]
    [InlineData("https://velmora.example/a", "https://elsewhere.example/b", true)]
    [InlineData("http://127.0.0.1:5080/a", "https://elsewhere.example/b", true)]
    [InlineData("http://127.0.0.1:5080/a", "http://localhost:5081/b", true)]
    [InlineData("https://localhost/a", "http://[::1]:8080/b", true)]
    [InlineData("https://velmora.example/a", "http://127.0.0.1:5080/b", false)]
    [InlineData("http://127.0.0.1:5080/a", "http://velmora.example/b", false)]
    [InlineData("https://velmora.example/a", "http://velmora.example/b", false)]
    [InlineData("https://velmora.example/a", "https://user:secret@velmora.example/b", false)]
    [InlineData("https://velmora.example/a", "ftp://velmora.example/b", false)]
    public void A_hop_goes_where_a_setting_could_point_and_plain_http_only_between_loopback_addresses(string from, string to, bool allowed) =>
        Assert.Equal(allowed, GameHttp.MayFollow(new Uri(from), new Uri(to)));
}
