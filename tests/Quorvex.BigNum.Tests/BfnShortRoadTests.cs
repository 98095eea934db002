using System.Globalization;

namespace Quorvex.BigNum.Tests;

/// <summary>Every short road (compressed operands, far-apart sums, the second normalisation, the text) against the plain definition.</summary>
public class BfnShortRoadTests
{
    private static readonly double[] Steps =
    [
        FloorLog10.HundredthStep, FloorLog10.TenthStep, FloorLog10.OneStep,
        FloorLog10.TenStep, FloorLog10.HundredStep, FloorLog10.ThousandStep,
    ];

    // From this many decades apart a coefficient below 2^10, aligned, is under a quarter ulp of one of at least
    // 2^-7, so the sum rounds back to the larger: 2^17 × 2^55 = 2^72 is below 10^22.
    private const long FarApartDecades = 22;

    // Where the comparisons stop telling the order from the operands as they stand.
    private static readonly double[] PlainEdges = [Math.ScaleB(1, -7), Math.ScaleB(1, 10)];

    // Exponents where the range changes (0), the top and bottom of the 64-bit range, and the game's own.
    private static readonly long[] EdgeExponents =
        [-3, 0, 3, 3L << 60, (3L << 60) - 3, -(3L << 60), (-3L << 60) + 3, 1L << 62, (1L << 62) - 1, -(1L << 62), -(1L << 62) - 1,
            long.MaxValue - 1, long.MaxValue - 4, long.MinValue + 2, long.MinValue + 5];

    [Fact]
    public void A_value_taken_as_compressed_recompresses_to_the_plain_bits()
    {
        var random = new Random(13);
        for (var i = 0; i < 2_000_000; i++)
        {
            var value = (i & 1) == 0 ? CompressedLooking(random) : Raw(random);
            AssertSame(Run(() => PlainBfn.Again(value)), Run(() => BFN.NormaliseAgain(value)), value);
        }
    }

    [Fact]
    public void A_value_taken_as_compressed_recompresses_to_the_plain_bits_around_every_range_edge()
    {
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
            var coefficient = 10 + (990 * random.NextDouble());
            moved += BFN.NormalisePlain(coefficient, 3).coefficient != coefficient ? 1 : 0;
        }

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
        long[] largeExponents = [0, 3, -3, 1, 63, 303, -300, 1L << 61];
        long sumsChecked = 0;
        foreach (var large in largeMagnitudes)
        {
            foreach (var small in smallMagnitudes)
            {
                foreach (var largeExponent in largeExponents)
                {
                    var a = new BFN(large, largeExponent);
                    for (var gap = FarApartDecades; gap <= 330; gap++)
                    {
                        var b = new BFN(small, largeExponent - gap);
                        foreach (var (x, y) in new[] { (a, b), (Negate(a), b), (a, Negate(b)), (Negate(a), Negate(b)) })
                        {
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

        Assert.True(sumsChecked > 50_000);
    }

    [Fact]
    public void One_decade_closer_the_smaller_operand_can_still_change_the_sum()
    {
        var a = new BFN(Math.ScaleB(1, -7), 3);
        var b = new BFN(Math.BitDecrement(1024.0), 3 - FarApartDecades + 1);

        Assert.NotEqual(PlainBfn.Again(a).coefficient, PlainBfn.Subtract(a, b).coefficient);
    }

    [Fact]
    public void Operators_give_the_plain_results_on_random_pairs()
    {
        var random = new Random(2026);
        for (var i = 0; i < 1_000_000; i++)
        {
            var (a, b) = Pair(random);
            var d = b.coefficient;
            AssertSame(Run(() => PlainBfn.Add(a, b)), Run(() => a + b), a, b);
            AssertSame(Run(() => PlainBfn.Subtract(a, b)), Run(() => a - b), a, b);
            AssertSame(Run(() => PlainBfn.Multiply(a, b)), Run(() => a * b), a, b);
            AssertSame(Run(() => PlainBfn.Divide(a, b)), Run(() => a / b), a, b);
            AssertSame(Run(() => PlainBfn.Again(PlainBfn.Add(a, BFN.NormalisePlain(d, 0)))), Run(() => a + d), a, b);
            AssertSame(Run(() => PlainBfn.Again(PlainBfn.Multiply(a, BFN.NormalisePlain(d, 0)))), Run(() => a * d), a, b);
            AssertSame(Run(() => PlainBfn.Again(PlainBfn.Divide(a, BFN.NormalisePlain(d, 0)))), Run(() => a / d), a, b);
        }
    }

    [Fact]
    public void Comparisons_give_the_plain_answers_on_random_pairs()
    {
        var random = new Random(7);
        for (var i = 0; i < 2_000_000; i++)
        {
            var (a, b) = Pair(random);
            AssertAnswer(Answer(() => PlainBfn.Less(a, b)), Answer(() => a < b), "<", a, b);
            AssertAnswer(Answer(() => PlainBfn.Greater(a, b)), Answer(() => a > b), ">", a, b);
            AssertAnswer(Answer(() => PlainBfn.Equal(a, b)), Answer(() => a == b), "==", a, b);
        }
    }

    [Fact]
    public void Comparisons_and_sums_give_the_plain_results_where_magnitudes_alone_decide()
    {
        var random = new Random(17);
        for (var i = 0; i < 2_000_000; i++)
        {
            var a = Estimated(random);
            // Partners straddling the estimate's margin, or of any size, written at any exponent, or the same operand.
            var b = random.Next(6) switch
            {
                0 => a,
                1 => Estimated(random),
                2 => PlainBfn.Again(a),
                _ => Rewritten(random, new BFN(a.coefficient * Math.Pow(2, random.Next(-40, 41) / 8.0), a.exponent)),
            };
            if (random.Next(2) == 0)
            {
                (a, b) = (b, a);
            }
            AssertAnswer(Answer(() => PlainBfn.Less(a, b)), Answer(() => a < b), "<", a, b);
            AssertAnswer(Answer(() => PlainBfn.Greater(a, b)), Answer(() => a > b), ">", a, b);
            AssertAnswer(Answer(() => PlainBfn.Equal(a, b)), Answer(() => a == b), "==", a, b);
            // The same spread of binades and exponents straddles the bound where a sum keeps the larger operand.
            AssertSame(Run(() => PlainBfn.Add(a, b)), Run(() => a + b), a, b);
            AssertSame(Run(() => PlainBfn.Subtract(a, b)), Run(() => a - b), a, b);
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("")]
    public void Text_is_the_formatted_coefficient_a_space_and_the_name(string cultureName)
    {
        using var culture = new CultureScope(cultureName);
        var random = new Random(5);
        double[] specials = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, -0.0, 0.0, double.MaxValue,
            double.MinValue, double.Epsilon, -1.2345678901234567e-300, 1e16, 1e15, 123456789012345680];
        for (var i = 0; i < 200_000; i++)
        {
            var coefficient = i < specials.Length ? specials[i] : (i & 1) == 0 ? CompressedLooking(random).coefficient : Raw(random).coefficient;
            var value = new BFN(coefficient, random.Next(-15, 70));
            Assert.Equal(Interpolated(value), value.ToString());
        }
    }

    [Fact]
    public void Our_shortest_digits_are_the_platform_default_text_across_the_compressed_range()
    {
        var format = NumberFormatInfo.InvariantInfo;
        var random = new Random(17);
        var lowest = BitConverter.DoubleToUInt64Bits(0.01);
        var highest = BitConverter.DoubleToUInt64Bits(Math.BitDecrement(1000.0));
        Span<char> buffer = stackalloc char[64];
        for (var i = 0; i < 3_000_000; i++)
        {
            var value = (i % 4) switch
            {
                // Any double in the range, short decimals as the game's own numbers are, binade and decade edges.
                0 or 1 => BitConverter.UInt64BitsToDouble((ulong)random.NextInt64((long)lowest, (long)highest + 1)),
                2 => Math.Round(0.01 + (999.99 * random.NextDouble()), random.Next(0, 8)),
                _ => Step(random.Next(2) == 0 ? Math.ScaleB(1, random.Next(-6, 10)) : Math.Pow(10, random.Next(-2, 3)), random.Next(-20, 21)),
            };
            value = random.Next(5) == 0 ? -value : value;
            if (!(Math.Abs(value) >= 0.01 && Math.Abs(value) < 1000))
            {
                continue;
            }

            Assert.True(ShortestDecimal.TryFormat(value, buffer, format, out var written));
            var expected = value.ToString(CultureInfo.InvariantCulture);
            if (!buffer[..written].SequenceEqual(expected))
            {
                Assert.Equal(expected, buffer[..written].ToString());
            }
        }
    }

    [Fact]
    public void Text_takes_the_long_road_when_the_culture_symbols_outgrow_the_buffer()
    {
        var culture = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
        culture.NumberFormat.NaNSymbol = new string('n', 100);
        culture.NumberFormat.NegativeSign = new string('-', 50);
        using var scope = new CultureScope(culture);

        Assert.Equal(new string('n', 100) + " Thousands", new BFN(double.NaN, 3).ToString());
        var tiny = new BFN(-1.2345678901234567e-300, 45);
        Assert.StartsWith(new string('-', 50) + "1.23", tiny.ToString());
        Assert.Equal(Interpolated(tiny), tiny.ToString());
    }

    private static string Interpolated(BFN value)
    {
        return string.Create(CultureInfo.CurrentCulture, $"{value.coefficient} {value.GetExponentName()}");
    }

    // Exponent a multiple of three, coefficient in its range or a little outside it, either sign.
    private static BFN CompressedLooking(Random random)
    {
        var exponent = random.Next(8) switch
        {
            0 => EdgeExponents[random.Next(EdgeExponents.Length)],
            _ => 3L * random.Next(-110, 110),
        };
        var lowest = exponent > 0 ? 0 : -2;
        var highest = exponent < 0 ? 1 : 3;
        var magnitude = random.Next(6) == 0
            ? Step(random.Next(4) == 0 ? PlainEdges[random.Next(2)] : Steps[random.Next(Steps.Length)], random.Next(-40, 41))
            : Math.Pow(10, lowest + ((highest - lowest) * random.NextDouble()));
        // Random low bits, so values that do not come out of a normalisation are tried too.
        magnitude = BitConverter.UInt64BitsToDouble((BitConverter.DoubleToUInt64Bits(magnitude) & ~0xFFFFFUL) | (uint)random.Next(1 << 20));
        return new BFN(random.Next(5) == 0 ? -magnitude : magnitude, exponent);
    }

    private static BFN Raw(Random random)
    {
        var coefficient = random.Next(20) == 0
            ? BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue))
            : (random.Next(5) == 0 ? -1 : 1) * Math.Pow(10, random.Next(-30, 330) * random.NextDouble());
        return new BFN(random.Next(10) == 0 ? 0.0 : coefficient, random.NextInt64(-400, 400));
    }

    // Partners near the first: the same value, a few ulps away, at the tolerance, a range apart, negated, far below.
    private static (BFN A, BFN B) Pair(Random random)
    {
        var a = random.Next(4) == 0 ? Raw(random) : CompressedLooking(random);
        var shift = random.Next(-8, 9);
        var b = random.Next(11) switch
        {
            // The same value or nearly, written at another exponent; or any value a few decades off.
            9 => new BFN(Step(a.coefficient * Math.Pow(10, shift), random.Next(-4, 5)), a.exponent - shift),
            10 => new BFN(CompressedLooking(random).coefficient, a.exponent + shift),
            0 => a,
            1 => new BFN(Step(a.coefficient, random.Next(-8, 9)), a.exponent),
            2 => new BFN(a.coefficient + (random.Next(-3, 4) * 0.5e-14), a.exponent),
            3 => new BFN(a.coefficient * 1000, a.exponent - 3),
            4 => new BFN(Step(a.coefficient / 1000, random.Next(-8, 9)), a.exponent + 3),
            5 => Negate(a),
            6 => new BFN(CompressedLooking(random).coefficient, a.exponent - (3 * random.Next(1, 12))),
            7 => Raw(random),
            _ => CompressedLooking(random),
        };
        return random.Next(2) == 0 ? (a, b) : (b, a);
    }

    // Around the edges of the magnitude estimate's rows and reach: binades -13 and 470 of negatives, the normal and
    // finite ends of positives, exponents at ±2^30, and negatives as compression leaves them (magnitudes roughly squared).
    private static BFN Estimated(Random random)
    {
        var magnitude = random.Next(5) switch
        {
            0 => Step(Math.ScaleB(1, EstimateEdges[random.Next(EstimateEdges.Length)]), random.Next(-3, 4)),
            1 => Math.Pow(10, random.Next(-330, 330) * random.NextDouble()),
            _ => Math.Pow(10, random.Next(-160, 160) * random.NextDouble()),
        };
        var exponent = random.Next(4) switch
        {
            0 => (random.Next(2) == 0 ? 1L << 30 : -(1L << 30)) + random.Next(-4, 5),
            1 => random.NextInt64(long.MinValue, long.MaxValue),
            _ => random.Next(-700, 700),
        };
        var value = new BFN(random.Next(3) == 0 ? -magnitude : magnitude, exponent);
        return random.Next(3) == 0 && Math.Abs(exponent) < 1000 ? PlainBfn.Again(value) : value;
    }

    private static readonly int[] EstimateEdges = [-13, 470, -498, 249, -1022, 1023, -1074, -7, 10];

    // The same value at another exponent, where the coefficient can carry it.
    private static BFN Rewritten(Random random, BFN value)
    {
        var shift = random.Next(-320, 320);
        var coefficient = value.coefficient * Math.Pow(10, shift);
        return double.IsFinite(coefficient) && coefficient != 0 && Math.Abs(value.exponent) < (1L << 40)
            ? new BFN(coefficient, value.exponent - shift)
            : value;
    }

    private static BFN Negate(BFN value) => new(-value.coefficient, value.exponent);

    private static double Step(double value, int ulps)
    {
        for (; ulps > 0; ulps--)
        {
            value = Math.BitIncrement(value);
        }
        for (; ulps < 0; ulps++)
        {
            value = Math.BitDecrement(value);
        }
        return value;
    }

    private static (BFN Result, Type? Error) Run(Func<BFN> operation)
    {
        try
        {
            return (operation(), null);
        }
        catch (ArithmeticException error)
        {
            return (default, error.GetType());
        }
    }

    private static (bool Result, Type? Error) Answer(Func<bool> operation)
    {
        try
        {
            return (operation(), null);
        }
        catch (ArithmeticException error)
        {
            return (false, error.GetType());
        }
    }

    private static void AssertSame((BFN Result, Type? Error) plain, (BFN Result, Type? Error) fast, BFN a, BFN? b = null)
    {
        var same = plain.Error == fast.Error
            && BitConverter.DoubleToInt64Bits(plain.Result.coefficient) == BitConverter.DoubleToInt64Bits(fast.Result.coefficient)
            && plain.Result.exponent == fast.Result.exponent;
        Assert.True(same, FormattableString.Invariant(
            $"({a.coefficient:G17}, {a.exponent}) ({b?.coefficient:G17}, {b?.exponent}): plain ({plain.Result.coefficient:G17}, {plain.Result.exponent}, {plain.Error?.Name}), fast ({fast.Result.coefficient:G17}, {fast.Result.exponent}, {fast.Error?.Name})"));
    }

    private static void AssertAnswer((bool Result, Type? Error) plain, (bool Result, Type? Error) fast, string op, BFN a, BFN b)
    {
        Assert.True(plain == fast, FormattableString.Invariant(
            $"({a.coefficient:G17}, {a.exponent}) {op} ({b.coefficient:G17}, {b.exponent}): plain {plain}, fast {fast}"));
    }
}
