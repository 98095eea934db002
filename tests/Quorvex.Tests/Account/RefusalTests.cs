using Quorvex.Storage;

namespace Quorvex.Tests.Account;

/// <summary>A relay that says it will never take a post: the post leaves the resend queue, stays in the save, gives its amount back once and shows on the profile.</summary>
public sealed class RefusalTests
{
    /// <summary>
    /// The draws of FileGame's two generators, 111111111 and 333333333, joined with nothing between
    /// them.
    /// </summary>
    private const string Txid = "111111111333333333";

    /// <summary>
    /// Each generator holds a single draw, so a game made here can number just one withdrawal; a
    /// further draw would throw.
    /// </summary>
    private static TestGame FileGame(TempFolder folder, RecordingRelay relay) =>
        new(PreferenceStore.Open(folder.File("prefs.json")), relay.Settings, random: ScriptedRandom.Factory(new ScriptedRandom(111111111), new ScriptedRandom(333333333)));

    /// <summary>The status and body the relay answers with, and the reason the profile shows; null where the post is sent again.</summary>
    public static TheoryData<int, string, string?> Answers => new()
    {
        { 400, "Refused: field \"coins\" is longer than 32 characters.\n", "Refused: field \"coins\" is longer than 32 characters." },
        { 403, "  Not from this game  \r\nsecond line", "Not from this game" },
        { 404, "", "HTTP/1.1 404 Not Found" },
        { 413, "\n\nbody too large", "HTTP/1.1 413 Payload Too Large" },
        { 422, "tab\tand bell\u0007 inside", "tab and bell  inside" },
        { 400, "Refused\u202E: \u2066evil\u2069 \u200Fname", "Refused: evil name" },
        { 451, new string('x', SaveLimits.MaxReasonLength + 100), new string('x', SaveLimits.MaxReasonLength - 3) + "..." },
        { 400, new string('x', SaveLimits.MaxReasonLength - 4) + "\U0001F600\U0001F600 and more", new string('x', SaveLimits.MaxReasonLength - 4) + "..." },
        { 408, "timed out", null },
        { 429, "slow down", null },
        { 500, "broken", null },
        { 503, "later", null },
        { 302, "moved", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_4xx_other_than_408_and_429_is_kept_refused_given_back_and_shown_while_any_other_failure_is_sent_again(int status, string body, string? reason)
    {
        using var folder = new TempFolder();
        await using var relay = await RecordingRelay.Start();
        relay.Status = status;
        relay.AnswerText = body;
        var game = FileGame(folder, relay).Start().SignedIn(500);

        game.Withdraw("150").UntilRequestsEnd();
        game.Frames(5 * 60 + 1, 1.0).UntilRequestsEnd();

        if (reason is null)
        {
            Assert.Equal(350m, game.Balance);
            Assert.Equal(2, relay.Posts.Count);
            Assert.Single(game.Main.MailOutbox.Posts);
            // A 429 is the maker asking the request to wait: the profile says so, with the answer's first line.
            Assert.Equal($"Feb 5, 2024 · 150 TRX · TXID #{Txid} · Waiting to reach the maker" + (status == 429 ? $": {body}" : ""), game.Main.withdrawalLines[0].Text);
            return;
        }
        var line = $"Feb 5, 2024 · 150 TRX · TXID #{Txid} · Refused, amount returned: {reason}";
        Assert.Equal(500m, game.Balance);
        Assert.Single(relay.Posts);
        Assert.Empty(game.Main.MailOutbox.Posts);
        Assert.Equal(line, game.Main.withdrawalLines[0].Text);
        Assert.StartsWith($"Your withdrawal of 150 TRX (TXID #{Txid}) was refused", game.Main.Xfailed.Text, StringComparison.Ordinal);
        var saved = Assert.Single(PreferenceFile.Read(File.ReadAllBytes(folder.File("prefs.json"))).Posts);
        Assert.Equal(reason, saved.Refusal);

        // The next start shows it again, never sends it and gives nothing back a second time.
        game.Engine.Shutdown();
        relay.Status = 200;
        var restarted = FileGame(folder, relay).Start();
        restarted.Frames(2 * 5 * 60, 1.0).UntilRequestsEnd();
        Assert.Single(relay.Posts);
        Assert.Equal(line, restarted.Main.withdrawalLines[0].Text);
        Assert.Equal(500m, restarted.Balance);
        Assert.Single(restarted.Prefs.Posts);
    }

    [Fact]
    public async Task A_save_without_refusals_still_loads_its_waiting_posts_and_one_with_them_keeps_them_apart()
    {
        using var folder = new TempFolder();
        await File.WriteAllTextAsync(folder.File("prefs.json"), """
            {"format": 2, "values": {"IsRegister": {"int": 1}},
             "outbox": [{"fields": [{"name": "miner", "value": "SN: TXID #111111111333333333<br>M1: 0"}], "refused": "Refused: no."},
                        {"fields": [{"name": "miner", "value": "SN: TXID #222222222444444444<br>M1: 0"}]}]}
            """);
        await using var relay = await RecordingRelay.Start();

        var game = new TestGame(PreferenceStore.Open(folder.File("prefs.json")), relay.Settings).Start();
        game.FramesUntil(() => relay.Posts.Count == 1).UntilRequestsEnd();

        Assert.Equal(["TXID #222222222444444444", "TXID #111111111333333333"], game.Main.withdrawalLines.Take(2).Select(l => l.Text.Split(" · ")[1]));
        Assert.Equal("0 TRX · TXID #111111111333333333 · Refused: Refused: no.", game.Main.withdrawalLines[1].Text);
        Assert.Empty(game.Main.MailOutbox.Posts);
        Assert.StartsWith("SN: TXID #222222222444444444", relay.Posts[0].Form["miner"], StringComparison.Ordinal);
        Assert.Equal("Refused: no.", PreferenceFile.Read(File.ReadAllBytes(folder.File("prefs.json"))).Posts.Single(p => p.State == StoredPost.Refused).Refusal);
    }
}
