using System.Reflection;
using app;

namespace Quorvex.Tests.Shop;

/// <summary>The shop and the main screen meet only in the saved values; these follow an order through to the main screen.</summary>
public sealed class ShopRoadTests
{
    [Fact]
    public void A_miner_bought_in_the_shop_earns_from_the_next_tick_on_and_shows_in_the_labels()
    {
        var game = new TestGame().Start();
        // The tick due at 0 has run with an empty board.
        game.Frames(1, 0.5);
        Assert.Equal("0 TRX", game.Main.Balance1.Text);

        game.Shop.OnOrderCompleteM3();
        game.Frames(2, 0.5);
        Assert.Equal("0 TRX", game.Main.Balance1.Text);
        Assert.Equal("1", game.Main.m3on.Text);
        Assert.Equal("1 miners", game.Main.mineron.Text);

        // This frame crosses the 2-second boundary: the tick runs before the refresh.
        game.Frames(1, 0.6);
        Assert.Equal("0.00003 TRX", game.Main.Balance1.Text);
        Assert.Equal("0.00003 TRX", game.Main.Balance2.Text);

        game.Frames(4, 0.5);
        Assert.Equal("0.00006 TRX", game.Main.Balance1.Text);
    }

    [Fact]
    public void A_coin_pack_shows_in_the_next_frames_balance_and_coin_labels_and_miners_add_to_it()
    {
        var game = new TestGame().Start();
        game.Frames(1, 0.5);

        game.Shop.OnOrderCompleteC10();
        game.Shop.OnOrderCompleteM1();
        game.Frames(1, 0.5);
        Assert.Equal("10 TRX", game.Main.Balance1.Text);
        Assert.Equal("+ 10 TRX coins", game.Main.coinon.Text);

        game.Frames(2, 0.5);
        Assert.Equal("10.00001 TRX", game.Main.Balance1.Text);
    }

    [Fact]
    public void Neither_controller_holds_a_reference_to_the_other()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

        Assert.DoesNotContain(typeof(Purchasing).GetFields(all), f => f.FieldType == typeof(Scripting));
        Assert.DoesNotContain(typeof(Scripting).GetFields(all), f => f.FieldType == typeof(Purchasing));
    }
}
