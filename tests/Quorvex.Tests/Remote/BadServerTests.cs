using System.Collections.Concurrent;
using Quorvex.Hosting;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Remote;

/// <summary>Servers that answer every request with a redirect: nothing follows it, nothing crashes, nothing is lost.</summary>
public sealed class BadServerTests
{
    /// <summary>A redirect status and where it points; "trap" is a second loopback server that must hear nothing.</summary>
    public static TheoryData<int, string> Redirects => new()
    {
        { 307, "file:///etc/passwd" },
        { 302, "file:///etc/passwd" },
        { 301, "http://192.0.2.1/elsewhere" },
        { 307, "trap" },
        { 308, "trap" },
        { 303, "trap" },
        { 302, "not a :// valid address" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task A_redirect_is_the_answer_shown_as_an_error_and_neither_the_gets_nor_the_relay_post_follow_it(int status, string location)
    {
        var heard = new ConcurrentQueue<string>();
        await using var trap = await LoopbackServer.Start(context =>
        {
            heard.Enqueue(context.Request.Method + " " + context.Request.Path);
            return Task.CompletedTask;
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
        Assert.StartsWith($"HTTP/1.1 {status} ", game.Main.readfirst.Text, StringComparison.Ordinal);
        Assert.StartsWith($"HTTP/1.1 {status} ", game.Main.WDinfo.Text, StringComparison.Ordinal);
        Assert.Single(game.Main.MailOutbox.Posts);
        Assert.Empty(heard);
        Assert.Equal(0, game.Engine.Scheduler.FaultCount);
    }
}
