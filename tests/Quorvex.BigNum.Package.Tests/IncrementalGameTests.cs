/*
 * Exercises BFN the way an incremental game does: ordering balances, saving them as JSON, reading
 * text back under several cultures, formatting prices and costing purchases. The tests share no
 * state and build their own values from a coefficient and a power-of-ten exponent, so new BFN(1.5,
 * 400) is 1.5e400. The culture test alone changes something outside itself, and restores it in a
 * finally block.
 */
using System.Globalization;
using System.Text.Json;

namespace Quorvex.BigNum.Package.Tests;

/// <summary>A game's first ordinary uses of the installed package.</summary>
public class IncrementalGameTests
{
    private sealed record Save(BFN Gold, List<BFN> Upgrades);

    [Fact]
    public void Balances_sort_and_the_largest_is_found()
    {
        var balances = new List<BFN> { new(5, 6), new(1, -400), BFN.Zero, new(-1, -400), new(1500, 0), new(double.PositiveInfinity, 0), new(2, 3) };

        // ToList runs the query before the in-place sort; left lazy, it would enumerate a list
        // that is already in order.
        var sorted = balances.OrderBy(x => x).ToList();
        balances.Sort();

        Assert.Equal([new BFN(-1, -400), BFN.Zero, new BFN(1, -400), new BFN(1500, 0), new BFN(2, 3), new BFN(5, 6), new BFN(double.PositiveInfinity, 0)], balances);
        Assert.Equal(balances, sorted);
        Assert.Equal(new BFN(double.PositiveInfinity, 0), balances.Max());
    }

    [Fact]
    public void A_save_round_trips_through_json()
    {
        var save = new Save(new BFN(1.5, 400), [new BFN(0.1, 3), new BFN(-2.5, -6), new BFN(1, long.MaxValue)]);

        var json = JsonSerializer.Serialize(save);
        var read = JsonSerializer.Deserialize<Save>(json)!;

        Assert.Equal("""{"Gold":"1.5e400","Upgrades":["0.1e3","-2.5e-6","1e9223372036854775807"]}""", json);
        // The members are compared one by one because record equality would compare the two lists
        // by reference and fail.
        Assert.Equal(save.Gold, read.Gold);
        Assert.Equal(save.Upgrades, read.Upgrades);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    [InlineData("sv-SE")]
    public void The_round_trip_text_reads_back_the_same_fields_in_every_culture(string name)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            foreach (var value in new[] { new BFN(12.344999999999999, 3), new BFN(-1.5, -66), new BFN(0.1, long.MinValue), new BFN(1e20, 0) })
            {
                var read = BFN.Parse(value.ToString("R"));

                // Comparing the bits allows no tolerance, so 12.344999999999999 must not come back
                // as 12.345.
                Assert.Equal(BitConverter.DoubleToInt64Bits(value.coefficient), BitConverter.DoubleToInt64Bits(read.coefficient));
                Assert.Equal(value.exponent, read.exponent);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Prices_format_with_the_format_given()
    {
        var english = CultureInfo.GetCultureInfo("en-US");
        var price = new BFN(1234.5678, 0);

        Assert.Equal("1234.57", string.Create(english, $"{price:F2}"));
        Assert.Equal("1.5 Thousands", string.Create(english, $"{new BFN(1.5, 3)}"));
        Assert.Equal("1.500E+066", new BFN(1.5, 66).ToString("E3", english));
    }

    [Fact]
    public void A_price_curve_from_pow_matches_buying_one_at_a_time()
    {
        var baseCost = new BFN(10, 0);
        var price = baseCost;
        for (var owned = 0; owned < 200; owned++)
        {
            // The closed form and the running product meet at each step: with 2 owned both are 10
            // * 1.15 * 1.15 = 13.225. Repeated multiplication gathers rounding error, hence the
            // relative tolerance.
            var curve = baseCost * BFN.Pow((BFN)1.15, owned);

            Assert.True(Math.Abs(((double)(curve / price)) - 1) < 1e-9, $"{owned}: {curve:R} against {price:R}");
            Assert.True(BFN.PurchaseCost(baseCost, 1.15, owned) == curve);
            price *= 1.15;
        }
        // Fifteen purchases cost 10 * (1.15^15 - 1) / 0.15, about 475.8; a sixteenth brings the
        // sum to about 557.2, more than 500.
        Assert.Equal(15, BFN.MaxAffordable(new BFN(500, 0), baseCost, 1.15, 0));
    }
}
