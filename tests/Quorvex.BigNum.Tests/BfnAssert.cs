namespace Quorvex.BigNum.Tests;

internal static class BfnAssert
{
    /// <summary>Same coefficient bits (so +0 and -0 differ) and same exponent.</summary>
    public static void Same(double coefficient, long exponent, BFN actual)
    {
        var same = BitConverter.DoubleToInt64Bits(coefficient) == BitConverter.DoubleToInt64Bits(actual.coefficient)
            && exponent == actual.exponent;
        // Written only on a failure: the loops that call this pass millions of times.
        if (!same)
        {
            Assert.Fail(FormattableString.Invariant(
                $"expected ({coefficient:G17}, {exponent}), got ({actual.coefficient:G17}, {actual.exponent})"));
        }
    }
}
