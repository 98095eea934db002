using app;
using Microsoft.AspNetCore.Http;
using Quorvex.Net;
using Quorvex.Storage;

namespace Quorvex.Tests.Remote;

public sealed class ServerTextsTests
{
    private const string PriceBody = """{"tron":{"usd":0.1234}}""";
    private const string PriceLine = "Price $ 0.1234 @ Mon, 5 Feb 3:07 PM";

    /// <summary>
    /// Picks the failure for one run: the first two and the last change the answer itself, the
    /// other two change the address or the certificate the game meets.
    /// </summary>
    public enum Trouble
    {
        TooManyRequests,
        ServerError,
        NoServer,
        SelfSignedCertificate,
        OverTheLimit,
    }

    [Fact]
    public async Task The_rules_show_exactly_as_served_and_a_missing_withdrawal_info_shows_its_status_line()
    {
        // Mixed line ends, a tab, braces, quotes and the words that the price line strips are all
        // in here, so trimming or price clean-up applied to this text would show.
        const string rules = "Rules of Quorvex\r\n1. One account per person: {tron} \"usd\"\n\n\t2. Be kind.\n";
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Rules] = RemoteServer.Text(rules),
            [RemoteServer.WdInfo] = RemoteServer.Text("gone", StatusCodes.Status404NotFound),
        });

        var game = RemoteGame.Start(server.Settings).UntilFetchesEnd();

        Assert.Equal(rules, game.Main.readfirst.Text);
        Assert.Equal("HTTP/1.1 404 Not Found", game.Main.WDinfo.Text);
        // The price target has no route and so also answers 404, yet its label keeps the scene's
        // text instead of showing a status line.
        Assert.Equal(RemoteGame.SceneText, game.Main.Curs1.Text);
    }

    [Fact]
    public async Task An_empty_file_empties_its_label()
    {
        // Two ways of serving nothing: a declared length of 0, and a bare 200 without a body. Both
        // must replace the scene's text with an empty one.
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Rules] = RemoteServer.Text(""),
            [RemoteServer.WdInfo] = RemoteServer.Status(StatusCodes.Status200OK),
        });

        var game = RemoteGame.Start(server.Settings).UntilFetchesEnd();

        Assert.Equal("", game.Main.readfirst.Text);
        Assert.Equal("", game.Main.WDinfo.Text);
    }

    [Theory]
    [InlineData(Trouble.TooManyRequests, "HTTP/1.1 429 Too Many Requests")]
    [InlineData(Trouble.ServerError, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(Trouble.NoServer, "refused")]
    [InlineData(Trouble.SelfSignedCertificate, "certificate")]
    [InlineData(Trouble.OverTheLimit, GameHttp.TooLarge)]
    public async Task A_failed_fetch_puts_its_description_in_the_texts_and_leaves_the_price_as_the_scene_gave_it(Trouble trouble, string description)
    {
        using var certificate = trouble == Trouble.SelfSignedCertificate ? SelfSignedCertificate.Create() : null;
        // The two error statuses carry a valid price body, so an unchanged price label shows that
        // the status decided it, not an unusable body. The oversized answer is the 23-byte price
        // body followed by MaxBodyBytes spaces, which makes it 23 bytes longer than MaxBodyBytes.
        var answer = trouble switch
        {
            Trouble.TooManyRequests => RemoteServer.Text(PriceBody, StatusCodes.Status429TooManyRequests),
            Trouble.ServerError => RemoteServer.Text(PriceBody, StatusCodes.Status500InternalServerError),
            Trouble.OverTheLimit => RemoteServer.Text(PriceBody + new string(' ', GameHttp.MaxBodyBytes)),
            _ => RemoteServer.Text(PriceBody),
        };
        await using var server = await RemoteServer.Start(
            new Dictionary<string, RequestDelegate> { [RemoteServer.Price] = answer, [RemoteServer.Rules] = answer, [RemoteServer.WdInfo] = answer },
            certificate);

        // For NoServer the local server still runs, but the game is pointed at another address,
        // where the connection is expected to be refused.
        var game = RemoteGame.Start(trouble == Trouble.NoServer ? TestGame.Unreachable : server.Settings).UntilFetchesEnd();

        // Matching a fragment without regard to case keeps the test independent of the rest of the
        // message.
        Assert.Contains(description, game.Main.readfirst.Text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(description, game.Main.WDinfo.Text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(RemoteGame.SceneText, game.Main.Curs1.Text);
        Assert.Equal(RemoteGame.SceneText, game.Main.Curs2.Text);
    }

    [Fact]
    public async Task The_three_fetches_are_in_flight_together_and_each_answer_touches_only_its_own_labels()
    {
        var arrived = Signals();
        var release = Signals();
        // Reports that the request has arrived, then holds the answer until the test releases that
        // target. SetResult throws when called twice, so this handler allows one request per
        // target.
        RequestDelegate Held(string target, string body) => async context =>
        {
            arrived[target].SetResult();
            await release[target].Task;
            await RemoteServer.Text(body)(context);
        };
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Price] = Held(RemoteServer.Price, PriceBody),
            [RemoteServer.Rules] = Held(RemoteServer.Rules, "rules"),
            [RemoteServer.WdInfo] = Held(RemoteServer.WdInfo, "info"),
        });

        var game = RemoteGame.Start(server.Settings);
        // Nothing has been released yet, so all three requests can arrive only if no fetch waits
        // for another's answer. If they ran one after another, the second would never arrive and
        // WaitAsync would throw after 20 seconds.
        await Task.WhenAll(arrived.Values.Select(s => s.Task)).WaitAsync(TimeSpan.FromSeconds(20));
        var main = game.Frames(10).Main;
        Assert.Equal([RemoteGame.SceneText, RemoteGame.SceneText, RemoteGame.SceneText], new[] { main.Curs1.Text, main.readfirst.Text, main.WDinfo.Text });

        // Answers are released one at a time with the price last, and after each step the labels
        // still waiting must hold the scene's text.
        release[RemoteServer.WdInfo].SetResult();
        game.FramesUntil(() => main.WDinfo.Text == "info");
        Assert.Equal([RemoteGame.SceneText, RemoteGame.SceneText], new[] { main.Curs1.Text, main.readfirst.Text });

        release[RemoteServer.Rules].SetResult();
        game.FramesUntil(() => main.readfirst.Text == "rules");
        Assert.Equal(RemoteGame.SceneText, main.Curs1.Text);

        release[RemoteServer.Price].SetResult();
        game.UntilFetchesEnd();
        Assert.Equal([PriceLine, PriceLine, "rules", "info"], new[] { main.Curs1.Text, main.Curs2.Text, main.readfirst.Text, main.WDinfo.Text });
    }

    [Fact]
    public async Task A_server_that_never_answers_leaves_the_labels_alone_while_the_game_plays_on()
    {
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var arrivals = new CountdownEvent(3);
        RequestDelegate silent = async _ =>
        {
            arrivals.Signal();
            await never.Task;
        };
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Price] = silent,
            [RemoteServer.Rules] = silent,
            [RemoteServer.WdInfo] = silent,
        });
        try
        {
            var prefs = PreferenceStore.InMemory();
            prefs.SetFloat(SavedKeys.Slot(1), MinerKinds.M1.SlotCode);

            var game = RemoteGame.Start(server.Settings, prefs: prefs);
            Assert.True(arrivals.Wait(TimeSpan.FromSeconds(20)));
            game.Frames(600);

            // The three fetches, and the wait before the mined balance is saved.
            Assert.Equal(4, game.Engine.Scheduler.RunningRoutines);
            Assert.True(game.Engine.Scheduler.AwaitingTasks());
            Assert.Equal([RemoteGame.SceneText, RemoteGame.SceneText, RemoteGame.SceneText, RemoteGame.SceneText],
                new[] { game.Main.Curs1.Text, game.Main.Curs2.Text, game.Main.readfirst.Text, game.Main.WDinfo.Text });
            Assert.True(prefs.GetWhole(SavedKeys.Balance) > 0, "the mining tick kept running");
        }
        finally
        {
            never.SetResult();
        }
    }

    /// <summary>
    /// Accepting hides the box and sets the flag in memory, but leaves SaveCount as it was. The
    /// second game opens the same file afresh, so it can know of the acceptance only because the
    /// later save wrote the pending flag too.
    /// </summary>
    [Theory]
    [InlineData("explicit save")]
    [InlineData("coin pack")]
    public void Accepted_rules_stay_hidden_at_the_next_start_once_a_later_save_has_written_them(string laterSave)
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        var first = new TestGame(PreferenceStore.Open(file)).Start();
        Assert.True(first.Main.RulesBox.Visible);
        var saves = first.Prefs.SaveCount;

        first.Main.IAcceptRules();

        Assert.False(first.Main.RulesBox.Visible);
        Assert.Equal(1, first.Prefs.GetInt(SavedKeys.IsRules));
        Assert.Equal(saves, first.Prefs.SaveCount);

        // A bare save stands in for a sign-in's; the shop's coin pack saves on its own.
        if (laterSave == "coin pack")
        {
            first.Shop.OnOrderCompleteC2();
        }
        else
        {
            first.Prefs.Save();
        }
        var next = new TestGame(PreferenceStore.Open(file)).Start();

        Assert.False(next.Main.RulesBox.Visible);
    }

    /// <summary>
    /// Each call makes a new set, which keeps arrivals and releases apart. Continuations run
    /// asynchronously, so completing a signal does not run the waiting test or handler code inside
    /// SetResult.
    /// </summary>
    private static Dictionary<string, TaskCompletionSource> Signals() => new()
    {
        [RemoteServer.Price] = new(TaskCreationOptions.RunContinuationsAsynchronously),
        [RemoteServer.Rules] = new(TaskCreationOptions.RunContinuationsAsynchronously),
        [RemoteServer.WdInfo] = new(TaskCreationOptions.RunContinuationsAsynchronously),
    };
}
