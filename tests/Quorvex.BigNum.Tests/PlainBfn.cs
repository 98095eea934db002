/*
 * Serves as the reference that faster operators are compared with: each result goes through
 * BFN.NormalisePlain, and each comparison first normalises both operands the same way.
 */
namespace Quorvex.BigNum.Tests;

/// <summary>The operators straight from their definition on the logarithm-and-power normalisation, to hold the short roads to.</summary>
internal static class PlainBfn
{
    public static BFN Add(BFN a, BFN b)
    {
        BFN.ToCommonExponent(ref a, ref b);
        // After the alignment both operands share one exponent, so a's serves for the sum.
        return BFN.NormalisePlain(a.coefficient + b.coefficient, a.exponent);
    }

    public static BFN Subtract(BFN a, BFN b)
    {
        BFN.ToCommonExponent(ref a, ref b);
        return BFN.NormalisePlain(a.coefficient - b.coefficient, a.exponent);
    }

    public static BFN Multiply(BFN a, BFN b)
    {
        // An exponent sum beyond the long range throws OverflowException instead of wrapping, so
        // overflow is part of the expected outcome.
        return BFN.NormalisePlain(a.coefficient * b.coefficient, checked(a.exponent + b.exponent));
    }

    public static BFN Divide(BFN a, BFN b)
    {
        return BFN.NormalisePlain(a.coefficient / b.coefficient, checked(a.exponent - b.exponent));
    }

    public static BFN Again(BFN value)
    {
        return BFN.NormalisePlain(value.coefficient, value.exponent);
    }

    public static bool Less(BFN a, BFN b)
    {
        Align(ref a, ref b);
        return a.coefficient < b.coefficient;
    }

    public static bool Greater(BFN a, BFN b)
    {
        Align(ref a, ref b);
        return a.coefficient > b.coefficient;
    }

    public static bool Equal(BFN a, BFN b)
    {
        a = Again(a);
        b = Again(b);
        return a.exponent == b.exponent && BFN.Approx(a.coefficient, b.coefficient);
    }

    private static void Align(ref BFN a, ref BFN b)
    {
        a = Again(a);
        b = Again(b);
        // With an infinity or NaN on either side the exponents stay unaligned and the coefficients
        // alone decide; NaN makes both Less and Greater false.
        if (double.IsFinite(a.coefficient) && double.IsFinite(b.coefficient))
        {
            BFN.ToCommonExponent(ref a, ref b);
        }
    }
}
