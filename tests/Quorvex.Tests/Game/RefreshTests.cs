/*
 * Checks what a running game refreshes on each frame and how it reacts to the back key, the tabs
 * and quitting. Most tests set a field or a stored number, run frames with a chosen step and read
 * the labels back, because a change shows only once a frame has run. Time comes from the steps
 * passed in, so the one-second limit on the back key is tested without waiting. The quit test
 * alone uses a store on disk, which it reopens to see what was written.
 */
using System.Globalization;
using app;

namespace Quorvex.Tests.Game;

public class RefreshTests
{
    /// <summary>
    /// Signs, outer spaces and leading zeros are accepted; decimals, thousands separators and
    /// numbers outside the int range give 0. 2147483648 is one above int.MaxValue and so reads 0,
    /// while int.MinValue still fits.
    /// </summary>
    [Theory]
    [InlineData("150", 150)]
    [InlineData(" +150 ", 150)]
    [InlineData("0150", 150)]
    [InlineData("-5", -5)]
    [InlineData("150.5", 0)]
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("2147483648", 0)]
    [InlineData("-2147483648", int.MinValue)]
    public void The_amount_field_parses_as_a_32_bit_integer(string text, int expected)
    {
        var game = new TestGame().Start();
        // Starts at a value no case expects, so a result of 0 proves that the frame wrote it and
        // did not just leave the field alone.
        game.Main.shibcoin = 42;
        game.Main.amount.Text = text;

        game.Frames(1);

        Assert.Equal(expected, game.Main.shibcoin);
    }

    /// <summary>
    /// Units are divided by 100000 and trailing zeros dropped: 123456750000 units show as
    /// 1234567.5. The long.MaxValue case has 19 digits, more than a double can hold, so the text
    /// has to come from exact arithmetic.
    /// </summary>
    [Theory]
    [InlineData(0L, "en-US", "0 TRX")]
    [InlineData(1L, "en-US", "0.00001 TRX")]
    [InlineData(7L, "en-US", "0.00007 TRX")]
    [InlineData(12346L, "en-US", "0.12346 TRX")]
    [InlineData(123456750000L, "en-US", "1234567.5 TRX")]
    [InlineData(100000000000000L, "en-US", "1000000000 TRX")]
    [InlineData(long.MaxValue, "en-US", "92233720368547.75807 TRX")]
    [InlineData(123456750000L, "de-DE", "1234567,5 TRX")]
    [InlineData(7L, "fr-FR", "0,00007 TRX")]
    public void The_balance_shows_as_plain_digits_in_the_cultures_decimal_separator(long units, string culture, string shown)
    {
        var game = new TestGame();
        game.Prefs.SetWhole(SavedKeys.Balance, units);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            game.Start().Frames(1);
        }
        finally
        {
            // Restored in a finally block, so a frame that throws does not leave a foreign culture
            // to whatever runs next on this thread.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        }

        Assert.Equal(units, game.Prefs.GetWhole(SavedKeys.Balance));
        Assert.Equal(shown, game.Main.Balance1.Text);
        Assert.Equal(shown, game.Main.Balance2.Text);
        // Showing the balance must neither change it nor cause a save, even though the frame also
        // runs the first tick; with an empty board that tick earns nothing.
        Assert.Equal(0, game.Prefs.SaveCount);
    }

    [Fact]
    public void Counts_and_totals_are_shown_from_the_store()
    {
        var game = new TestGame();
        game.Prefs.SetWhole("m1", 1);
        game.Prefs.SetWhole("m2", 2);
        game.Prefs.SetWhole("m3", 3);
        game.Prefs.SetWhole(SavedKeys.Coin, 10);

        game.Start().Frames(1);

        var m = game.Main;
        // m4 to m7 were never stored and read as 0, so the total is 1 + 2 + 3 = 6 miners.
        Assert.Equal(["1", "2", "3", "0", "0", "0", "0"], [m.m1on.Text, m.m2on.Text, m.m3on.Text, m.m4on.Text, m.m5on.Text, m.m6on.Text, m.m7on.Text]);
        Assert.Equal("6 miners", m.mineron.Text);
        Assert.Equal("+ 10 TRX coins", m.coinon.Text);

        game.Prefs.SetWhole("m7", 1);
        game.Frames(1);
        Assert.Equal("1", m.m7on.Text);
        Assert.Equal("7 miners", m.mineron.Text);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Error_marks_hide_once_a_field_is_long_enough(int nameLength, bool hidden)
    {
        var game = new TestGame().Start();
        var m = game.Main;
        m.err_Name.Show();
        m.err_Email.Show();
        m.err_Wallet.Show();
        m.NameID.Text = new string('n', nameLength);
        // One character short of the limit: the email mark hides at 13 characters and the wallet
        // mark at 20, as the appended letters show below.
        m.EmailID.Text = new string('e', 12);
        m.WalletID.Text = new string('w', 19);

        game.Frames(1);
        Assert.Equal(hidden, !m.err_Name.Visible);
        Assert.True(m.err_Email.Visible);
        Assert.True(m.err_Wallet.Visible);

        m.EmailID.Text += "e";
        m.WalletID.Text += "w";
        game.Frames(1);
        Assert.False(m.err_Email.Visible);
        Assert.False(m.err_Wallet.Visible);

        // The refresh only hides marks. Emptying a field whose mark is already hidden must not
        // bring the mark back.
        m.err_Name.Hide();
        m.NameID.Text = "";
        game.Frames(1);
        Assert.False(m.err_Name.Visible);
    }

    [Fact]
    public void Back_key_twice_within_a_second_quits()
    {
        var game = new TestGame().Start();

        // The 29 frames between the presses last about 0.48 seconds, well inside the second
        // allowed.
        game.PressBack().Frames(29, 1.0 / 60).PressBack();

        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Back_key_presses_more_than_a_second_apart_do_not_quit()
    {
        var game = new TestGame().Start();

        // Two half-second frames after the press use up the second, so clicks is back at 0 and the
        // next press counts as a first one.
        game.PressBack(0.5).Frames(2, 0.5);
        Assert.Equal(0, game.Main.clicks);
        game.Frames(1, 0.5).PressBack(0.5);

        Assert.False(game.Engine.QuitRequested);
        Assert.Equal(1, game.Main.clicks);
        game.Frames(1, 0.5);
        Assert.Equal(1, game.Main.clicks);
        game.Frames(1, 0.5);
        Assert.Equal(0, game.Main.clicks);
    }

    [Fact]
    public void Tabs_switch_whatever_their_state_before()
    {
        var m = new TestGame().Start().Main;

        m.Click_BuyCoins();
        Assert.Equal((false, true), (m.TABMinerTools.Visible, m.TABBuyCoins.Visible));
        m.Click_MinerTools();
        Assert.Equal((true, false), (m.TABMinerTools.Visible, m.TABBuyCoins.Visible));
        // Makes both tabs visible at once, a state no click leaves behind; the click must set both
        // tabs and not merely toggle them.
        m.TABBuyCoins.Show();
        m.Click_MinerTools();
        Assert.Equal((true, false), (m.TABMinerTools.Visible, m.TABBuyCoins.Visible));
    }

    [Fact]
    public void Quit_saves_pending_writes_through_the_host()
    {
        using var folder = new TempFolder();
        var game = new TestGame(Quorvex.Storage.PreferenceStore.Open(folder.File("prefs.json")));
        game.Start();
        game.Prefs.SetInt(SavedKeys.IsRules, 1);

        game.Main.QuitApp();
        Assert.True(game.Engine.QuitRequested);
        // QuitApp only raises the request. The pending write is on disk after Shutdown, so the
        // store is reopened after this call.
        game.Engine.Shutdown();

        Assert.Equal(1, Quorvex.Storage.PreferenceStore.Open(folder.File("prefs.json")).GetInt(SavedKeys.IsRules));
    }

    [Fact]
    public void An_unchanged_frame_builds_no_new_label_text()
    {
        var game = new TestGame();
        game.Balance = 12.5m;
        game.Start().Frames(2);
        var version = game.Main.Balance1.Version;
        var text = game.Main.coinon.Text;

        game.Frames(10);

        Assert.Equal(version, game.Main.Balance1.Version);
        // Compares references, not text: an equal string built anew in any of the ten frames would
        // fail.
        Assert.Same(text, game.Main.coinon.Text);
    }
}
