/*
 * Compares BFN's operators, second normalisation and digit formatting with slower reference
 * results on seeded random operands. Each test asks Slice for its part of a fixed sequence of
 * cases, evaluates the reference and the real code on the same operands, and asserts that the
 * outcomes match. The nested classes supply the part numbers, and the private generators at the
 * end aim operands at the places where a shortcut could go wrong.
 */
using System.Globalization;
using static Quorvex.BigNum.Tests.ShortRoadAssert;
using static Quorvex.BigNum.Tests.ShortRoadCases;

namespace Quorvex.BigNum.Tests;

/// <summary>
/// The short roads against the plain definition on millions of random operands, in parts that xUnit runs side by
/// side, one class each; every part draws from the same seeds, so together they check exactly the cases of one run.
/// </summary>
public abstract class BfnRandomShortRoadTests(int part)
{
    /// <summary>
    /// Must equal the number of nested classes, whose arguments run from 0 to 7 without gaps or
    /// repeats. A part without a class would leave an eighth of the cases unchecked.
    /// </summary>
    private const int Parts = 8;

    /// <summary>
    /// xUnit does not run the abstract base itself; each sealed class inherits all its tests and
    /// runs them for one part.
    /// </summary>
    public sealed class Part1() : BfnRandomShortRoadTests(0);

    public sealed class Part2() : BfnRandomShortRoadTests(1);

    public sealed class Part3() : BfnRandomShortRoadTests(2);

    public sealed class Part4() : BfnRandomShortRoadTests(3);

    public sealed class Part5() : BfnRandomShortRoadTests(4);

    public sealed class Part6() : BfnRandomShortRoadTests(5);

    public sealed class Part7() : BfnRandomShortRoadTests(6);

    public sealed class Part8() : BfnRandomShortRoadTests(7);

    [Fact]
    public void A_value_taken_as_compressed_recompresses_to_the_plain_bits()
    {
        // The static lambda cannot capture anything, so a case depends only on the Random it is
        // handed and its index. Even and odd indices alternate between two kinds of operand.
        var values = Slice(13, 2_000_000, part, Parts, static (random, i) => (i & 1) == 0 ? CompressedLooking(random) : Raw(random));
        foreach (var value in values)
        {
            AssertSame(Run(() => PlainBfn.Again(value)), Run(() => BFN.NormaliseAgain(value)), value);
        }
    }

    [Fact]
    public void Operators_give_the_plain_results_on_random_pairs()
    {
        foreach (var (a, b) in Slice(2026, 1_000_000, part, Parts, static (random, _) => Pair(random)))
        {
            // The double overloads get only b's coefficient; its exponent plays no part in them.
            var d = b.coefficient;
            AssertSame(Run(() => PlainBfn.Add(a, b)), Run(() => a + b), a, b);
            AssertSame(Run(() => PlainBfn.Subtract(a, b)), Run(() => a - b), a, b);
            AssertSame(Run(() => PlainBfn.Multiply(a, b)), Run(() => a * b), a, b);
            AssertSame(Run(() => PlainBfn.Divide(a, b)), Run(() => a / b), a, b);
            // With a double operand the reference normalises the double at exponent 0, computes,
            // then normalises the result once more. That last pass can change the final bits, so
            // it cannot be dropped from the expected side.
            AssertSame(Run(() => PlainBfn.Again(PlainBfn.Add(a, BFN.NormalisePlain(d, 0)))), Run(() => a + d), a, b);
            AssertSame(Run(() => PlainBfn.Again(PlainBfn.Multiply(a, BFN.NormalisePlain(d, 0)))), Run(() => a * d), a, b);
            AssertSame(Run(() => PlainBfn.Again(PlainBfn.Divide(a, BFN.NormalisePlain(d, 0)))), Run(() => a / d), a, b);
        }
    }

    [Fact]
    public void Comparisons_give_the_plain_answers_on_random_pairs()
    {
        foreach (var (a, b) in Slice(7, 2_000_000, part, Parts, static (random, _) => Pair(random)))
        {
            AssertAnswer(Answer(() => PlainBfn.Less(a, b)), Answer(() => a < b), "<", a, b);
            AssertAnswer(Answer(() => PlainBfn.Greater(a, b)), Answer(() => a > b), ">", a, b);
            AssertAnswer(Answer(() => PlainBfn.Equal(a, b)), Answer(() => a == b), "==", a, b);
        }
    }

    /// <summary>
    /// Uses pairs from EstimatedPair, whose sizes are often within a factor of 32 of each other, so
    /// a comparison made on rough magnitudes is tested close to where it must give way to an exact
    /// one.
    /// </summary>
    [Fact]
    public void Comparisons_and_sums_give_the_plain_results_where_magnitudes_alone_decide()
    {
        foreach (var (a, b) in Slice(17, 2_000_000, part, Parts, static (random, _) => EstimatedPair(random)))
        {
            AssertAnswer(Answer(() => PlainBfn.Less(a, b)), Answer(() => a < b), "<", a, b);
            AssertAnswer(Answer(() => PlainBfn.Greater(a, b)), Answer(() => a > b), ">", a, b);
            AssertAnswer(Answer(() => PlainBfn.Equal(a, b)), Answer(() => a == b), "==", a, b);
            // The same spread of binades and exponents straddles the bound where a sum keeps the larger operand.
            AssertSame(Run(() => PlainBfn.Add(a, b)), Run(() => a + b), a, b);
            AssertSame(Run(() => PlainBfn.Subtract(a, b)), Run(() => a - b), a, b);
        }
    }

    [Fact]
    public void Our_shortest_digits_are_the_platform_default_text_across_the_compressed_range()
    {
        var format = NumberFormatInfo.InvariantInfo;
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns. Only the first written characters belong to the current value.
        Span<char> buffer = stackalloc char[64];
        foreach (var value in Slice(17, 3_000_000, part, Parts, static (random, i) => InCompressedRange(random, i)))
        {
            // The generator can leave the range: rounding to no decimals can give 0 or 1000, and
            // stepping down from 0.01 falls below it.
            if (!(Math.Abs(value) >= 0.01 && Math.Abs(value) < 1000))
            {
                continue;
            }

            Assert.True(ShortestDecimal.TryFormat(value, buffer, format, out var written));
            var expected = value.ToString(CultureInfo.InvariantCulture);
            // Comparing spans first builds our string only on a mismatch, where the assertion then
            // reports both texts.
            if (!buffer[..written].SequenceEqual(expected))
            {
                Assert.Equal(expected, buffer[..written].ToString());
            }
        }
    }

    // Partners straddling the estimate's margin, or of any size, written at any exponent, or the same operand.
    private static (BFN A, BFN B) EstimatedPair(Random random)
    {
        var a = Estimated(random);
        // Half the draws, 3 to 5, scale a's coefficient by 2^(k/8) with k from -40 to 40, a factor
        // from 1/32 to 32, and then rewrite the result.
        var b = random.Next(6) switch
        {
            0 => a,
            1 => Estimated(random),
            2 => PlainBfn.Again(a),
            _ => Rewritten(random, new BFN(a.coefficient * Math.Pow(2, random.Next(-40, 41) / 8.0), a.exponent)),
        };
        // The swap lets the derived partner stand on either side of the operator.
        return random.Next(2) == 0 ? (b, a) : (a, b);
    }

    // Any double in the range, short decimals as the game's own numbers are, binade and decade edges; either sign.
    private static double InCompressedRange(Random random, int i)
    {
        // Positive doubles sort like their bit patterns, so drawing an integer between two
        // patterns makes each double equally likely and small binades as common as large ones. The
        // upper bound of NextInt64 is exclusive, hence the + 1 below.
        var lowest = BitConverter.DoubleToUInt64Bits(0.01);
        var highest = BitConverter.DoubleToUInt64Bits(Math.BitDecrement(1000.0));
        var value = (i % 4) switch
        {
            0 or 1 => BitConverter.UInt64BitsToDouble((ulong)random.NextInt64((long)lowest, (long)highest + 1)),
            2 => Math.Round(0.01 + (999.99 * random.NextDouble()), random.Next(0, 8)),
            _ => Step(random.Next(2) == 0 ? Math.ScaleB(1, random.Next(-6, 10)) : Math.Pow(10, random.Next(-2, 3)), random.Next(-20, 21)),
        };
        return random.Next(5) == 0 ? -value : value;
    }
}
