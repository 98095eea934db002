/*
 * Checks what Start does before any frame has run, for a new player and for a signed-in one, and
 * that starting again repeats nothing. Preferences are set first because Start reads them to fill
 * the labels, choose the visible boxes and lay out the cards. It also sets up the single mining
 * timer, whose first payout waits for the first frame.
 */
using app;

namespace Quorvex.Tests.Game;

public class StartUpTests
{
    [Fact]
    public void First_run_greets_a_new_player_and_shows_the_rules()
    {
        var game = new TestGame();
        // Start replaces Name1 for a player who is not signed in but must leave this label as the
        // scene set it.
        game.Main.Name2.Text = "scene's own";

        game.Start();

        Assert.True(game.Main.HandsOn.Visible);
        Assert.Equal("Please,", game.Main.Welcome.Text);
        Assert.Equal("Sign in first!", game.Main.Name1.Text);
        Assert.Equal("scene's own", game.Main.Name2.Text);
        Assert.True(game.Main.RulesBox.Visible);
        Assert.Equal("0 TRX", game.Main.Balance1.Text);
        Assert.Equal("0 TRX", game.Main.Balance2.Text);
        Assert.Empty(game.Scene.Cards);
        Assert.All(game.Main.card, Assert.Null);
        Assert.Equal(1, game.Engine.Scheduler.TimerCount);
        // Starting must not write defaults: a first run leaves the store empty.
        Assert.Empty(game.Prefs.Keys);
    }

    [Fact]
    public void Signed_in_player_sees_the_saved_profile()
    {
        var game = new TestGame();
        // Neither flag is 1 here: -7 still counts as signed in, and 3 still keeps the rules
        // hidden.
        game.Prefs.SetInt(SavedKeys.IsRegister, -7);
        game.Prefs.SetInt(SavedKeys.IsRules, 3);
        game.Prefs.SetString(SavedKeys.Name, "Ada");
        game.Prefs.SetString(SavedKeys.Email, "ada@example.org");
        game.Prefs.SetString(SavedKeys.Wallet, "TXYZ");

        game.Start();

        var m = game.Main;
        Assert.False(m.HandsOn.Visible);
        Assert.False(m.RulesBox.Visible);
        Assert.Equal(
            ["Welcome back,", "Ada", "Ada", "To : Ada", "ada@example.org", "TXYZ", "TXYZ"],
            [m.Welcome.Text, m.Name1.Text, m.Name2.Text, m.Name3.Text, m.Email1.Text, m.Wallet1.Text, m.Wallet2.Text]);
    }

    [Fact]
    public void Signed_in_with_an_empty_name()
    {
        var game = new TestGame();
        // No name is stored, so it reads as empty; the flag alone decides that the player is
        // signed in.
        game.Prefs.SetInt(SavedKeys.IsRegister, 1);

        game.Start();

        Assert.Equal("", game.Main.Name1.Text);
        Assert.Equal("To : ", game.Main.Name3.Text);
        Assert.False(game.Main.HandsOn.Visible);
    }

    [Fact]
    public void Start_up_runs_once_with_one_timer_whose_first_tick_comes_on_the_first_frame()
    {
        var game = new TestGame();
        game.Prefs.SetFloat(SavedKeys.Slot(4), MinerKinds.M7.SlotCode);

        game.Start();
        // The second call must add neither a card nor a timer. Two timers would pay the M7 twice
        // on the first frame, 0.00014 TRX in place of 0.00007.
        game.Engine.Start();
        Assert.Single(game.Scene.Cards);
        Assert.Equal(0m, game.Balance);

        game.Frames(1);
        Assert.Equal(0.00007m, game.Balance);
        Assert.Equal(1, game.Engine.Scheduler.TimerCount);
    }
}
