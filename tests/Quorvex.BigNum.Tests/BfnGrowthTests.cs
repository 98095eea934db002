/*
 * Checks PurchaseCost, PurchaseTotal and MaxAffordable against plain loops that buy one item after
 * another. The loops are the reference: they multiply the price by the rate and add up what was
 * spent, and the helpers must reach the same figures directly. Prices and totals are compared
 * through Close, by ratio, while counts must match exactly. Two facts cover the unlimited count,
 * the exact-price edge and the refused arguments.
 */
namespace Quorvex.BigNum.Tests;

/// <summary>The price-curve helpers' closed forms against buying one at a time.</summary>
public class BfnGrowthTests
{
    // Relative agreement of a closed form with the sum of its terms, each rounded on its own.
    private const double Agreement = 1e-9;

    /// <summary>
    /// A rate of 1 is a case of its own, since the usual geometric sum divides by rate - 1. The
    /// last row runs up to 2^1029, past the largest double.
    /// </summary>
    [Theory]
    [InlineData(10.0, 0, 1.15, 0, 25)]
    [InlineData(4.0, 6, 1.07, 100, 1000)]
    [InlineData(1.0, 0, 1.0, 5, 40)]
    [InlineData(2.5, 3, 0.9, 3, 50)]
    [InlineData(1.0, 0, 2.0, 1000, 30)]
    public void Costs_and_totals_match_buying_one_at_a_time(double c, long e, double rate, long owned, long count)
    {
        var baseCost = new BFN(c, e);
        // Brings the price to that of the next item when some are already owned: with base 10,
        // rate 1.15 and one owned it is 11.5, and two more cost 11.5 + 13.225 = 24.725.
        var price = baseCost;
        for (var i = 0; i < owned; i++)
        {
            price *= rate;
        }
        var total = BFN.Zero;
        for (var i = 0; i < count; i++)
        {
            Close(price, BFN.PurchaseCost(baseCost, rate, owned + i));
            total += price;
            Close(total, BFN.PurchaseTotal(baseCost, rate, owned, i + 1));
            price *= rate;
        }
        BfnAssert.Same(0, 0, BFN.PurchaseTotal(baseCost, rate, owned, 0));
    }

    [Theory]
    [InlineData(1000.0, 0, 10.0, 0, 1.15, 0)]
    [InlineData(1.0, 9, 4.0, 6, 1.07, 100)]
    [InlineData(57.0, 0, 1.0, 0, 1.0, 5)]
    [InlineData(5.0, 0, 10.0, 0, 1.15, 0)]
    [InlineData(1.0, 12, 1.0, 0, 2.0, 7)]
    [InlineData(1.9, 0, 1.0, 0, 0.5, 0)]
    public void Max_affordable_is_the_count_a_loop_of_purchases_reaches(double budgetC, long budgetE, double c, long e, double rate, long owned)
    {
        var budget = new BFN(budgetC, budgetE);
        var baseCost = new BFN(c, e);

        var bought = 0L;
        var spent = BFN.Zero;
        // The cap ends the loop if the budget never runs out, and the factor 1 + 1e-12 keeps
        // rounding in the sum from losing an item whose total lands on the budget. With budget 1.9
        // and rate 0.5, 1 + 0.5 + 0.25 + 0.125 = 1.875 fits and the next 0.0625 does not, so the
        // count is 4.
        while (bought < 10_000 && spent + BFN.PurchaseCost(baseCost, rate, owned + bought) <= budget * (1 + 1e-12))
        {
            spent += BFN.PurchaseCost(baseCost, rate, owned + bought);
            bought++;
        }

        Assert.Equal(bought, BFN.MaxAffordable(budget, baseCost, rate, owned));
    }

    [Fact]
    public void Affordable_counts_at_the_edges_none_one_and_without_end()
    {
        // 1 + 0.5 + 0.25 + ... never reaches 2.
        Assert.Equal(long.MaxValue, BFN.MaxAffordable(new BFN(2, 0), BFN.One, 0.5, 0));
        Assert.Equal(0, BFN.MaxAffordable(new BFN(9, 0), new BFN(10, 0), 1.15, 0));
        // Exactly the price of one, and of one more than that.
        var price = BFN.PurchaseCost(new BFN(15, 0), 1.15, 37);
        Assert.Equal(1, BFN.MaxAffordable(price, new BFN(15, 0), 1.15, 37));
        Assert.Equal(price, BFN.PurchaseTotal(new BFN(15, 0), 1.15, 37, 1));
        // Here the count is finite, 1e100, but does not fit a long, so it is capped at
        // long.MaxValue.
        Assert.Equal(long.MaxValue, BFN.MaxAffordable(new BFN(1, 100), BFN.One, 1.0, 0));
    }

    [Fact]
    public void Rates_counts_and_costs_out_of_range_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BFN.PurchaseCost(BFN.One, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BFN.PurchaseCost(BFN.One, double.NaN, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BFN.PurchaseCost(BFN.One, double.PositiveInfinity, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BFN.PurchaseCost(BFN.One, 1.1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BFN.PurchaseTotal(BFN.One, 1.1, 0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BFN.MaxAffordable(BFN.One, BFN.Zero, 1.1, 0));
    }

    private static void Close(BFN expected, BFN actual)
    {
        // Dividing first lets values far beyond a double be compared, because only the ratio near
        // 1 is converted. The expected value must not be zero, so the total for a count of 0 is
        // checked with BfnAssert.Same.
        var ratio = (double)(actual / expected);
        Assert.True(Math.Abs(ratio - 1) <= Agreement, $"{actual.ToStringPrecise()} against {expected.ToStringPrecise()}");
    }
}
