/*
 * Checks how saved slot codes become cards on the board and how an older float balance reaches the
 * labels. Each test writes preferences for a headless game, then either calls LoadGame, which lays
 * out the board with no frame run, or starts the game and runs one frame, which also pays the
 * first tick. The save numbers slots 1 to 20 while the card array runs 0 to 19, so slot 9 is
 * card[8].
 */
using app;
using Quorvex.Storage;

namespace Quorvex.Tests.Game;

public class BoardTests
{
    /// <summary>
    /// A code must equal a miner's float bit for bit: 1.3f gives kind 3, but the very next floats
    /// above and below it give no card, so a comparison with a tolerance would fail here.
    /// </summary>
    public static TheoryData<float, int?> SlotValues => new()
    {
        { 1.3f, 3 },
        { 1.1f, 1 },
        { 1.7f, 7 },
        { 2.0f, null },
        { 1.15f, null },
        { 1.0f, null },
        { 0f, null },
        { -1.3f, null },
        { MathF.BitIncrement(1.3f), null },
        { MathF.BitDecrement(1.3f), null },
    };

    [Theory]
    [MemberData(nameof(SlotValues))]
    public void Slot_codes_match_by_exact_single_precision(float value, int? kind)
    {
        var game = new TestGame();
        game.Prefs.SetFloat(SavedKeys.Slot(9), value);

        game.Start().Frames(1);

        if (kind is { } k)
        {
            var card = Assert.Single(game.Scene.Cards);
            Assert.Equal(k, card.Kind);
            Assert.Same(card, game.Main.card[8]);
            // The one frame runs the tick due at 0, so the balance is a single payout: 7 units, or
            // 0.00007 TRX, for kind 7.
            Assert.Equal(MinerKinds.All[k - 1].EarnUnits / 100000m, game.Balance);
        }
        else
        {
            Assert.Empty(game.Scene.Cards);
            Assert.Equal(0m, game.Balance);
        }
    }

    [Fact]
    public void Cards_go_into_their_slots_elements_at_the_board_position()
    {
        var game = new TestGame();
        game.Prefs.SetFloat(SavedKeys.Slot(2), 1.3f);
        game.Prefs.SetFloat(SavedKeys.Slot(20), 1.7f);

        game.Main.LoadGame();

        Assert.Equal(3, game.Main.card[1]!.Kind);
        Assert.Equal(7, game.Main.card[19]!.Kind);
        Assert.Equal(2, game.Main.card.Count(c => c is not null));
        Assert.All(game.Scene.Cards, c => Assert.Equal(new Quorvex.Scenes.Position(-999, -999, -999), c.Position));
    }

    [Fact]
    public void A_second_layout_replaces_every_card_instead_of_duplicating_them()
    {
        var game = new TestGame();
        for (var s = 1; s <= SavedKeys.SlotCount; s++)
        {
            game.Prefs.SetFloat(SavedKeys.Slot(s), MinerKinds.All[(s - 1) % 7].SlotCode);
        }
        game.Main.LoadGame();
        // Copies the references, so the first layout's cards can still be checked after the second
        // one has refilled the board.
        var first = game.Main.card.ToArray();

        game.Main.LoadGame();

        Assert.Equal(20, game.Scene.Cards.Count);
        Assert.All(first, c => Assert.True(c!.Destroyed));
        Assert.All(game.Main.card, c => Assert.Contains(c!, game.Scene.Cards));
        Assert.Equal(Enumerable.Range(0, 20), game.Scene.Cards.Select(c => c.Cell).Order());
    }

    /// <summary>
    /// One unit is 0.00001 TRX: 0.0000024 is 0.24 of a unit and becomes 0, while 0.0000051 is 0.51
    /// of one and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.123456f, "0.12346 TRX", 12346)]
    [InlineData(0.0000024f, "0 TRX", 0)]
    [InlineData(0.0000051f, "0.00001 TRX", 1)]
    [InlineData(150.5f, "150.5 TRX", 15050000)]
    [InlineData(16777216f, "16777216 TRX", 1677721600000)]
    public void An_older_float_balance_is_taken_rounded_to_5_decimals_and_laid_out(float saved, string shown, long units)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat(SavedKeys.Balance, saved);
        var game = new TestGame(prefs);

        game.Main.LoadGame();

        Assert.Equal(shown, game.Main.Balance1.Text);
        Assert.Equal(shown, game.Main.Balance2.Text);
        Assert.Equal(units, game.Prefs.GetWhole(SavedKeys.Balance));
        Assert.Equal(units / 100000.0, game.Main.score);
    }
}
