/*
 * Checks BFN's mathematical functions: powers, roots, logarithms, rounding, and sign, minimum and
 * maximum. Expected results are mostly literals, and many inputs lie where a conversion to double
 * would give infinity or zero, so the functions must work from coefficient and exponent. Tests
 * that read the two fields directly also fix the form of the result, an exponent that is a
 * multiple of 3. The functions differ on input without a real result: Pow and Sqrt throw, whereas
 * the logarithms return NaN or negative infinity.
 */
namespace Quorvex.BigNum.Tests;

public class BfnMathTests
{
    [Theory]
    [InlineData(2.0, 0, 10.0, 1.024, 3)]
    [InlineData(1.15, 0, 100.0, 1.1743134507002793, 6)]
    [InlineData(1.0, 3, 0.5, 31.622776601683793, 0)]
    [InlineData(1.0, 300, 3.0, 1.0, 900)]
    [InlineData(1.0, 300, 1.5, 1.0, 450)]
    [InlineData(-2.0, 0, 3.0, -8.0, 0)]
    [InlineData(10.0, 0, -2.0, 0.01, 0)]
    [InlineData(1.0, 6, -3.0, 1.0, -18)]
    [InlineData(1.5, 0, 1e6, 1.8157484463803628, 176091)]
    [InlineData(7.0, 5, 0.0, 1.0, 0)]
    [InlineData(0.0, 0, 2.0, 0.0, 0)]
    public void Pow_keeps_whole_powers_exact_and_reaches_past_a_double(double c, long e, double power, double expectedCoefficient, long expectedExponent)
    {
        // Both fields are compared, so a right value in another spelling fails: 10^-2 must come
        // back as 0.01e0, not 10e-3. For 1.5^1000000 the logarithm is about 176091.259, which
        // gives exponent 176091 and coefficient 10^0.259, about 1.816.
        var result = BFN.Pow(new BFN(c, e), power);

        Assert.Equal(expectedExponent, result.exponent);
        Assert.Equal(expectedCoefficient, result.coefficient, 1e-9);
    }

    [Fact]
    public void Pow_refuses_what_has_no_real_result_and_an_exponent_past_64_bits()
    {
        Assert.Throws<ArithmeticException>(() => BFN.Pow(new BFN(-8, 0), 1.0 / 3));
        Assert.Throws<ArithmeticException>(() => BFN.Pow(BFN.One, double.NaN));
        // 2^62 times 4 is 2^64, beyond a long. The whole and the fractional power are both tried,
        // and each must raise the overflow instead of wrapping round.
        Assert.Throws<OverflowException>(() => BFN.Pow(new BFN(1, 1L << 62), 4));
        Assert.Throws<OverflowException>(() => BFN.Pow(new BFN(1, 1L << 62), 4.5));
        BfnAssert.Same(double.PositiveInfinity, 0, BFN.Pow(BFN.Zero, -1));
    }

    /// <summary>
    /// An odd exponent cannot simply be halved: 1e-401 is 10e-402, whose root is 3.162e-201.
    /// </summary>
    [Theory]
    [InlineData(4.0, 0, 2.0, 0)]
    [InlineData(1.0, 3, 31.622776601683793, 0)]
    [InlineData(9.0, 600, 3.0, 300)]
    [InlineData(1.0, -401, 3.1622776601683795, -201)]
    [InlineData(0.0, 9, 0.0, 0)]
    public void Sqrt_halves_any_exponent(double c, long e, double expectedCoefficient, long expectedExponent)
    {
        var root = BFN.Sqrt(new BFN(c, e));

        Assert.Equal(expectedExponent, root.exponent);
        Assert.Equal(expectedCoefficient, root.coefficient, 1e-12);
        Assert.Throws<ArithmeticException>(() => BFN.Sqrt(new BFN(-1, 0)));
    }

    [Theory]
    [InlineData(1.0, 400, 400.0)]
    [InlineData(2.5, 3, 3.3979400086720375)]
    [InlineData(1.0, -1_000_000_000_000, -1e12)]
    [InlineData(0.0, 5, double.NegativeInfinity)]
    [InlineData(-1.0, 5, double.NaN)]
    public void Log10_reads_the_exponent_and_the_coefficient(double c, long e, double expected)
    {
        // Near 1e12 neighbouring doubles are about 1e-4 apart, so for that row the tolerance
        // demands the exact result.
        Assert.Equal(expected, BFN.Log10(new BFN(c, e)), 1e-12);
        Assert.Equal(expected * Math.Log(10), BFN.Log(new BFN(c, e)), 1e-9);
        Assert.Equal(expected / Math.Log10(2), BFN.Log(new BFN(c, e), 2), 1e-9);
    }

    [Theory]
    // value, floor, ceiling, round, truncate
    [InlineData(2.5, 0, 2.0, 3.0, 2.0, 2.0)]
    [InlineData(-2.5, 0, -3.0, -2.0, -2.0, -2.0)]
    [InlineData(1.2345, 3, 1234.0, 1235.0, 1234.0, 1234.0)]
    [InlineData(1.0, -400, 0.0, 1.0, 0.0, 0.0)]
    [InlineData(-1.0, -400, -1.0, 0.0, 0.0, 0.0)]
    [InlineData(-0.25, 0, -1.0, 0.0, 0.0, 0.0)]
    public void Rounding_to_whole_numbers_follows_the_double_rules_and_the_tiniest_values(
        double c, long e, double floor, double ceiling, double round, double truncate)
    {
        var value = new BFN(c, e);

        // The == operator is tolerant and treats -0 and 0 as equal, so the sign of a zero result
        // is not checked here. The 1e-400 rows show that a value too small for a double still
        // counts as non-zero: its ceiling is 1, and the floor of its negative is -1.
        Assert.True(BFN.Floor(value) == (BFN)floor);
        Assert.True(BFN.Ceiling(value) == (BFN)ceiling);
        Assert.True(BFN.Round(value) == (BFN)round);
        Assert.True(BFN.Truncate(value) == (BFN)truncate);
    }

    [Fact]
    public void Rounding_leaves_values_past_two_to_the_fifty_two_as_they_are()
    {
        // A double of 2^52 or more has no fractional part, so there is nothing to round.
        var huge = new BFN(1.23456789, 400);

        Assert.Equal(huge.compressed, BFN.Floor(huge));
        Assert.Equal(huge.compressed, BFN.Ceiling(huge));
        Assert.True(BFN.Round(new BFN(2.5, 0), MidpointRounding.AwayFromZero) == (BFN)3.0);
        Assert.Equal(new BFN(double.PositiveInfinity, 0), BFN.Floor(new BFN(double.PositiveInfinity, 0)));
    }

    [Fact]
    public void Abs_sign_min_and_max_follow_the_exact_order()
    {
        var small = new BFN(-1, 400);
        var tiny = new BFN(1, -400);

        // 400 is not a multiple of 3, so 1e400 comes back as 10e399.
        BfnAssert.Same(10, 399, BFN.Abs(small));
        Assert.Equal(-1, BFN.Sign(small));
        Assert.Equal(1, BFN.Sign(tiny));
        Assert.Equal(0, BFN.Sign(new BFN(-0.0, 5)));
        Assert.Equal(small, BFN.Min(small, tiny));
        Assert.Equal(tiny, BFN.Max(small, tiny));
        Assert.Throws<ArithmeticException>(() => BFN.Sign(new BFN(double.NaN, 0)));
    }
}
