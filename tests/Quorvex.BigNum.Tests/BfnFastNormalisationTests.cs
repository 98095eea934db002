/*
 * Sweeps the inputs where a table lookup could part from the logarithm: around powers of ten, at
 * the edges of binades (the ranges between powers of two) and on special values. Those sweeps end
 * in NormalisationAssert.MatchesPlain, the first two through AssertBothSigns, which varies sign
 * and exponent. The last two tests check the tables directly, FloorLog10 against its Plain method
 * and PowersOfTen against Math.Pow, so a failure there points at a table entry rather than at the
 * normalisation.
 */
namespace Quorvex.BigNum.Tests;

/// <summary>
/// The table-driven normalisation must give exactly the bits of the logarithm-and-power one, errors included, at every
/// edge; <see cref="BfnRandomNormalisationTests"/> holds it to that on random values.
/// </summary>
public class BfnFastNormalisationTests
{
    // Math.Log10 rounds up to k for doubles up to a few hundred ulps below 10^k; this reaches well past them.
    private const int UlpsAroundEachPower = 1024;

    [Fact]
    public void Matches_the_plain_normalisation_on_both_sides_of_every_power_of_ten()
    {
        // From -323 to 308 are the powers of ten that a double holds as neither zero nor infinity.
        for (var k = -323; k <= 308; k++)
        {
            var power = Math.Pow(10, k);
            var below = power;
            var above = power;
            for (var step = 0; step <= UlpsAroundEachPower; step++)
            {
                AssertBothSigns(below, k);
                AssertBothSigns(above, k);
                // 10^-323 is only two steps above zero, so there the walk down runs on into
                // negative values; both signs are tried anyway.
                below = Math.BitDecrement(below);
                above = Math.BitIncrement(above);
            }
        }
    }

    [Fact]
    public void Matches_the_plain_normalisation_at_both_edges_of_every_binade()
    {
        // One set bit at a time reaches the subnormal powers of two, which all share exponent
        // field 0 and so are missed by the loop below.
        for (var bits = 1UL; bits < 0x7FF0_0000_0000_0000; bits <<= 1)
        {
            AssertBothSigns(BitConverter.UInt64BitsToDouble(bits), 0);
            AssertBothSigns(BitConverter.UInt64BitsToDouble(bits - 1), 0);
        }
        // Field 2047 is infinity, and the double just below it is double.MaxValue.
        for (var biased = 1UL; biased <= 2047; biased++)
        {
            var bottom = BitConverter.UInt64BitsToDouble(biased << 52);
            AssertBothSigns(bottom, 1);
            AssertBothSigns(Math.BitDecrement(bottom), 1);
        }
    }

    [Fact]
    public void Matches_the_plain_normalisation_on_the_special_values()
    {
        double[] specials = [0.0, -0.0, double.Epsilon, -double.Epsilon, double.MaxValue, double.MinValue,
            double.PositiveInfinity, double.NegativeInfinity, double.NaN];
        // The two extreme longs leave little or no room to move the exponent, so overflow has to
        // match as well.
        long[] exponents = [0, 1, -1, 2, -2, 308, long.MaxValue, long.MinValue];
        foreach (var coefficient in specials)
        {
            foreach (var exponent in exponents)
            {
                NormalisationAssert.MatchesPlain(coefficient, exponent);
            }
        }
    }

    [Fact]
    public void Every_row_of_the_signed_table_gives_the_logarithm_floor_and_its_power()
    {
        const ulong signBit = 1UL << 63;
        const ulong infinityBits = 0x7FF0_0000_0000_0000;
        // A row is chosen by a double's top 12 bits, the sign and the 11-bit exponent field, so
        // rows from 2048 up serve negative values.
        for (var top = 0; top < 4096; top++)
        {
            var biased = top & 0x7FF;
            var row = FloorLog10.RowOf((ulong)top << 52);
            // Field 0 holds zero and the subnormals, 2047 the infinities and NaN; such rows are
            // only checked for being marked.
            Assert.Equal(biased is 0 or 2047, row.Unusual);
            if (row.Unusual)
            {
                continue;
            }
            var sign = top >= 2048 ? signBit : 0;
            var bottom = (ulong)biased << 52;
            var stepAt = row.StepAt & ~signBit;
            // The binade's bottom and top, and both sides of its step where it has one.
            List<ulong> magnitudes = [bottom, bottom | ((1UL << 52) - 1)];
            // Infinity's bits mean the floor does not change inside this binade. Where it does, as
            // in 8 to 16, it goes from 0 to 1 near 10.
            if (stepAt != infinityBits)
            {
                Assert.InRange(stepAt, bottom + 1, bottom | ((1UL << 52) - 1));
                magnitudes.AddRange([stepAt - 1, stepAt]);
            }
            foreach (var magnitude in magnitudes)
            {
                // The row's step carries the row's sign bit, so raw bits compare as unsigned
                // numbers without stripping the sign first.
                var step = (magnitude | sign) >= row.StepAt ? 1 : 0;
                var floor = FloorLog10.Plain(magnitude);
                Assert.Equal(floor, row.FloorAtBottom + step);
                Assert.Equal(BitConverter.DoubleToInt64Bits(Math.Pow(10, floor)), BitConverter.DoubleToInt64Bits(row.PowerOf(step)));
            }
        }
    }

    [Fact]
    public void Powers_come_from_the_power_function_and_turn_infinite_past_the_table()
    {
        // The loop runs one past Max, so InRange has to answer there too.
        for (var n = PowersOfTen.Min; n <= PowersOfTen.Max + 1; n++)
        {
            Assert.Equal(BitConverter.DoubleToInt64Bits(Math.Pow(10, n)), BitConverter.DoubleToInt64Bits(PowersOfTen.InRange(n)));
        }
        // 308 is the last finite power and 309 the first infinite one. The huge differences catch
        // a narrowing cast: 1UL << 32 cut to 32 bits would be 0 and give 1 instead of infinity.
        foreach (var difference in new ulong[] { 0, 22, 23, 308, 309, 310, 1UL << 32, 1UL << 63, ulong.MaxValue })
        {
            Assert.Equal(BitConverter.DoubleToInt64Bits(Math.Pow(10, difference)), BitConverter.DoubleToInt64Bits(PowersOfTen.OfDifference(difference)));
        }
    }

    // The exponent's remainder by three picks the second power, so vary it with the sign.
    private static void AssertBothSigns(double magnitude, long seed)
    {
        // Steps of two reach all three remainders: seed 0 gives -2, 0 and 2, which are 1, 0 and 2
        // modulo three.
        for (var exponent = seed - 2; exponent <= seed + 2; exponent += 2)
        {
            NormalisationAssert.MatchesPlain(magnitude, exponent);
            NormalisationAssert.MatchesPlain(-magnitude, -exponent);
        }
    }
}
