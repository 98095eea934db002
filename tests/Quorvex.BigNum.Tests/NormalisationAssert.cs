/*
 * Runs BFN.Normalise and BFN.NormalisePlain on the same input and compares their outcomes, turning
 * arithmetic exceptions into values so that errors can be compared like results.
 */
namespace Quorvex.BigNum.Tests;

/// <summary>The fast normalisation gives the plain one's bits, or raises the same error.</summary>
internal static class NormalisationAssert
{
    public static void MatchesPlain(double coefficient, long exponent)
    {
        var (fast, fastError) = Run(BFN.Normalise, coefficient, exponent);
        var (plain, plainError) = Run(BFN.NormalisePlain, coefficient, exponent);
        if (fastError is not null || plainError is not null)
        {
            // If only one side threw, the other type is null and the assertion fails.
            Assert.Equal(plainError?.GetType(), fastError?.GetType());
            return;
        }
        // Comparing bits tells 0.0 from -0.0 and lets identical NaNs match, which == would not.
        if (BitConverter.DoubleToInt64Bits(fast.coefficient) != BitConverter.DoubleToInt64Bits(plain.coefficient)
            || fast.exponent != plain.exponent)
        {
            BfnAssert.Same(plain.coefficient, plain.exponent, fast);
        }
    }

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
