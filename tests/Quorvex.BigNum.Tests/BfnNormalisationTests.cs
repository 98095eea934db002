/*
 * Checks how BFN reaches its compressed form and what the conversions and alignment around it do.
 * Compression brings the decimal exponent to a multiple of three, through the compressed property
 * or through Compress in place, and both must agree. Values it cannot represent raise and leave
 * the operand as it was. Conversions to and from double skip compression, and ToCommonExponent
 * rewrites two operands at the larger exponent.
 */
namespace Quorvex.BigNum.Tests;

public class BfnNormalisationTests
{
    /// <summary>
    /// The total decimal exponent, floor(log10) plus the given one, is cut towards zero to a
    /// multiple of three. So 5 at 1 has total 1 and becomes 50 at 0, while 0.0005 has total -4 and
    /// becomes 0.5 at -3. The log of 999.9999999999999 rounds up to 3, which leaves a coefficient
    /// just under 1 at exponent 3.
    /// </summary>
    [Theory]
    [InlineData(1234.0, 0, 1.234, 3)]
    [InlineData(1000.0, 0, 1.0, 3)]
    [InlineData(1500.0, 0, 1.5, 3)]
    [InlineData(5.0, 1, 50.0, 0)]
    [InlineData(7.0, 2, 700.0, 0)]
    [InlineData(12345.0, 0, 12.344999999999999, 3)]
    [InlineData(0.005, 0, 5.0, -3)]
    [InlineData(0.0005, 0, 0.5, -3)]
    [InlineData(0.05, 0, 0.05, 0)]
    [InlineData(1.0, -1, 0.1, 0)]
    [InlineData(0.0, 7, 0.0, 0)]
    [InlineData(-0.0, 5, 0.0, 0)]
    [InlineData(999.9999999999999, 0, 0.99999999999999989, 3)]
    [InlineData(999.99999999999, 0, 999.99999999999, 0)]
    [InlineData(1e200, 0, 100.0, 198)]
    [InlineData(1.0, 400, 10.0, 399)]
    // Negative values compress by magnitude, to the exact negative of their positive twins.
    [InlineData(-1234.0, 0, -1.234, 3)]
    [InlineData(-1.234, 3, -1.234, 3)]
    [InlineData(-5.0, 0, -5.0, 0)]
    [InlineData(-0.5, 0, -0.5, 0)]
    [InlineData(-1000.0, 0, -1.0, 3)]
    [InlineData(-1e200, 0, -100.0, 198)]
    [InlineData(-1e-200, 0, -0.01, -198)]
    // An infinity keeps its sign at exponent 0, whatever exponent it came with.
    [InlineData(double.PositiveInfinity, 0, double.PositiveInfinity, 0)]
    [InlineData(double.NegativeInfinity, -7, double.NegativeInfinity, 0)]
    [InlineData(double.PositiveInfinity, long.MaxValue, double.PositiveInfinity, 0)]
    public void Compresses(double coefficient, long exponent, double expectedCoefficient, long expectedExponent)
    {
        var value = new BFN(coefficient, exponent);
        // The copy takes the in-place change, so the last assertion can show that reading the
        // property left the source alone.
        var inPlace = value;
        inPlace.Compress();

        BfnAssert.Same(expectedCoefficient, expectedExponent, value.compressed);
        BfnAssert.Same(expectedCoefficient, expectedExponent, inPlace);
        BfnAssert.Same(coefficient, exponent, value);
    }

    [Fact]
    public void Compressing_a_negative_value_again_leaves_it_put()
    {
        var value = new BFN(-1234, 0);
        for (var i = 0; i < 7; i++)
        {
            value.Compress();
        }

        BfnAssert.Same(-1.234, 3, value);
        // Equality must see one number in two forms, -1.234 at 3 and -1234 at 0.
        Assert.True(value == new BFN(-1234, 0));
    }

    [Fact]
    public void A_subnormal_coefficient_lands_outside_the_range_with_an_inexact_power()
    {
        // Subnormals are whole multiples of double.Epsilon: 1e-320 is stored as 2024 of them and
        // 1e-321 as 202, and 2024 / 202 is 10.02, not 10.
        var value = new BFN(1e-320, 0).compressed;

        Assert.Equal(-321, value.exponent);
        Assert.Equal(10.02, value.coefficient, 0.01);
    }

    [Theory]
    [InlineData(double.Epsilon)]
    [InlineData(-double.Epsilon)]
    [InlineData(2 * double.Epsilon)]
    public void The_smallest_subnormals_stay_finite_and_keep_their_value(double tiny)
    {
        // The floor of the logarithm here is -324, but 1e-324 rounds to zero as a double and
        // dividing by it would give infinity, so the exponent has to stop at -321.
        var value = new BFN(tiny, 0).compressed;

        Assert.True(double.IsFinite(value.coefficient));
        Assert.Equal(-321, value.exponent);
        // A quarter of one or two Epsilons rounds to zero, so the product must come back to
        // exactly the starting value.
        Assert.Equal(tiny, value.coefficient * 1e-321, Math.Abs(tiny) / 4);
        Assert.True(value < new BFN(1, -300) && value > new BFN(-1, -300));
    }

    [Fact]
    public void A_nan_coefficient_raises_and_leaves_the_value_unchanged()
    {
        var value = new BFN(double.NaN, 4);

        Assert.Throws<ArithmeticException>(() => value.compressed);
        // The lambda captures the variable itself, not a copy, so a partial write before the throw
        // would show in the two assertions below.
        Assert.Throws<ArithmeticException>(() => value.Compress());
        Assert.True(double.IsNaN(value.coefficient));
        Assert.Equal(4, value.exponent);
    }

    /// <summary>
    /// Each shift is larger than the room left: 1000 needs 3 more at the maximum, 1.5e300 needs
    /// about 300 with 100 left, and 0.001 needs 3 less at the minimum.
    /// </summary>
    [Theory]
    [InlineData(1000.0, long.MaxValue)]
    [InlineData(1.5e300, long.MaxValue - 100)]
    [InlineData(0.001, long.MinValue)]
    public void An_exponent_pushed_past_64_bits_raises_overflow_and_leaves_the_value_unchanged(double coefficient, long exponent)
    {
        var value = new BFN(coefficient, exponent);

        Assert.Throws<OverflowException>(() => value.Compress());
        BfnAssert.Same(coefficient, exponent, value);
    }

    /// <summary>
    /// The result is the coefficient times a double power of ten. 10^400 is infinity, so 1 gives
    /// infinity and 0 gives NaN, while 10^-400 is zero.
    /// </summary>
    [Theory]
    [InlineData(1.5, 3, 1500.0)]
    [InlineData(1.0, 400, double.PositiveInfinity)]
    [InlineData(0.0, 400, double.NaN)]
    [InlineData(1.0, -400, 0.0)]
    [InlineData(-2.0, 2, -200.0)]
    public void Converts_to_double_without_normalising(double coefficient, long exponent, double expected)
    {
        Assert.Equal(expected, (double)new BFN(coefficient, exponent));
    }

    /// <summary>
    /// A NaN passes through the cast silently; it raises only once the value is compressed.
    /// </summary>
    [Fact]
    public void Converts_from_double_at_exponent_zero_unchecked()
    {
        var value = (BFN)1500.0;

        BfnAssert.Same(1500, 0, value);
        BfnAssert.Same(1.5, 3, value.compressed);
        Assert.True(double.IsNaN(((BFN)double.NaN).coefficient));
    }

    [Theory]
    [InlineData(1.0, 3, 500.0, 0, 1.0, 3, 0.5, 3)]
    [InlineData(500.0, 0, 1.0, 3, 0.5, 3, 1.0, 3)]
    [InlineData(2.0, 6, 3.0, 6, 2.0, 6, 3.0, 6)]
    [InlineData(5.0, 0, 1.0, 309, 0.0, 309, 1.0, 309)]
    // A difference too wide for 64 bits makes the smaller operand zero, as any difference above 308 does.
    [InlineData(7.0, long.MinValue, 1.0, long.MaxValue, 0.0, long.MaxValue, 1.0, long.MaxValue)]
    [InlineData(-7.0, long.MinValue, 1.0, long.MaxValue, -0.0, long.MaxValue, 1.0, long.MaxValue)]
    public void Brings_two_values_to_the_larger_exponent(
        double ca, long ea, double cb, long eb, double expectedCa, long expectedEa, double expectedCb, long expectedEb)
    {
        var a = new BFN(ca, ea);
        var b = new BFN(cb, eb);

        // Both operands are rewritten through ref. The one with the smaller exponent is divided by
        // ten to the gap: 500 at 0 against exponent 3 becomes 0.5 at 3.
        BFN.ToCommonExponent(ref a, ref b);

        BfnAssert.Same(expectedCa, expectedEa, a);
        BfnAssert.Same(expectedCb, expectedEb, b);
    }
}
