using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using app;
using Quorvex.Contract;
using Quorvex.Scenes;

namespace Quorvex.Tests.Game;

/// <summary>The money road at every size of balance: a full board, two withdrawals and every label, headless.</summary>
public sealed partial class ExactMoneyTests
{
    /// <summary>The board's 20 cells holding M1 … M7 in turn: three of each of M1 to M6 and two of M7, 0.00077 TRX a tick.</summary>
    private const decimal FullBoardTick = 0.00077m;

    [Theory]
    [InlineData("0")]
    [InlineData("150")]
    [InlineData("3000")]
    [InlineData("1000000000")]
    [InlineData("1000000000000")]
    public void A_full_board_pays_exactly_and_withdrawals_deduct_exactly_what_they_say(string startText)
    {
        var start = decimal.Parse(startText, CultureInfo.InvariantCulture);
        var game = new TestGame().SignedIn(start);
        for (var cell = 0; cell < SavedKeys.SlotCount; cell++)
        {
            Buy(game.Shop, MinerKinds.All[cell % MinerKinds.All.Length]);
        }
        Assert.Equal(start, game.Balance);

        // The tick due at 0 runs in the first frame, the next one 2 seconds later.
        game.Start().Frames(1);
        Assert.Equal(start + FullBoardTick, game.Balance);
        game.Frames(1, 2.0);
        Assert.Equal(start + 2 * FullBoardTick, game.Balance);
        AssertLabelsArePlain(game);

        foreach (var amount in new[] { 100, 200 })
        {
            game.Main.amount.Text = amount.ToString(CultureInfo.InvariantCulture);
            game.Frames(1);
            var before = game.Balance;
            game.Main.Withdrawal_Submit();

            if (before >= amount)
            {
                Assert.Equal(before - amount, game.Balance);
                Assert.Equal("Withdrawal request successful.", game.Main.Xsuccess.Text);
                var summary = game.Main.MailOutbox.Posts[^1].Fields.Single(f => f.Key == MailForm.Summary.Name).Value;
                Assert.EndsWith("<br>M1: 3<br>M2: 3<br>M3: 3<br>M4: 3<br>M5: 3<br>M6: 3<br>M7: 2<br>Buy: 0 coins", summary, StringComparison.Ordinal);
            }
            else
            {
                Assert.Equal(before, game.Balance);
                Assert.Equal("Failed, insufficient TRX coins.", game.Main.Xfailed.Text);
            }
            game.Frames(1);
            AssertLabelsArePlain(game);
        }
        Assert.Equal("20 miners", game.Main.mineron.Text);
    }

    [Fact]
    public void The_first_payouts_read_as_amounts_and_coin_packs_add_to_a_large_balance_exactly()
    {
        var game = new TestGame();
        game.Shop.OnOrderCompleteM1();
        game.Shop.DoneButton2();
        game.Start().Frames(1);
        Assert.Equal("0.00001 TRX", game.Main.Balance1.Text);
        for (var tick = 2; tick <= 7; tick++)
        {
            game.Frames(1, 2.0);
        }
        Assert.Equal("0.00007 TRX", game.Main.Balance1.Text);

        game.Balance = 100_000_000m;
        game.Shop.OnOrderCompleteC3();
        game.Frames(1);
        Assert.Equal(100_000_003m, game.Balance);
        Assert.Equal("100000003 TRX", game.Main.Balance2.Text);
        Assert.Equal("+ 3 TRX coins", game.Main.coinon.Text);
        AssertLabelsArePlain(game);
    }

    private static void Buy(Purchasing shop, MinerKind kind)
    {
        kind.Pick<Action>(shop.OnOrderCompleteM1, shop.OnOrderCompleteM2, shop.OnOrderCompleteM3, shop.OnOrderCompleteM4,
            shop.OnOrderCompleteM5, shop.OnOrderCompleteM6, shop.OnOrderCompleteM7)();
        shop.DoneButton2();
    }

    /// <summary>Every label of both controllers, found by reflection so a new one cannot be forgotten.</summary>
    private static void AssertLabelsArePlain(TestGame game)
    {
        var labels = new object[] { game.Main, game.Shop }
            .SelectMany(c => c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(Label))
                .Select(f => (Label)f.GetValue(c)!));
        foreach (var label in labels)
        {
            Assert.DoesNotMatch(NoAmount(), label.Text);
        }
    }

    /// <summary>An exponent ("1E-05", "2.1e+10"), NaN or an infinity in any form.</summary>
    [GeneratedRegex(@"\d[eE][+-]?\d|NaN|Infinity|∞")]
    private static partial Regex NoAmount();
}
