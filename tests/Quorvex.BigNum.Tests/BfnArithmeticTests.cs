/*
 * Pins the results of the BFN operators, where a value is its coefficient times ten to its
 * exponent. Both theories build their operands from a row, pick the operator by its character and
 * hand the result to BfnAssert.Same, which compares coefficient bits, so a last-digit difference
 * or a stray -0 fails. The facts cover inputs that must raise an error instead of giving a value,
 * and the named constants.
 */
namespace Quorvex.BigNum.Tests;

public class BfnArithmeticTests
{
    /// <summary>
    /// Expected values are in compressed form: 20 at exponent 3 times 50 at exponent 3 is 1000 at
    /// exponent 6, which becomes 1 at exponent 9. Zero and infinite results are expected with
    /// exponent 0.
    /// </summary>
    [Theory]
    [InlineData(1.5, 3, '+', 500.0, 0, 2.0, 3)]
    [InlineData(500.0, 0, '+', 1.5, 3, 2.0, 3)]
    [InlineData(1.0, 3, '-', 2.0, 3, -1.0, 3)]
    [InlineData(1.0, 0, '-', 5.0, 0, -4.0, 0)]
    [InlineData(1.0, 3, '-', 1500.0, 0, -500.0, 0)]
    [InlineData(1.0, 3, '-', 1.0, 3, 0.0, 0)]
    [InlineData(2.0, 3, '*', 3.0, 6, 6.0, 9)]
    [InlineData(20.0, 3, '*', 50.0, 3, 1.0, 9)]
    [InlineData(1.0, 3, '/', 4.0, 0, 250.0, 0)]
    [InlineData(0.0, 3, '/', 2.0, 0, 0.0, 0)]
    [InlineData(1.0, 63, '+', 1.0, 0, 1.0, 63)]
    [InlineData(1.0, 0, '+', 1.0, 63, 1.0, 63)]
    [InlineData(-1234.0, 0, '+', 0.0, 0, -1.234, 3)]
    [InlineData(1.0, 0, '/', 0.0, 0, double.PositiveInfinity, 0)]
    [InlineData(-1.0, 0, '/', 0.0, 0, double.NegativeInfinity, 0)]
    // Exponents too far apart for 64 bits: the smaller operand counts as zero.
    [InlineData(1.0, 9_000_000_000_000_000_000, '+', 5.0, -9_000_000_000_000_000_000, 1.0, 9_000_000_000_000_000_000)]
    [InlineData(5.0, -9_000_000_000_000_000_000, '-', 1.0, 9_000_000_000_000_000_000, -1.0, 9_000_000_000_000_000_000)]
    public void Combines_two_values_into_a_compressed_result(
        double ca, long ea, char op, double cb, long eb, double expectedCoefficient, long expectedExponent)
    {
        var a = new BFN(ca, ea);
        var b = new BFN(cb, eb);

        // Division is the fallback arm, so a row with an unknown operator character would run as a
        // division.
        var result = op switch
        {
            '+' => a + b,
            '-' => a - b,
            '*' => a * b,
            _ => a / b,
        };

        BfnAssert.Same(expectedCoefficient, expectedExponent, result);
    }

    /// <summary>
    /// The right operand has no exponent of its own: 2.5 added to 1 at exponent 3 is 1002.5, which
    /// compresses to 1.0025 at exponent 3.
    /// </summary>
    [Theory]
    [InlineData(1.0, 3, '+', 2.5, 1.0025, 3)]
    [InlineData(1.5, 3, '*', 1000.0, 1.5, 6)]
    [InlineData(1.0, 3, '-', 1000.0, 0.0, 0)]
    [InlineData(2.0, 3, '*', 0.5, 1.0, 3)]
    [InlineData(-1234.0, 0, '+', 0.0, -1.234, 3)]
    [InlineData(1.0, 3, '/', 0.0, double.PositiveInfinity, 0)]
    [InlineData(1.0, 3, '/', 4.0, 250.0, 0)]
    public void Combines_a_value_with_a_double_on_the_right(
        double ca, long ea, char op, double b, double expectedCoefficient, long expectedExponent)
    {
        var a = new BFN(ca, ea);

        var result = op switch
        {
            '+' => a + b,
            '-' => a - b,
            '*' => a * b,
            _ => a / b,
        };

        BfnAssert.Same(expectedCoefficient, expectedExponent, result);
    }

    [Fact]
    public void A_nan_anywhere_raises_the_arithmetic_error()
    {
        var one = new BFN(1, 0);

        // Both operands are finite here; the NaN arises from 0 / 0 itself, as it does from
        // infinity minus infinity below.
        Assert.Throws<ArithmeticException>(() => new BFN(0, 0) / new BFN(0, 5));
        Assert.Throws<ArithmeticException>(() => one + double.NaN);
        Assert.Throws<ArithmeticException>(() => new BFN(double.NaN, 0) * one);
        Assert.Throws<ArithmeticException>(() => new BFN(double.PositiveInfinity, 0) - new BFN(double.PositiveInfinity, 0));
    }

    [Fact]
    public void An_exponent_leaving_64_bits_raises_overflow_instead_of_wrapping()
    {
        // The left exponent is long.MaxValue - 1, so adding 3 passes the upper limit by 2; the
        // division below passes the lower limit by 2.
        Assert.Throws<OverflowException>(() => new BFN(1, 9223372036854775806) * new BFN(1, 3));
        Assert.Throws<OverflowException>(() => new BFN(1, long.MinValue + 1) / new BFN(1, 3));
        // Multiplying by 1e-3 has to lower an exponent that is already the smallest long.
        Assert.Throws<OverflowException>(() => new BFN(1, long.MinValue) * 1e-3);
        // The sum's coefficient reaches 1000, and normalisation has no room left to raise the exponent.
        Assert.Throws<OverflowException>(() => new BFN(999, long.MaxValue - 1) + new BFN(1, long.MaxValue - 1));
    }

    [Fact]
    public void Named_constants_are_compressed_powers_of_a_thousand()
    {
        BfnAssert.Same(1, 3, BFN.Thousand);
        BfnAssert.Same(1, 6, BFN.Million);
        BfnAssert.Same(1, 9, BFN.Billion);
        BfnAssert.Same(1, 12, BFN.Trillion);
        BfnAssert.Same(1, 3, BFN.Million / BFN.Thousand);
    }
}
