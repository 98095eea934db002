/*
 * Checks the shortcuts behind BFN's normalisation, sums and text against the plain definition, bit
 * for bit, at the values where a shortcut is likeliest to go wrong. Operands come from the edge
 * tables and random draws of ShortRoadCases, expected values from PlainBfn, and text is compared
 * with ordinary interpolation under a chosen culture. Two tests guard the guards: one shows that
 * the 22-decade limit cannot be one lower, another that a random run split into parts still covers
 * the whole run. Random seeds are fixed, so a failure can be repeated.
 */
using System.Globalization;
using static Quorvex.BigNum.Tests.ShortRoadAssert;
using static Quorvex.BigNum.Tests.ShortRoadCases;

namespace Quorvex.BigNum.Tests;

/// <summary>
/// Every short road (compressed operands, far-apart sums, the second normalisation, the text) against the plain
/// definition at its edges; the millions of random operands are <see cref="BfnRandomShortRoadTests"/>.
/// </summary>
public class BfnShortRoadTests
{
    // From this many decades apart a coefficient below 2^10, aligned, is under a quarter ulp of one of at least
    // 2^-7, so the sum rounds back to the larger: 2^17 × 2^55 = 2^72 is below 10^22.
    private const long FarApartDecades = 22;

    [Fact]
    public void A_value_taken_as_compressed_recompresses_to_the_plain_bits_around_every_range_edge()
    {
        // Each step is approached from both sides, 1024 neighbouring doubles each way, since a
        // wrong range choice shows only within a few ulps of the edge. That makes 6 steps × 1025
        // distances × 15 exponents × 4 coefficients, or 369,000 comparisons.
        foreach (var step in Steps)
        {
            var below = step;
            var above = step;
            for (var ulps = 0; ulps <= 1024; ulps++)
            {
                foreach (var exponent in EdgeExponents)
                {
                    foreach (var coefficient in new[] { below, above, -below, -above })
                    {
                        var value = new BFN(coefficient, exponent);
                        // Near the ends of the 64-bit range the exponent may overflow. Run turns
                        // that into an error type, so both roads must fail alike as well as agree
                        // alike.
                        AssertSame(Run(() => PlainBfn.Again(value)), Run(() => BFN.NormaliseAgain(value)), value);
                    }
                }
                below = Math.BitDecrement(below);
                above = Math.BitIncrement(above);
            }
        }
    }

    [Fact]
    public void Not_every_coefficient_in_range_is_its_own_compressed_form()
    {
        // 15.3 ÷ 10 × 10 is not 15.3 again in every last bit: the recognised form still takes its two roundings.
        var moved = 0;
        var random = new Random(1);
        for (var i = 0; i < 1000; i++)
        {
            // Draws from 10 up to but not including 1000, which at exponent 3 is already in range,
            // so a changed coefficient can only come from rounding.
            var coefficient = 10 + (990 * random.NextDouble());
            moved += BFN.NormalisePlain(coefficient, 3).coefficient != coefficient ? 1 : 0;
        }

        // Both bounds matter: at least 50 moves show that returning the coefficient untouched
        // would be wrong, and at most 400 that the majority do come back unchanged.
        Assert.InRange(moved, 50, 400);
    }

    [Fact]
    public void Twenty_two_decades_apart_the_smaller_operand_never_reaches_the_sum()
    {
        // The smallest coefficients the larger operand may have, at both sides of a power of two, against the
        // largest the smaller may have.
        double[] largeMagnitudes = [Math.ScaleB(1, -7), Math.BitIncrement(Math.ScaleB(1, -7)), FloorLog10.HundredthStep, 1, 2,
            Math.BitDecrement(2.0), 512, 1e300, double.PositiveInfinity];
        double[] smallMagnitudes = [Math.BitDecrement(1024.0), 999, 9.99, 1, 0.0, double.Epsilon];
        // Exponent 1 is no multiple of three. At 2^61 neighbouring doubles are 512 apart, so a gap
        // of 22 survives only in integer arithmetic.
        long[] largeExponents = [0, 3, -3, 1, 63, 303, -300, 1L << 61];
        long sumsChecked = 0;
        foreach (var large in largeMagnitudes)
        {
            foreach (var small in smallMagnitudes)
            {
                foreach (var largeExponent in largeExponents)
                {
                    var a = new BFN(large, largeExponent);
                    // Running to 330 takes the gap past 308, where the power of ten no longer fits
                    // a double.
                    for (var gap = FarApartDecades; gap <= 330; gap++)
                    {
                        var b = new BFN(small, largeExponent - gap);
                        foreach (var (x, y) in new[] { (a, b), (Negate(a), b), (a, Negate(b)), (Negate(a), Negate(b)) })
                        {
                            // The expected result is the larger operand normalised alone. The
                            // smaller one must leave no trace, whatever its sign or side; only y -
                            // x flips the sign of the coefficient.
                            var normalised = PlainBfn.Again(x);
                            BfnAssert.Same(normalised.coefficient, normalised.exponent, PlainBfn.Add(x, y));
                            BfnAssert.Same(normalised.coefficient, normalised.exponent, PlainBfn.Subtract(x, y));
                            BfnAssert.Same(normalised.coefficient, normalised.exponent, PlainBfn.Add(y, x));
                            BfnAssert.Same(-normalised.coefficient, normalised.exponent, PlainBfn.Subtract(y, x));
                            BfnAssert.Same(normalised.coefficient, normalised.exponent, x + y);
                            BfnAssert.Same(-normalised.coefficient, normalised.exponent, y - x);
                            sumsChecked++;
                        }
                    }
                }
            }
        }

        // Guards against loops that quietly run empty; the lists as they stand give 533,952
        // rounds.
        Assert.True(sumsChecked > 50_000);
    }

    [Fact]
    public void One_decade_closer_the_smaller_operand_can_still_change_the_sum()
    {
        // Subtracting from a power of two is the tightest case, as doubles just below it lie twice
        // as close. Below 2^-7 the spacing is 2^-60, so a change must exceed about 4.3e-19 to
        // count. At 21 decades b aligns to about 1.02e-18 and moves the result; at 22 it would be
        // 1.02e-19 and vanish.
        var a = new BFN(Math.ScaleB(1, -7), 3);
        var b = new BFN(Math.BitDecrement(1024.0), 3 - FarApartDecades + 1);

        Assert.NotEqual(PlainBfn.Again(a).coefficient, PlainBfn.Subtract(a, b).coefficient);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1_000_000)]
    [InlineData(3_000_000)]
    public void The_parts_of_a_random_run_are_its_cases_each_once_in_order(int count)
    {
        // Each case carries its index and its draw, so a part that started at the wrong place in
        // the random sequence would show. With 7 cases in 8 parts, part 0 is empty and the others
        // hold one each.
        var whole = Slice(2026, count, 0, 1, static (random, i) => (i, random.Next()));
        var parts = Enumerable.Range(0, 8).SelectMany(part => Slice(2026, count, part, 8, static (random, i) => (i, random.Next())));

        Assert.True(whole.SequenceEqual(parts));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("")]
    public void Text_is_the_formatted_coefficient_and_the_name_or_exponent(string cultureName)
    {
        using var culture = new CultureScope(cultureName);
        var random = new Random(5);
        double[] specials = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, -0.0, 0.0, double.MaxValue,
            double.MinValue, double.Epsilon, -1.2345678901234567e-300, 1e16, 1e15, 123456789012345680];
        for (var i = 0; i < 200_000; i++)
        {
            // The twelve specials come first, then compressed-looking and raw coefficients take
            // turns. Exponents run from -15 to 69, past both ends of the named range.
            var coefficient = i < specials.Length ? specials[i] : (i & 1) == 0 ? CompressedLooking(random).coefficient : Raw(random).coefficient;
            var value = new BFN(coefficient, random.Next(-15, 70));
            Assert.Equal(Interpolated(value), value.ToString());
        }
    }

    [Fact]
    public void Text_takes_the_long_road_when_the_culture_symbols_outgrow_the_buffer()
    {
        // GetCultureInfo returns a shared read-only instance, so its symbols can be changed only
        // on a clone.
        var culture = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
        culture.NumberFormat.NaNSymbol = new string('n', 100);
        culture.NumberFormat.NegativeSign = new string('-', 50);
        using var scope = new CultureScope(culture);

        Assert.Equal(new string('n', 100) + " Thousands", new BFN(double.NaN, 3).ToString());
        // The sign appears twice in this coefficient, before the digits and in its own E-300, so
        // signs alone take 100 characters, and exponent 45 adds the longest name.
        var tiny = new BFN(-1.2345678901234567e-300, 45);
        Assert.StartsWith(new string('-', 50) + "1.23", tiny.ToString());
        Assert.Equal(Interpolated(tiny), tiny.ToString());
    }

    // The coefficient, then the name, nothing at exponent 0, or "e" and the exponent.
    private static string Interpolated(BFN value)
    {
        // The name comes from BFN itself, so this checks how the text is put together, not the
        // names; BfnTextTests pins those.
        var name = value.GetExponentName();
        return name is not null ? string.Create(CultureInfo.CurrentCulture, $"{value.coefficient} {name}")
            : value.exponent == 0 ? string.Create(CultureInfo.CurrentCulture, $"{value.coefficient}")
            : string.Create(CultureInfo.CurrentCulture, $"{value.coefficient}e{value.exponent}");
    }
}
