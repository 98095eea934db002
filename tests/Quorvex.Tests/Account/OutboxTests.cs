using app;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Storage;
using Quorvex.Contract;

namespace Quorvex.Tests.Account;

public sealed class OutboxTests
{
    /// <summary>
    /// Calling this again with the same folder acts as a restart: the new game knows only what the
    /// earlier one saved to prefs.json.
    /// </summary>
    private static TestGame FileGame(TempFolder folder, GameSettings settings, Func<IRandom>? random = null) =>
        new(PreferenceStore.Open(folder.File("prefs.json")), settings, random: random);

    /// <summary>
    /// The number is two nine-digit halves right after the fixed start of the summary.
    /// </summary>
    private static string Txid(RelayPost post) => post.Form[MailForm.Summary.Name].Substring(MailForm.SummaryStart.Length, 18);

    /// <summary>The saved posts the relay has not taken: a delivered one stays in the file, to be asked after, but leaves the outbox.</summary>
    private static List<IReadOnlyList<KeyValuePair<string, string>>> ReadOutbox(TempFolder folder) =>
        [.. PreferenceFile.Read(File.ReadAllBytes(folder.File("prefs.json"))).Posts.Where(p => p.State != StoredPost.Delivered).Select(p => p.Fields)];

    [Fact]
    public async Task Posts_that_found_no_relay_survive_a_restart_and_arrive_once_oldest_first()
    {
        using var folder = new TempFolder();
        var random = ScriptedRandom.Factory(new ScriptedRandom(111111111, 222222222), new ScriptedRandom(333333333, 444444444));
        var game = FileGame(folder, TestGame.Unreachable, random).Start();
        game.SignedIn(500);

        game.Withdraw("150");
        game.Withdraw("120");
        game.UntilRequestsEnd();

        Assert.Equal(230m, game.Balance);
        Assert.True(game.Main.wdSuccess.Visible);
        Assert.Equal("Withdrawal request successful.", game.Main.Xsuccess.Text);
        var waiting = ReadOutbox(folder);
        Assert.Equal(2, waiting.Count);
        Assert.Equal(["150 TRX", "120 TRX"], waiting.Select(p => p.Single(f => f.Key == MailForm.Amount.Name).Value));
        Assert.All(game.Prefs.Keys, key => Assert.Contains(key, SavedKeys.All));
        Assert.False(File.Exists(folder.File(PreferenceStore.OldOutboxName)));

        // Counts change after the request: the waiting posts keep the fields they were first built with.
        game.Prefs.SetWhole("m2", 5);
        game.Prefs.Save();
        game.Engine.Shutdown();

        await using var relay = await RecordingRelay.Start();
        var restarted = FileGame(folder, relay.Settings).Start();
        restarted.FramesUntil(() => relay.Posts.Count == 2).UntilRequestsEnd();
        restarted.Frames(2 * 60 * 5 + 1, 1.0).UntilRequestsEnd();

        Assert.Equal(
            [
                MailForm.SummaryStart + "111111111333333333<br>M1: 0<br>M2: 0<br>M3: 0<br>M4: 0<br>M5: 0<br>M6: 0<br>M7: 0<br>Buy: 0 coins",
                MailForm.SummaryStart + "222222222444444444<br>M1: 0<br>M2: 0<br>M3: 0<br>M4: 0<br>M5: 0<br>M6: 0<br>M7: 0<br>Buy: 0 coins",
            ],
            relay.Posts.Select(p => p.Form[MailForm.Summary.Name]));
        Assert.Equal(waiting.Select(p => p.Select(f => f.Key)), relay.Posts.Select(p => p.RawNames));
        Assert.Equal(waiting.Select(p => p.Select(f => f.Value)), relay.Posts.Select(p => p.Form.Values));
        Assert.Empty(ReadOutbox(folder));
        Assert.Equal(230m, restarted.Balance);
    }

    [Fact]
    public async Task A_post_the_relay_refused_is_sent_again_five_minutes_later_and_then_no_more()
    {
        await using var relay = await RecordingRelay.Start();
        relay.Status = 503;
        var game = new TestGame(settings: relay.Settings).Start().SignedIn(500);

        game.Withdraw("150");
        game.UntilRequestsEnd();
        Assert.Single(relay.Posts);
        Assert.Single(game.Main.MailOutbox.Posts);

        relay.Status = 200;
        // Stops about three seconds short of five minutes, leaving room for the short frames that
        // UntilRequestsEnd adds; the next four seconds cross the mark.
        game.Frames(297, 1.0).UntilRequestsEnd();
        Assert.Single(relay.Posts);

        game.Frames(4, 1.0).UntilRequestsEnd();
        Assert.Equal(2, relay.Posts.Count);
        // An identical body means that the resend carries the same transaction number, not a new
        // one.
        Assert.Equal(relay.Posts[0].RawBody, relay.Posts[1].RawBody);
        Assert.Empty(game.Main.MailOutbox.Posts);

        // Long enough for two more passes, either of which would expose a post left behind after
        // its 200.
        game.Frames(700, 1.0).UntilRequestsEnd();
        Assert.Equal(2, relay.Posts.Count);
    }

    [Fact]
    public async Task A_first_attempt_still_in_flight_when_the_resend_comes_is_not_sent_twice()
    {
        await using var relay = await RecordingRelay.Start();
        relay.Status = 503;
        var random = ScriptedRandom.Factory(new ScriptedRandom(111111111, 222222222), new ScriptedRandom(333333333, 444444444));
        var game = new TestGame(settings: relay.Settings, random: random).Start().SignedIn(500);
        game.Withdraw("150");
        game.UntilRequestsEnd();

        relay.Status = 200;
        // The relay still records what arrives but withholds its answer, which keeps the second
        // post in flight.
        relay.Hold();
        game.Withdraw("120");
        game.FramesUntil(() => relay.Posts.Count == 2);
        // 605 seconds bring two passes while the second post is unanswered; a pass that ignored
        // this would send 222222222444444444 again.
        game.Frames(2 * 300 + 5, 1.0);
        relay.Release();
        game.UntilRequestsEnd();
        // One more full interval shows that nothing is sent again once the answers are in.
        game.Frames(301, 1.0).UntilRequestsEnd();

        Assert.Equal(["111111111333333333", "222222222444444444", "111111111333333333"], relay.Posts.Select(Txid));
        Assert.Empty(game.Main.MailOutbox.Posts);
    }

    [Fact]
    public async Task A_post_still_on_its_way_when_the_game_ends_is_sent_once_more_at_the_next_start()
    {
        using var folder = new TempFolder();
        await using var relay = await RecordingRelay.Start();
        relay.Hold();
        var game = FileGame(folder, relay.Settings).Start().SignedIn(500);

        game.Withdraw("150");
        game.FramesUntil(() => relay.Posts.Count == 1);
        // The game ends without having seen an answer, so the post must still be on disk even
        // though the relay has received it.
        game.Engine.Shutdown();
        Assert.Single(ReadOutbox(folder));

        // The start-up send is held too: the passes that come while it is on its way leave it alone.
        var restarted = FileGame(folder, relay.Settings).Start();
        restarted.FramesUntil(() => relay.Posts.Count == 2);
        restarted.Frames(2 * 300 + 5, 1.0);
        relay.Release();
        restarted.UntilRequestsEnd();

        Assert.Equal(2, relay.Posts.Count);
        // The relay gets the request twice, but with the same body and so the same number.
        Assert.Equal(relay.Posts[0].RawBody, relay.Posts[1].RawBody);
        Assert.Empty(ReadOutbox(folder));
    }

    /// <summary>
    /// The status alone decides: an answer body over the size limit still counts as accepted with
    /// 200, while a redirect such as 307 keeps the post.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 0)]
    [InlineData(204, 0, 0)]
    [InlineData(307, 0, 1)]
    [InlineData(399, 0, 1)]
    [InlineData(200, GameHttp.MaxBodyBytes + 1, 0)]
    [InlineData(400, 0, 1)]
    [InlineData(404, 0, 1)]
    [InlineData(500, 0, 1)]
    public async Task A_post_leaves_the_outbox_only_once_the_relay_answered_with_2xx(int status, int answerBytes, int left)
    {
        using var folder = new TempFolder();
        await using var relay = await RecordingRelay.Start();
        relay.Status = status;
        relay.AnswerBytes = answerBytes;
        var game = FileGame(folder, relay.Settings).Start().SignedIn(500);

        game.Withdraw("150");
        game.UntilRequestsEnd();

        Assert.Single(relay.Posts);
        Assert.Equal(left, ReadOutbox(folder).Count);
    }

    [Fact]
    public async Task A_post_whose_save_failed_is_not_sent_until_a_retried_save_puts_it_on_disk()
    {
        using var folder = new TempFolder();
        await using var relay = await RecordingRelay.Start();
        var game = FileGame(folder, relay.Settings).Start().SignedIn(500);
        game.Prefs.Save();
        game.Prefs.BeforeReplace = () => throw new IOException("disk full");

        game.Withdraw("150");
        game.Frames(60).UntilRequestsEnd();

        Assert.Empty(relay.Posts);
        Assert.Contains("disk full", game.Engine.SaveProblem, StringComparison.Ordinal);
        Assert.Equal(Trx.Units(500), PreferenceStore.Open(folder.File("prefs.json")).GetWhole(SavedKeys.Balance));
        Assert.Equal(350m, game.Balance);

        game.Prefs.BeforeReplace = null;
        game.Frames(10, 1.0);
        Assert.Null(game.Engine.SaveProblem);
        Assert.Single(ReadOutbox(folder));
        game.Frames(300, 1.0).FramesUntil(() => relay.Posts.Count == 1).UntilRequestsEnd();

        Assert.Empty(ReadOutbox(folder));
        Assert.Equal(Trx.Units(350), PreferenceStore.Open(folder.File("prefs.json")).GetWhole(SavedKeys.Balance));
    }
}
