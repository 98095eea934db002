using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Quorvex.BigNum.Tests;

public class BfnPropertyTests
{
    // Two roundings and up to two inexact powers of ten, each at most about one ulp.
    private const double UlpsKept = 4;

    // Math.Log10's rounding can leave the coefficient a few hundred ulps below the range's lower bound.
    private const double Hair = 1e-12;

    // Past about sixteen ulps, no rounding of compression or alignment can blur the order.
    private static readonly double ApartRelative = Math.ScaleB(1, -48);

    [Property(MaxTest = 10_000)]
    public Property Compression_keeps_the_value_within_a_few_ulps() => Prop.ForAll(BfnGenerators.Values, value =>
    {
        var compressed = value.compressed;

        Assert.Equal(Math.Sign(value.coefficient), Math.Sign(compressed.coefficient));
        var ulps = UlpsBetween(value.coefficient, compressed.coefficient, compressed.exponent - value.exponent);
        Assert.True(ulps <= UlpsKept, FormattableString.Invariant($"{value.ToStringPrecise()} compressed to {compressed.ToStringPrecise()}, {ulps} ulps off"));
    });

    [Property(MaxTest = 10_000)]
    public Property Compression_puts_the_coefficient_in_the_range_of_its_sign() => Prop.ForAll(BfnGenerators.Values, value =>
    {
        var compressed = value.compressed;
        var magnitude = Math.Abs(compressed.coefficient);
        // At 1 and above the range is [1, 1000), below 1 it is [0.01, 10); exponent 0 holds both sides.
        var lower = compressed.exponent > 0 ? 1 : 0.01;
        var upper = compressed.exponent < 0 ? 10 : 1000;

        Assert.Equal(0, compressed.exponent % 3);
        Assert.Equal(double.IsNegative(value.coefficient), double.IsNegative(compressed.coefficient));
        Assert.InRange(magnitude, lower * (1 - Hair), Math.BitDecrement(upper));
    });

    [Property(MaxTest = 10_000)]
    public Property Negative_and_positive_twins_compress_alike() => Prop.ForAll(BfnGenerators.Values, value =>
    {
        var positive = new BFN(Math.Abs(value.coefficient), value.exponent).compressed;
        var negative = new BFN(-Math.Abs(value.coefficient), value.exponent).compressed;

        BfnAssert.Same(-positive.coefficient, positive.exponent, negative);
    });

    [Property(MaxTest = 10_000)]
    public Property Ordering_follows_the_doubles() => Prop.ForAll(BfnGenerators.DoublePairs, pair =>
    {
        var (x, y) = pair;
        var a = (BFN)x;
        var b = (BFN)y;
        // Adjacent doubles on either side of a rounding step of Math.Log10 can swap by one ulp.
        var adjacent = Math.BitIncrement(Math.Min(x, y)) == Math.Max(x, y);
        var apart = Math.Abs(x - y) > Math.Max(Math.Abs(x), Math.Abs(y)) * ApartRelative;

        if (x == y)
        {
            Assert.False(a < b);
            Assert.False(a > b);
        }
        if (x < y && !adjacent)
        {
            Assert.False(a > b);
        }
        if (x > y && !adjacent)
        {
            Assert.False(a < b);
        }
        if (apart)
        {
            Assert.Equal(x < y, a < b);
            Assert.Equal(x > y, a > b);
        }
    });

    /// <summary>|compressed × 10^shift − original| in ulps of the original, computed exactly.</summary>
    private static double UlpsBetween(double original, double compressed, long shift)
    {
        var (originalDigits, originalTwos) = Decompose(original);
        var (compressedDigits, compressedTwos) = Decompose(compressed);
        var lowest = Math.Min(originalTwos, compressedTwos);
        var scaledOriginal = originalDigits << (originalTwos - lowest);
        var scaledCompressed = compressedDigits << (compressedTwos - lowest);
        // The original's ulp is 2^originalTwos for a normal double.
        var ulp = BigInteger.One << (originalTwos - lowest);
        var power = BigInteger.Pow(10, (int)Math.Abs(shift));
        if (shift >= 0)
        {
            scaledCompressed *= power;
        }
        else
        {
            scaledOriginal *= power;
            ulp *= power;
        }
        var thousandths = BigInteger.Abs(scaledCompressed - scaledOriginal) * 1000 / ulp;
        return (double)thousandths / 1000;
    }

    // |x| = digits × 2^twos, exactly.
    private static (BigInteger Digits, int Twos) Decompose(double x)
    {
        var bits = BitConverter.DoubleToUInt64Bits(Math.Abs(x));
        var biased = (int)(bits >> 52);
        var fraction = bits & ((1UL << 52) - 1);
        return biased == 0 ? (fraction, -1074) : (fraction | (1UL << 52), biased - 1075);
    }
}
