/*
 * Computes BFN arithmetic and comparisons directly from coefficients and exponents, normalising
 * through BFN.NormalisePlain, as the baselines BfnBenchmarks measures against.
 */
using System.Globalization;
using Quorvex.BigNum;

namespace Quorvex.Benchmarks.BigNum;

/// <summary>The BFN operations rebuilt on the logarithm-and-power normalisation, to show what the tables save.</summary>
internal static class PlainBfn
{
    public static BFN Add(BFN a, BFN b)
    {
        // Alignment must come first: coefficients can be added only at one exponent, and
        // a.exponent is read afterwards as the shared one.
        BFN.ToCommonExponent(ref a, ref b);
        return BFN.NormalisePlain(a.coefficient + b.coefficient, a.exponent);
    }

    public static BFN Multiply(BFN a, BFN b)
    {
        // Coefficients 2 and 4 with exponents 3 and 6 give 8 and 9 before normalising. An exponent
        // overflow throws instead of wrapping.
        return BFN.NormalisePlain(a.coefficient * b.coefficient, checked(a.exponent + b.exponent));
    }

    public static BFN Divide(BFN a, BFN b)
    {
        return BFN.NormalisePlain(a.coefficient / b.coefficient, checked(a.exponent - b.exponent));
    }

    public static bool Less(BFN a, BFN b)
    {
        a = BFN.NormalisePlain(a.coefficient, a.exponent);
        b = BFN.NormalisePlain(b.coefficient, b.exponent);
        // Infinite or NaN coefficients skip alignment and are compared directly, so NaN gives
        // false.
        if (double.IsFinite(a.coefficient) && double.IsFinite(b.coefficient))
        {
            BFN.ToCommonExponent(ref a, ref b);
        }
        return a.coefficient < b.coefficient;
    }

    public static bool Equal(BFN a, BFN b)
    {
        a = BFN.NormalisePlain(a.coefficient, a.exponent);
        b = BFN.NormalisePlain(b.coefficient, b.exponent);
        // No alignment here: different exponents after normalising mean unequal.
        return a.exponent == b.exponent && BFN.Approx(a.coefficient, b.coefficient);
    }

    public static string Text(BFN value)
    {
        return string.Create(CultureInfo.CurrentCulture, $"{value.coefficient} {value.GetExponentName()}");
    }
}
