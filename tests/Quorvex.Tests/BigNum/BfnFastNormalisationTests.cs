/*
 * Feeds the same coefficient and exponent to BFN.Normalise and BFN.NormalisePlain and requires the
 * same coefficient bits, the same exponent, or the same type of arithmetic exception. The four
 * tests differ in where their inputs come from: random bit patterns, the neighbourhood of each
 * power of ten, the edges of binades, and a grid of special values. They all end in
 * AssertMatchesPlain, which takes both outcomes through Run so that a thrown error is compared
 * like a result.
 */
using Quorvex.BigNum;

namespace Quorvex.Tests.BigNum;

/// <summary>The table-driven normalisation must give exactly the bits of the logarithm-and-power one, errors included.</summary>
public class BfnFastNormalisationTests
{
    // Math.Log10 rounds up to k for doubles up to a few hundred ulps below 10^k; this reaches well past them.
    private const int UlpsAroundEachPower = 1024;

    [Fact]
    public void Matches_the_plain_normalisation_on_random_values()
    {
        // The fixed seed gives the same sequence on each run, so a failing pair can be reproduced.
        var random = new Random(6_2024);
        for (var i = 0; i < 4_000_000; i++)
        {
            // Random bits reach every binade, subnormals, infinities and NaN alike.
            var coefficient = BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue));
            // One pass in 256 takes an exponent near an end of the long range; the rest lie from
            // -1000 to 999, the upper bound being exclusive.
            var exponent = (i & 255) == 0 ? NearTheEdge(random) : random.NextInt64(-1000, 1000);
            AssertMatchesPlain(coefficient, exponent);
        }
    }

    [Fact]
    public void Matches_the_plain_normalisation_on_both_sides_of_every_power_of_ten()
    {
        // 1E-323 is the smallest power of ten a double holds above zero, and 1E308 the largest
        // finite one.
        for (var k = -323; k <= 308; k++)
        {
            var power = Math.Pow(10, k);
            var below = power;
            var above = power;
            for (var step = 0; step <= UlpsAroundEachPower; step++)
            {
                AssertBothSigns(below, k);
                AssertBothSigns(above, k);
                below = Math.BitDecrement(below);
                above = Math.BitIncrement(above);
            }
        }
    }

    [Fact]
    public void Matches_the_plain_normalisation_at_both_edges_of_every_binade()
    {
        // A single set bit climbs from double.Epsilon to 2.0 (bit 62); bits - 1 starts at 0.0 and,
        // at bit 52, is the largest subnormal.
        for (var bits = 1UL; bits < 0x7FF0_0000_0000_0000; bits <<= 1)
        {
            AssertBothSigns(BitConverter.UInt64BitsToDouble(bits), 0);
            AssertBothSigns(BitConverter.UInt64BitsToDouble(bits - 1), 0);
        }
        // 2047 is infinity, and the step down from it is double.MaxValue.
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
        long[] exponents = [0, 1, -1, 2, -2, 308, long.MaxValue, long.MinValue];
        foreach (var coefficient in specials)
        {
            foreach (var exponent in exponents)
            {
                AssertMatchesPlain(coefficient, exponent);
            }
        }
    }

    // Where adding the shift may leave 64 bits: both must raise the same overflow.
    private static long NearTheEdge(Random random)
    {
        return random.Next(2) == 0 ? long.MaxValue - random.Next(400) : long.MinValue + random.Next(400);
    }

    // The exponent's remainder by three picks the second power, so vary it with the sign.
    private static void AssertBothSigns(double magnitude, long seed)
    {
        // Steps of two give three different remainders by three: seed 4 gives 2, 4 and 6, which
        // leave 2, 1 and 0.
        for (var exponent = seed - 2; exponent <= seed + 2; exponent += 2)
        {
            AssertMatchesPlain(magnitude, exponent);
            AssertMatchesPlain(-magnitude, -exponent);
        }
    }

    private static void AssertMatchesPlain(double coefficient, long exponent)
    {
        var (fast, fastError) = Run(BFN.Normalise, coefficient, exponent);
        var (plain, plainError) = Run(BFN.NormalisePlain, coefficient, exponent);
        if (fastError is not null || plainError is not null)
        {
            // A null error has a null type, so an exception from only one side fails here.
            Assert.Equal(plainError?.GetType(), fastError?.GetType());
            return;
        }
        // Bits are compared because == would call NaN unequal to itself and 0.0 equal to -0.0.
        if (BitConverter.DoubleToInt64Bits(fast.coefficient) != BitConverter.DoubleToInt64Bits(plain.coefficient)
            || fast.exponent != plain.exponent)
        {
            BfnAssert.Same(plain.coefficient, plain.exponent, fast);
        }
    }

    /// <summary>
    /// Overflow arrives as an ArithmeticException and is returned; an exception of another kind
    /// escapes and fails the test.
    /// </summary>
    private static (BFN Result, Exception? Error) Run(Func<double, long, BFN> normalise, double coefficient, long exponent)
    {
        try
        {
            return (normalise(coefficient, exponent), null);
        }
        catch (ArithmeticException error)
        {
            return (default, error);
        }
    }
}
