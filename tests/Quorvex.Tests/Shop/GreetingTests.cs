/*
 * Checks the greeting line of the order confirmation, which takes the customer's name from the
 * saved preferences. Miner and coin pack orders are both tried, since both must give the same
 * wording, and the name must be read anew at each order.
 */
using app;

namespace Quorvex.Tests.Shop;

public sealed class GreetingTests
{
    /// <summary>
    /// The name goes in untouched: outer spaces stay, and "{0}" comes out literally instead of
    /// being taken as a format placeholder.
    /// </summary>
    [Theory]
    [InlineData("", "Hey , thank you for order our products from Velmora Finance!")]
    [InlineData("Ada", "Hey Ada, thank you for order our products from Velmora Finance!")]
    [InlineData("  Ada Lovelace ", "Hey   Ada Lovelace , thank you for order our products from Velmora Finance!")]
    [InlineData("Zoë 🚀 {0}", "Hey Zoë 🚀 {0}, thank you for order our products from Velmora Finance!")]
    public void The_greeting_joins_the_saved_name_as_it_is(string name, string greeting)
    {
        var miner = new TestGame();
        var coins = new TestGame();
        // With an empty name the key is never written, so this case covers a player without a
        // saved name.
        if (name.Length > 0)
        {
            miner.Prefs.SetString(SavedKeys.Name, name);
            coins.Prefs.SetString(SavedKeys.Name, name);
        }

        miner.Shop.OnOrderCompleteM1();
        coins.Shop.OnOrderCompleteC2();

        Assert.Equal(greeting, miner.Shop.oSubtitle.Text);
        Assert.Equal(greeting, coins.Shop.oSubtitle.Text);
    }

    [Fact]
    public void A_name_saved_after_an_order_shows_in_the_next_greeting()
    {
        var game = new TestGame();
        game.Shop.OnOrderCompleteM5();
        Assert.Equal(ShopOffers.Greeting(""), game.Shop.oSubtitle.Text);

        // What the sign-in does: it writes the name and saves.
        game.Prefs.SetString(SavedKeys.Name, "Grace");
        game.Prefs.Save();
        game.Shop.OnOrderCompleteM5();
        Assert.Equal(ShopOffers.Greeting("Grace"), game.Shop.oSubtitle.Text);

        // This name is set but not saved before the order, so the greeting must come from the
        // current values in memory, not from the last save.
        game.Prefs.SetString(SavedKeys.Name, "Grace Hopper");
        game.Shop.OnOrderCompleteC30();
        Assert.Equal(ShopOffers.Greeting("Grace Hopper"), game.Shop.oSubtitle.Text);
    }
}
