/*
 * Checks how numbers in a hand-written save file are read, reported and written back. Each test
 * puts JSON into a temporary folder and opens a PreferenceStore on it; the first two then run a
 * game on that store and reopen the file to see what was kept. Numbers that cannot be used are
 * replaced by 0 with an error and a copy of the file, whereas valid floats from an older format
 * are converted to whole units without any message.
 */
using app;
using Quorvex.Contract;
using Quorvex.Storage;

namespace Quorvex.Tests.Game;

/// <summary>Numbers in a save that the game does not keep: each reads 0, the file is copied aside first, and the rest of it is kept.</summary>
public sealed class SavedNumbersTests
{
    /// <summary>
    /// Given to both the store and the game, so the time stamp in the name of the copied file is
    /// known in advance.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

    /// <summary>
    /// Three keys with nine values each, plus two fractions that are wrong only for counts, make 29
    /// cases. 1e400 is beyond even a double; 3e38 still fits a float but is far too large for a
    /// long, as is the whole number 1e30.
    /// </summary>
    public static TheoryData<string, string> BadNumbers()
    {
        var data = new TheoryData<string, string>();
        foreach (var key in new[] { SavedKeys.Balance, "m1", SavedKeys.Coin })
        {
            foreach (var value in new[] { "{\"float\": \"NaN\"}", "{\"float\": \"Infinity\"}", "{\"float\": \"-Infinity\"}", "{\"float\": -5}", "{\"float\": 1e400}", "{\"float\": 3e38}", "{\"whole\": -3}", "{\"whole\": 1.5}", "{\"whole\": 1e30}" })
            {
                data.Add(key, value);
            }
        }
        // A count is whole; a balance of 1.5 TRX is a balance.
        data.Add("m1", "{\"float\": 1.5}");
        data.Add(SavedKeys.Coin, "{\"float\": 0.25}");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_number_the_game_does_not_keep_reads_0_after_a_copy_and_never_reaches_a_label_or_the_maker(string key, string value)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // With three dollar signs only triple braces interpolate, so single braces stay plain
        // JSON. The save is flat, with no format or values key around the entries.
        var saved = $$$"""{"{{{key}}}": {{{value}}}, "m2": {"float": 2}, "IsRegister": {"int": 1}, "name": {"text": "abc"}, "email": {"text": "{{{TestGame.PlayerEmail}}}"}, "wallet": {"text": "{{{TestGame.PlayerWallet}}}"}}""";
        File.WriteAllText(path, saved);
        var errors = new StringWriter();

        var game = new TestGame(PreferenceStore.Open(path, errors, new FixedTime(Now)), time: new FixedTime(Now)).Start().Frames(1);

        Assert.Equal(0, game.Prefs.GetWhole(key));
        // The copy must hold the text exactly as it was before the game replaced the number.
        Assert.Equal(saved, File.ReadAllText(path + ".broken-20260102T030405Z"));
        Assert.Contains($"\"{key}\" as ", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal(("abc", 2L), (game.Prefs.GetString(SavedKeys.Name), game.Prefs.GetWhole("m2")));
        // The same labels are right for all three keys: the two not under test are missing from
        // the file and read 0 as well, and m2 supplies the 2 miners.
        Assert.Equal(("0", "2 miners", "+ 0 TRX coins"), (game.Main.m1on.Text, game.Main.mineron.Text, game.Main.coinon.Text));
        Assert.Equal("0 TRX", game.Main.Balance1.Text);

        // Purchases count up from the 0 that replaced the bad number: one M1 makes 1, and three
        // packs of 50 make the 150 coins that the withdrawal then takes in full.
        game.Shop.OnOrderCompleteM1();
        game.Shop.OnOrderCompleteC50();
        game.Shop.OnOrderCompleteC50();
        game.Shop.OnOrderCompleteC50();
        game.Withdraw("150");

        var summary = Assert.Single(game.Main.MailOutbox.Posts).Fields.Single(f => f.Key == MailForm.Summary.Name).Value;
        Assert.Contains("<br>M1: 1<br>M2: 2<br>", summary, StringComparison.Ordinal);
        Assert.EndsWith("<br>Buy: 150 coins", summary, StringComparison.Ordinal);
        Assert.Equal(0m, game.Balance);
        // A second store reads from the file, so this proves that the repaired counts reached the
        // disk and not only memory.
        var reread = PreferenceStore.Open(path);
        Assert.Equal((1L, 150L), (reread.GetWhole("m1"), reread.GetWhole(SavedKeys.Coin)));
    }

    [Fact]
    public void An_older_float_save_reads_as_its_amounts_and_is_written_again_in_whole_numbers()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, """
            {"format": 2, "values": {"balbit": {"float": 150.5}, "m3": {"float": 2}, "coin": {"float": 50}, "zan1": {"float": 1.3}, "IsRules": {"int": 1}},
             "outbox": [{"fields": [{"name": "miner", "value": "SN: TXID #111111111333333333<br>M1: 0"}], "refused": "Refused: no."}]}
            """);
        var errors = new StringWriter();

        // The frame pays one tick for the miner in the first slot, whose code 1.3 is an M3: 150.5
        // TRX is 15050000 units, and 3 more make 15050003. Shutdown then writes the file in format
        // 3.
        var game = new TestGame(PreferenceStore.Open(path, errors)).Start().Frames(1);
        game.Engine.Shutdown();

        // Converting valid floats is not an error, so nothing may be reported.
        Assert.Equal("", errors.ToString());
        Assert.Equal("150.50003 TRX", game.Main.Balance1.Text);
        Assert.Equal(("2", "+ 50 TRX coins"), (game.Main.m3on.Text, game.Main.coinon.Text));
        var text = File.ReadAllText(path);
        Assert.Contains("\"format\": 3", text, StringComparison.Ordinal);
        Assert.Contains("\"whole\": 15050003", text, StringComparison.Ordinal);
        var reread = PreferenceStore.Open(path);
        Assert.Equal((15050003L, 2L, 50L), (reread.GetWhole(SavedKeys.Balance), reread.GetWhole("m3"), reread.GetWhole(SavedKeys.Coin)));
        var post = Assert.Single(reread.Posts);
        // Refused before this version, it is settled at the first start; it names no amount, so nothing came back.
        Assert.Equal((StoredPost.Refused, "Refused: no.", true), (post.State, post.Refusal, post.Returned));
    }

    /// <summary>
    /// The first two saves have no outbox, so they yield no posts; the third has a post with fields
    /// only, which must read as waiting, without a refusal and not returned.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 2, "values": {"IsRules": {"int": 1}}}""")]
    [InlineData("""{"format": 3, "values": {"IsRules": {"int": 1}}}""")]
    [InlineData("""{"format": 3, "values": {"IsRules": {"int": 1}}, "outbox": [{"fields": [{"name": "apps", "value": "a@example.com"}]}]}""")]
    public void Missing_optional_keys_read_as_their_empty_values(string saved)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), saved);

        var store = PreferenceStore.Open(folder.File("prefs.json"), new StringWriter());

        Assert.Equal(1, store.GetInt(SavedKeys.IsRules));
        Assert.True(File.Exists(folder.File("prefs.json")));
        Assert.All(store.Posts, p => Assert.Equal((StoredPost.Waiting, null, false), (p.State, p.Refusal, p.Returned)));
    }
}
