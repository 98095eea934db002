using app;

namespace Quorvex.Tests.Game;

public class TickTests
{
    /// <summary>One tick, without the frame refresh's rounding in between.</summary>
    private static TestGame Tick(Action<TestGame> arrange)
    {
        var game = new TestGame();
        arrange(game);
        game.Start();
        game.Engine.Scheduler.RunTimers();
        return game;
    }

    [Fact]
    public void Two_M1_slots_earn_twice_the_M1_rate()
    {
        var game = Tick(g =>
        {
            g.Prefs.SetFloat(SavedKeys.Slot(1), 1.1f);
            g.Prefs.SetFloat(SavedKeys.Slot(20), 1.1f);
        });

        Assert.Equal(0.00002m, game.Balance);
    }

    [Fact]
    public void One_of_each_kind_adds_its_rate_exactly()
    {
        var game = Tick(g =>
        {
            for (var s = 1; s <= 7; s++)
            {
                g.Prefs.SetFloat(SavedKeys.Slot(s), MinerKinds.All[s - 1].SlotCode);
            }
        });

        Assert.Equal(0.00028m, game.Balance);
    }

    /// <summary>The top of what the balance holds: long.MaxValue units of 0.00001 TRX.</summary>
    private const string Top = "92233720368547.75807";

    [Theory]
    [InlineData("256", 1, "256.0002")]
    [InlineData("2048", 0, "2048.00077")]
    [InlineData("100000000", 1, "100000000.0002")]
    [InlineData("92233720368547.75", 0, "92233720368547.75077")]
    [InlineData("92233720368547.758", 1, Top)]
    [InlineData(Top, 0, Top)]
    public void Every_rate_adds_exactly_at_any_balance_and_the_top_stops_it(string before, int onlyKind, string after)
    {
        var balance = decimal.Parse(before, System.Globalization.CultureInfo.InvariantCulture);
        var game = Tick(g =>
        {
            g.Balance = balance;
            for (var s = 1; s <= SavedKeys.SlotCount; s++)
            {
                g.Prefs.SetFloat(SavedKeys.Slot(s), onlyKind == 0 ? MinerKinds.All[(s - 1) % 7].SlotCode : 1.1f);
            }
        });

        Assert.Equal(decimal.Parse(after, System.Globalization.CultureInfo.InvariantCulture), game.Balance);
    }

    [Fact]
    public void Empty_board_earns_nothing_and_nothing_is_saved()
    {
        var game = new TestGame().Start().Frames(600);

        Assert.Equal(0m, game.Balance);
        Assert.Equal(0, game.Prefs.SaveCount);
    }

    [Theory]
    [InlineData(1.0f, true, 0f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(2.0f, false, 2.0f)]
    public void The_reload_flag_lays_the_board_out_only_at_exactly_one(float flag, bool reloads, float after)
    {
        var game = new TestGame();
        game.Prefs.SetFloat(SavedKeys.Slot(3), 1.2f);
        game.Start();
        var before = game.Main.card[2];
        game.Prefs.SetFloat(SavedKeys.Reload, flag);

        game.Frames(1);

        Assert.Equal(reloads, !ReferenceEquals(before, game.Main.card[2]));
        Assert.Single(game.Scene.Cards);
        Assert.Equal(after, game.Prefs.GetFloat(SavedKeys.Reload));
        Assert.Equal(0.00002m, game.Balance);
    }

    [Fact]
    public void Ticks_come_every_two_seconds()
    {
        var game = new TestGame();
        game.Prefs.SetFloat(SavedKeys.Slot(1), 1.5f);
        game.Start();

        game.Frames(1, 0.5);
        Assert.Equal(0.00005m, game.Balance);
        game.Frames(2, 0.5);
        Assert.Equal(0.00005m, game.Balance);
        game.Frames(1, 0.5);
        Assert.Equal(0.0001m, game.Balance);
    }
}
