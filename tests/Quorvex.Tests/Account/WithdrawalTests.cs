/*
 * Checks what a withdrawal does between the typed amount and the receipt: which message refuses
 * it, what an accepted one deducts, shows and saves, and how its transaction number is drawn. The
 * tests start a TestGame with a signed-in player and a balance, call Withdraw, and read the
 * notices, receipt, outbox and save count. The number is two nine-digit halves from two
 * generators, and scripted generators take their place where exact draws matter.
 */
using System.Text.RegularExpressions;
using app;
using Quorvex.Storage;

namespace Quorvex.Tests.Account;

public sealed class WithdrawalTests
{
    /// <summary>
    /// The rows fix the order of the checks: sign-in, amount, balance. With "99" and a balance of
    /// 0, a signed-out player still hears only about signing in. Text that is no whole number, such
    /// as "", "abc" or "150.5", gets the minimum message, and 200 against 199.99 passes the limits
    /// but fails on the balance.
    /// </summary>
    public static TheoryData<bool, string, decimal, string> Refusals => new()
    {
        { false, "150", 1000m, "Please, sign in first!" },
        { false, "99", 0m, "Please, sign in first!" },
        { true, "99", 1000m, "Minimum withdrawal is 100 TRX." },
        { true, "", 1000m, "Minimum withdrawal is 100 TRX." },
        { true, "abc", 1000m, "Minimum withdrawal is 100 TRX." },
        { true, "150.5", 1000m, "Minimum withdrawal is 100 TRX." },
        { true, "201", 1000m, "Maximum withdrawal is 200 TRX." },
        { true, "200", 199.99m, "Failed, insufficient TRX coins." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_shows_its_one_message_and_changes_nothing_else(bool signedIn, string amountText, decimal balance, string message)
    {
        var game = new TestGame().Start();
        game.SignedIn(balance);
        if (!signedIn)
        {
            game.Prefs.SetInt(SavedKeys.IsRegister, 0);
        }

        game.Withdraw(amountText);

        Assert.Equal(message, game.Main.Xfailed.Text);
        Assert.True(game.Main.noticeFailed.Visible);
        Assert.False(game.Main.noticeSuccess.Visible);
        Assert.False(game.Main.wdSuccess.Visible);
        Assert.Equal(balance, game.Balance);
        // Zeros here mean that no number was drawn: the refusal comes before the generators are
        // used.
        Assert.Equal((0, 0, 0, 0), (game.Main.myInt, game.Main.myInt2, game.Main.lastNumber, game.Main.lastNumber2));
        Assert.Empty(game.Main.MailOutbox.Posts);
        Assert.Equal(0, game.Prefs.SaveCount);
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    public void A_balance_saved_as_no_number_reads_0_refuses_a_withdrawal_and_is_kept_in_a_copy(string held)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // Three dollar signs make three braces the interpolation mark, so the JSON's own braces
        // stay text. IsRegister is 1 and 150 is within the limits, so only the balance can refuse
        // the request.
        var saved = $$$"""{"balbit": {"float": "{{{held}}}"}, "IsRegister": {"int": 1}, "name": {"text": "abc"}, "email": {"text": "{{{TestGame.PlayerEmail}}}"}, "wallet": {"text": "{{{TestGame.PlayerWallet}}}"}}""";
        File.WriteAllText(path, saved);
        var errors = new StringWriter();
        var time = new FixedTime(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
        var game = new TestGame(PreferenceStore.Open(path, errors, time), time: time).Start();

        game.Withdraw("150");

        Assert.Equal("Failed, insufficient TRX coins.", game.Main.Xfailed.Text);
        Assert.Empty(game.Main.MailOutbox.Posts);
        Assert.Equal(0m, game.Balance);
        Assert.Equal("0 TRX", game.Main.Balance1.Text);
        // The copy is named after the time the test set and holds the file's text exactly as it
        // was found.
        Assert.Equal(saved, File.ReadAllText(path + ".broken-20260102T030405Z"));
        Assert.Contains($"\"balbit\" as {held} where the game keeps a whole number of 0 or more", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A balance equal to the amount is enough and leaves 0. A leading zero is taken, so "0150"
    /// deducts 150 from 500, and a fraction in the balance survives: 200.5 - 200 = 0.5.
    /// </summary>
    public static TheoryData<string, decimal, decimal> Accepted => new()
    {
        { "100", 100m, 0m },
        { "0150", 500m, 350m },
        { "200", 200.5m, 0.5m },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void An_accepted_request_deducts_fills_the_receipt_and_saves_once(string amountText, decimal balance, decimal left)
    {
        var game = new TestGame().Start();
        game.SignedIn(balance);

        game.Withdraw(amountText);

        Assert.Equal(left, game.Balance);
        Assert.Equal("Withdrawal request successful.", game.Main.Xsuccess.Text);
        Assert.True(game.Main.noticeSuccess.Visible);
        Assert.False(game.Main.noticeFailed.Visible);
        Assert.True(game.Main.wdSuccess.Visible);
        Assert.Equal("Feb 5, 2024", game.Main.wdDate.Text);
        // The culture's own short time: ICU puts a narrow no-break space before PM.
        Assert.Matches(new Regex("^3:07[ \u202F]PM$"), game.Main.wdTime.Text);
        // The receipt repeats the text as typed, so "0150" reads "0150 TRX" although 150 was
        // deducted.
        Assert.Equal(amountText + " TRX", game.Main.wdAmount.Text);
        Assert.Equal(TestGame.PlayerName, game.Main.wdName.Text);
        Assert.Equal(TestGame.PlayerWallet, game.Main.wdWallet.Text);
        Assert.Matches(new Regex(@"^TXID #\d{18}$"), game.Main.wdTXID.Text);
        Assert.Equal(1, game.Prefs.SaveCount);
        Assert.False(game.Prefs.HasPendingWrites);
        Assert.Single(game.Main.MailOutbox.Posts);
    }

    [Fact]
    public void Each_half_comes_from_its_own_generator_and_a_repeat_is_drawn_again_once()
    {
        // The second request draws 111111111 again and redraws 222222222; the third draws
        // 222222222 twice and keeps it. That takes 1 + 2 + 2 = 5 values from a, while b has no
        // repeat and needs 3.
        var a = new ScriptedRandom(111111111, 111111111, 222222222, 222222222, 222222222);
        var b = new ScriptedRandom(333333333, 444444444, 555555555);
        var game = new TestGame(random: ScriptedRandom.Factory(a, b)).Start();
        game.SignedIn(1000);

        game.Withdraw("100");
        Assert.Equal("TXID #111111111333333333", game.Main.wdTXID.Text);

        game.Withdraw("120");
        Assert.Equal("TXID #222222222444444444", game.Main.wdTXID.Text);
        Assert.Equal("120 TRX", game.Main.wdAmount.Text);
        Assert.True(game.Main.wdSuccess.Visible);

        // The redraw repeats the previous number: it is taken as it comes.
        game.Withdraw("130");
        Assert.Equal("TXID #222222222555555555", game.Main.wdTXID.Text);
        Assert.Equal((222222222, 555555555), (game.Main.lastNumber, game.Main.lastNumber2));

        // The upper bound is exclusive, as in Random.Next, so the largest half is 999999998.
        Assert.All(a.Ranges.Concat(b.Ranges), r => Assert.Equal((100000000, 999999999), r));
        Assert.Equal(1000m - 100 - 120 - 130, game.Balance);
    }

    [Fact]
    public void The_real_generators_give_two_nine_digit_halves_that_change_from_request_to_request()
    {
        var game = new TestGame().Start();
        game.SignedIn(10000);
        // Zero is no nine-digit half, so the first request passes the comparison with the previous
        // one.
        var previous = (A: 0, B: 0);

        for (var i = 0; i < 20; i++)
        {
            game.Withdraw("100");
            var (a, b) = (game.Main.myInt, game.Main.myInt2);
            Assert.InRange(a, 100000000, 999999998);
            Assert.InRange(b, 100000000, 999999998);
            Assert.NotEqual(previous.A, a);
            Assert.NotEqual(previous.B, b);
            Assert.Equal($"TXID #{a}{b}", game.Main.wdTXID.Text);
            previous = (a, b);
        }
    }

    [Fact]
    public void Done_hides_the_receipt_and_does_nothing_when_it_is_already_hidden()
    {
        var game = new TestGame().Start();
        game.SignedIn(300);

        game.Main.DoneButton();
        Assert.False(game.Main.wdSuccess.Visible);
        Assert.Equal(0, game.Prefs.SaveCount);

        game.Withdraw("150");
        var receipt = game.Main.wdTXID.Text;
        game.Main.DoneButton();
        Assert.False(game.Main.wdSuccess.Visible);
        // Done hides the receipt but leaves its text, and the balance keeps the deduction: 300 -
        // 150 = 150.
        Assert.Equal(receipt, game.Main.wdTXID.Text);
        Assert.Equal(150m, game.Balance);
    }
}
