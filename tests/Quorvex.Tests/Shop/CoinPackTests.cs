using app;

namespace Quorvex.Tests.Shop;

public sealed class CoinPackTests
{
    [Theory]
    [InlineData(2, "+ 2 TRX", "Buy 2 TRX coins")]
    [InlineData(3, "+ 3 TRX", "Buy 3 TRX coins")]
    [InlineData(5, "+ 5 TRX", "Buy 5 TRX coins")]
    [InlineData(10, "+ 10 TRX", "Buy 10 TRX coins")]
    [InlineData(20, "+ 20 TRX", "Buy 20 TRX coins")]
    [InlineData(30, "+ 30 TRX", "Buy 30 TRX coins")]
    [InlineData(50, "+ 50 TRX", "Buy 50 TRX coins")]
    public void Fresh_install_then_one_pack_sets_balance_and_coins_confirms_and_saves(int amount, string title, string description)
    {
        var game = new TestGame();

        ShopOffers.Coins(game.Shop, amount);

        Assert.Equal(amount, game.Balance);
        Assert.Equal(amount, game.Prefs.GetWhole(SavedKeys.Coin));
        Assert.Equal([SavedKeys.Balance, SavedKeys.Coin], game.Prefs.Keys.Order());
        Assert.Empty(game.Scene.Cards);
        Assert.Equal(1, game.Prefs.SaveCount);
        Assert.False(game.Prefs.HasPendingWrites);

        Assert.True(game.Shop.orderSuccess.Visible);
        Assert.Equal(title, game.Shop.oTitle.Text);
        Assert.Equal(ShopOffers.Greeting(""), game.Shop.oSubtitle.Text);
        Assert.Equal(title, game.Shop.oProduct.Text);
        Assert.Equal(description, game.Shop.oDescription.Text);
    }

    [Fact]
    public void Every_use_adds_its_amount_exactly()
    {
        var game = new TestGame();
        game.Balance = 0.1m;
        game.Prefs.SetWhole(SavedKeys.Coin, 3);

        game.Shop.OnOrderCompleteC5();
        game.Shop.OnOrderCompleteC5();

        Assert.Equal(0.1m + 5m + 5m, game.Balance);
        Assert.Equal(13, game.Prefs.GetWhole(SavedKeys.Coin));
        Assert.Equal(2, game.Prefs.SaveCount);
    }

    [Fact]
    public void A_pack_over_a_shown_miner_confirmation_takes_its_lines_and_one_close_hides_it()
    {
        var game = new TestGame();
        game.Shop.OnOrderCompleteM4();

        game.Shop.OnOrderCompleteC20();

        Assert.True(game.Shop.orderSuccess.Visible);
        Assert.Equal("+ 20 TRX", game.Shop.oTitle.Text);
        Assert.Equal("+ 20 TRX", game.Shop.oProduct.Text);
        Assert.Equal("Buy 20 TRX coins", game.Shop.oDescription.Text);

        var saves = game.Prefs.SaveCount;
        // Closing only hides the panel: the texts of the last order stay in the labels, and
        // nothing is written or saved.
        game.Shop.DoneButton2();

        Assert.False(game.Shop.orderSuccess.Visible);
        Assert.Equal("+ 20 TRX", game.Shop.oTitle.Text);
        Assert.Equal("Buy 20 TRX coins", game.Shop.oDescription.Text);
        Assert.Equal(saves, game.Prefs.SaveCount);
        Assert.False(game.Prefs.HasPendingWrites);
    }

    [Fact]
    public void Closing_a_hidden_confirmation_changes_nothing()
    {
        var game = new TestGame();
        game.Shop.OnOrderCompleteC3();
        game.Shop.DoneButton2();
        var shop = game.Shop;
        var labels = new[] { shop.oTitle, shop.oSubtitle, shop.oProduct, shop.oDescription };
        // Comparing Version along with Text also catches a change of version that leaves the text
        // equal.
        var texts = labels.Select(l => (l.Text, l.Version)).ToArray();

        shop.DoneButton2();

        Assert.False(shop.orderSuccess.Visible);
        Assert.Equal(texts, labels.Select(l => (l.Text, l.Version)).ToArray());
        // The one save belongs to the pack ordered during the set-up; neither close adds another.
        Assert.Equal(1, game.Prefs.SaveCount);
        Assert.False(game.Prefs.HasPendingWrites);
    }
}
