/*
 * Computes each BFN operation the slow, direct way, as the reference for the fast operators.
 * Arithmetic works on the fields as given and ends in BFN.NormalisePlain; only when a coefficient
 * leaves the double range are the operands normalised first and the step repeated. Comparisons
 * normalise both sides before looking at them, so one value written at two exponents compares
 * alike.
 */
namespace Quorvex.BigNum.Tests;

/// <summary>The operators straight from their definition on the logarithm-and-power normalisation, to hold the short roads to.</summary>
internal static class PlainBfn
{
    public static BFN Add(BFN a, BFN b) => Sum(a, b, 1);

    public static BFN Subtract(BFN a, BFN b) => Sum(a, b, -1);

    public static BFN Multiply(BFN a, BFN b)
    {
        // Checked and done first, so an exponent sum beyond 64 bits throws OverflowException
        // whatever the coefficients are.
        var e = checked(a.exponent + b.exponent);
        var product = a.coefficient * b.coefficient;
        // Not normal means zero, subnormal, infinite or NaN. For example 1e200 × 1e200 is
        // infinite, but as 100e198 × 100e198 it is 10,000 at exponent 396.
        if (!double.IsNormal(product) && Widens(a, b))
        {
            // Two finite operands whose coefficients alone leave the double range: their compressed forms cannot.
            (a, b) = (Again(a), Again(b));
            return BFN.NormalisePlain(a.coefficient * b.coefficient, checked(a.exponent + b.exponent));
        }
        return BFN.NormalisePlain(product, e);
    }

    public static BFN Divide(BFN a, BFN b)
    {
        var e = checked(a.exponent - b.exponent);
        var quotient = a.coefficient / b.coefficient;
        if (!double.IsNormal(quotient) && Widens(a, b))
        {
            (a, b) = (Again(a), Again(b));
            return BFN.NormalisePlain(a.coefficient / b.coefficient, checked(a.exponent - b.exponent));
        }
        return BFN.NormalisePlain(quotient, e);
    }

    public static BFN Again(BFN value)
    {
        return BFN.NormalisePlain(value.coefficient, value.exponent);
    }

    public static bool Less(BFN a, BFN b) => Compare(a, b) < 0;

    public static bool Greater(BFN a, BFN b) => Compare(a, b) > 0;

    /// <summary>Sign first, then the compressed exponent, then the compressed coefficient's magnitude; infinities above all.</summary>
    public static int Compare(BFN a, BFN b)
    {
        a = Again(a);
        b = Again(b);
        // Math.Sign throws ArithmeticException for NaN, so comparing a NaN ends in an error, which
        // ShortRoadAssert.Answer records as the outcome.
        var sa = Math.Sign(a.coefficient);
        var sb = Math.Sign(b.coefficient);
        if (sa != sb || sa == 0)
        {
            return sa.CompareTo(sb);
        }
        var ma = Math.Abs(a.coefficient);
        var mb = Math.Abs(b.coefficient);
        int magnitude;
        if (double.IsInfinity(ma) || double.IsInfinity(mb))
        {
            magnitude = double.IsInfinity(ma).CompareTo(double.IsInfinity(mb));
        }
        else
        {
            // Exponents may decide only because both sides are normalised; as given, 5000 at
            // exponent 0 is larger than 1 at exponent 3.
            magnitude = a.exponent != b.exponent ? a.exponent.CompareTo(b.exponent) : ma.CompareTo(mb);
        }
        // For two negatives the larger magnitude is the smaller value, so the shared sign flips
        // the result.
        return sa * magnitude;
    }

    public static bool Equal(BFN a, BFN b)
    {
        a = Again(a);
        b = Again(b);
        return a.exponent == b.exponent && (a.coefficient == b.coefficient || BFN.Approx(a.coefficient, b.coefficient));
    }

    private static BFN Sum(BFN a, BFN b, double sign)
    {
        var (x, y) = (a, b);
        // Rewrites both copies to one exponent, which is why x.exponent serves for the sum below.
        BFN.ToCommonExponent(ref x, ref y);
        var sum = x.coefficient + (sign * y.coefficient);
        // Only an overflow of finite operands is retried: 1e308 + 1e308 becomes 100e306 + 100e306,
        // or 200e306. An infinite operand keeps its infinite sum.
        if (double.IsInfinity(sum) && double.IsFinite(x.coefficient) && double.IsFinite(y.coefficient))
        {
            // The aligned operands, compressed: their coefficients stay below 1000.
            (x, y) = (Again(x), Again(y));
            BFN.ToCommonExponent(ref x, ref y);
            sum = x.coefficient + (sign * y.coefficient);
        }
        return BFN.NormalisePlain(sum, x.exponent);
    }

    /// <summary>
    /// Zero, infinite and NaN operands are excluded because their odd product or quotient is the
    /// true answer, not a loss of range.
    /// </summary>
    private static bool Widens(BFN a, BFN b)
    {
        return a.coefficient != 0 && b.coefficient != 0 && double.IsFinite(a.coefficient) && double.IsFinite(b.coefficient);
    }
}
