using app;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Shop;

public sealed class MinerAcquisitionTests
{
    // The texts and codes are written out here rather than read from the kind table, so a wrong row shows.
    [Theory]
    [InlineData(1, 1.1f, "m1", "Quorvex M1", "up to 10 TRX / mo")]
    [InlineData(2, 1.2f, "m2", "Quorvex M2", "up to 20 TRX / mo")]
    [InlineData(3, 1.3f, "m3", "Quorvex M3", "up to 30 TRX / mo")]
    [InlineData(4, 1.4f, "m4", "Quorvex M4", "up to 40 TRX / mo")]
    [InlineData(5, 1.5f, "m5", "Quorvex M5", "up to 50 TRX / mo")]
    [InlineData(6, 1.6f, "m6", "Quorvex M6", "up to 60 TRX / mo")]
    [InlineData(7, 1.7f, "m7", "Quorvex M7", "up to 70 TRX / mo")]
    public void Fresh_install_then_one_miner_fills_slot_1_counts_places_confirms_and_saves(int kind, float code, string countKey, string title, string description)
    {
        var game = new TestGame();

        ShopOffers.Miner(game.Shop, kind);

        var prefs = game.Prefs;
        Assert.Equal(BitConverter.SingleToInt32Bits(code), BitConverter.SingleToInt32Bits(prefs.GetFloat("zan1")));
        Assert.All(Enumerable.Range(2, 19), s => Assert.Equal(0f, prefs.GetFloat("zan" + s)));
        Assert.Equal(1, prefs.GetWhole(countKey));
        Assert.All(MinerKinds.All.Where(k => k.CountKey != countKey), k => Assert.Equal(0, prefs.GetWhole(k.CountKey)));
        Assert.DoesNotContain(SavedKeys.Balance, prefs.Keys);
        Assert.Equal(1, prefs.SaveCount);
        Assert.False(prefs.HasPendingWrites);

        var card = Assert.Single(game.Scene.Cards);
        Assert.Equal(kind, card.Kind);
        Assert.Equal(new Position(-999, -999, 999), card.Position);

        Assert.True(game.Shop.orderSuccess.Visible);
        Assert.Equal(title, game.Shop.oTitle.Text);
        Assert.Equal(ShopOffers.Greeting(""), game.Shop.oSubtitle.Text);
        Assert.Equal(title, game.Shop.oProduct.Text);
        Assert.Equal(description, game.Shop.oDescription.Text);
    }

    [Fact]
    public void The_card_is_a_copy_of_the_scenes_template_of_its_kind()
    {
        var game = new TestGame();

        game.Shop.OnOrderCompleteM3();

        // Assert.Same compares references, so the card must point to the scene's own template
        // object, not to an equal one.
        Assert.Same(game.Scene.TemplateOf(MinerKinds.M3.Number), Assert.Single(game.Scene.Cards).Template);
    }

    /// <summary>
    /// Pairs a slot layout, listed from slot 1, with the 1-based number of the slot the order must
    /// take. In the layout 1.1, 2.0, 1.3 the first slot is occupied and 2.0 is no code, so slot 2
    /// is taken although it is not zero.
    /// </summary>
    public static TheoryData<float?[], int> FreeSlotCases => new()
    {
        // A gap at slot 5 between occupied slots.
        { [1.1f, 1.2f, 1.3f, 1.4f, 0f, 1.5f, 1.6f, 1.7f], 5 },
        // A never-written key between occupied slots reads 0.
        { [1.1f, 1.1f, null, 1.1f], 3 },
        // A value that is none of the seven codes is free and is overwritten.
        { [1.1f, 2.0f, 1.3f], 2 },
        { [1.15f, 1.1f], 1 },
        { [1.0f], 1 },
        { [0.5f], 1 },
        { [-1.3f], 1 },
        // One bit above or below a code is no code at all.
        { [MathF.BitIncrement(1.3f)], 1 },
        { [1.7f, MathF.BitDecrement(1.1f)], 2 },
    };

    [Theory]
    [MemberData(nameof(FreeSlotCases))]
    public void The_first_slot_holding_none_of_the_seven_codes_is_taken_and_no_other_slot_changes(float?[] layout, int expected)
    {
        var game = new TestGame();
        game.Prefs.FillSlots(layout);
        var before = game.Prefs.Slots();

        game.Shop.OnOrderCompleteM6();

        var after = game.Prefs.Slots();
        for (var i = 0; i < SavedKeys.SlotCount; i++)
        {
            var want = i == expected - 1 ? 1.6f : before[i];
            Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(after[i]));
        }
        Assert.Equal(1, game.Prefs.GetWhole("m6"));
        Assert.Single(game.Scene.Cards);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(7, false)]
    public void With_all_20_slots_taken_nothing_at_all_happens(int kind, bool confirmationShown)
    {
        using var folder = new TempFolder();
        var prefs = PreferenceStore.Open(folder.File("prefs.json"));
        prefs.FillSlots(Enumerable.Range(0, 19).Select(i => (float?)MinerKinds.All[i % 7].SlotCode).ToArray());
        prefs.SetString(SavedKeys.Name, "Ada");
        prefs.Save();
        var game = new TestGame(prefs);
        // The 20th slot goes to an earlier order whose confirmation is still up, or was closed.
        game.Shop.OnOrderCompleteM1();
        if (!confirmationShown)
        {
            game.Shop.DoneButton2();
        }
        var bytes = File.ReadAllBytes(prefs.FilePath!);
        var values = SavedKeys.All.Select(k => (prefs.GetFloat(k), prefs.GetInt(k), prefs.GetString(k))).ToArray();
        var saves = prefs.SaveCount;
        var sceneVersion = game.Scene.Version;
        var shop = game.Shop;
        var labels = new[] { shop.oTitle, shop.oSubtitle, shop.oProduct, shop.oDescription };
        var texts = labels.Select(l => (l.Text, l.Version)).ToArray();

        ShopOffers.Miner(shop, kind);

        Assert.Equal(values, SavedKeys.All.Select(k => (prefs.GetFloat(k), prefs.GetInt(k), prefs.GetString(k))).ToArray());
        Assert.Equal(1, prefs.GetWhole("m1"));
        Assert.Equal(0f, prefs.GetFloat("m" + kind));
        Assert.False(prefs.HasPendingWrites);
        Assert.Equal(saves, prefs.SaveCount);
        Assert.Equal(bytes, File.ReadAllBytes(prefs.FilePath!));
        Assert.Equal(sceneVersion, game.Scene.Version);
        Assert.Single(game.Scene.Cards);
        Assert.Equal(confirmationShown, shop.orderSuccess.Visible);
        Assert.Equal(texts, labels.Select(l => (l.Text, l.Version)).ToArray());
        Assert.Equal("Quorvex M1", shop.oTitle.Text);
    }

    [Fact]
    public void Slots_17_to_20_fill_in_turn_each_with_all_steps_then_the_next_order_does_nothing()
    {
        using var folder = new TempFolder();
        var prefs = PreferenceStore.Open(folder.File("prefs.json"));
        prefs.FillSlots(Enumerable.Repeat((float?)1.1f, 16).ToArray());
        var game = new TestGame(prefs);
        var orders = new[] { (Kind: 2, Code: 1.2f), (Kind: 5, Code: 1.5f), (Kind: 7, Code: 1.7f), (Kind: 5, Code: 1.5f) };

        for (var i = 0; i < orders.Length; i++)
        {
            game.Shop.DoneButton2();
            ShopOffers.Miner(game.Shop, orders[i].Kind);

            Assert.Equal(orders[i].Code, prefs.GetFloat(SavedKeys.Slot(17 + i)));
            Assert.Equal(i + 1, prefs.SaveCount);
            Assert.Equal(i + 1, game.Scene.Cards.Count);
            Assert.Equal(orders[i].Kind, game.Scene.Cards[^1].Kind);
            Assert.True(game.Shop.orderSuccess.Visible);
            Assert.Equal("Quorvex M" + orders[i].Kind, game.Shop.oTitle.Text);
            // What a save wrote is what a fresh start reads.
            Assert.Equal(orders[i].Code, PreferenceStore.Open(prefs.FilePath!).GetFloat(SavedKeys.Slot(17 + i)));
        }
        Assert.Equal(1, prefs.GetWhole("m2"));
        Assert.Equal(2, prefs.GetWhole("m5"));
        Assert.Equal(1, prefs.GetWhole("m7"));

        game.Shop.DoneButton2();
        game.Shop.OnOrderCompleteM4();

        Assert.Equal(0, prefs.GetWhole("m4"));
        Assert.Equal(4, prefs.SaveCount);
        Assert.Equal(4, game.Scene.Cards.Count);
        Assert.False(game.Shop.orderSuccess.Visible);
    }

    [Fact]
    public void A_second_order_without_closing_shows_its_own_texts()
    {
        var game = new TestGame();

        game.Shop.OnOrderCompleteM2();
        game.Shop.OnOrderCompleteM6();

        Assert.True(game.Shop.orderSuccess.Visible);
        Assert.Equal("Quorvex M6", game.Shop.oTitle.Text);
        Assert.Equal("Quorvex M6", game.Shop.oProduct.Text);
        Assert.Equal("up to 60 TRX / mo", game.Shop.oDescription.Text);
        // Both orders keep their effect although the panel shows only the second: kind 2 holds
        // slot 1, kind 6 holds slot 2, and the cards appear in the same order.
        Assert.Equal([1.2f, 1.6f], game.Prefs.Slots().Take(2));
        Assert.Equal([2, 6], game.Scene.Cards.Select(c => c.Kind));
    }
}
