/*
 * Checks that < and > order values by size however they are written, with infinities at the ends
 * and NaN raising an error.
 */
namespace Quorvex.BigNum.Tests;

public class BfnOrderingTests
{
    /// <summary>
    /// Equal values must answer false to both operators. Among negatives the larger magnitude is
    /// the lesser: -1234 at 0 compresses to -1.234 at 3, below -1 at 3. In the row with exponents
    /// of 9e18 and -9e18 the difference, 1.8e19, does not fit in a long, so the order must not rest
    /// on a wrapped subtraction.
    /// </summary>
    [Theory]
    [InlineData(999.0, 0, 1.0, 3, true, false)]
    [InlineData(1.0, 3, 1000.0, 0, false, false)]
    // No tolerance here, unlike equality.
    [InlineData(1.0, 3, 1.000000000000001, 3, true, false)]
    [InlineData(-1234.0, 0, -1.0, 3, true, false)]
    [InlineData(-1.0, 3, -1234.0, 0, false, true)]
    [InlineData(-1234.0, 0, -1.234, 3, false, false)]
    [InlineData(1.0, 400, 5.0, 0, false, true)]
    [InlineData(-1.0, 400, 5.0, 0, true, false)]
    [InlineData(1.0, 9_000_000_000_000_000_000, 5.0, -9_000_000_000_000_000_000, false, true)]
    // Infinities sit above and below every finite value, whatever its exponent.
    [InlineData(double.PositiveInfinity, 0, 1.0, 0, false, true)]
    [InlineData(1.0, 0, double.PositiveInfinity, 0, true, false)]
    [InlineData(double.PositiveInfinity, 0, 1.0, 400, false, true)]
    [InlineData(double.NegativeInfinity, 0, -1.0, 400, true, false)]
    [InlineData(double.NegativeInfinity, 9, double.PositiveInfinity, -9, true, false)]
    [InlineData(double.PositiveInfinity, 0, double.PositiveInfinity, 5, false, false)]
    public void Orders_strictly_after_compressing(double ca, long ea, double cb, long eb, bool less, bool greater)
    {
        var a = new BFN(ca, ea);
        var b = new BFN(cb, eb);

        Assert.Equal(less, a < b);
        Assert.Equal(greater, a > b);
    }

    [Fact]
    public void A_nan_operand_raises_the_arithmetic_error()
    {
        var nan = new BFN(double.NaN, 0);

        // Plain doubles would answer false here; BFN raises whichever side the NaN is on.
        Assert.Throws<ArithmeticException>(() => nan < new BFN(1, 0));
        Assert.Throws<ArithmeticException>(() => new BFN(1, 0) > nan);
    }
}
