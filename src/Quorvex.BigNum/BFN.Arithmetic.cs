using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    /// <summary>Divides the operand with the smaller exponent down to the other's exponent; neither result is normalised.</summary>
    /// <remarks>Beyond 10^308, or a difference too wide for 64 bits, the divisor is infinite and the smaller operand becomes zero.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ToCommonExponent(ref BFN a, ref BFN b)
    {
        if (a.exponent > b.exponent)
        {
            // Unsigned, the difference of two longs is exact even where the signed one would wrap.
            b.coefficient /= PowersOfTen.OfDifference(unchecked((ulong)a.exponent - (ulong)b.exponent));
            b.exponent = a.exponent;
        }
        else if (b.exponent > a.exponent)
        {
            a.coefficient /= PowersOfTen.OfDifference(unchecked((ulong)b.exponent - (ulong)a.exponent));
            a.exponent = b.exponent;
        }
    }

    /// <summary>The sum, in compressed form; the operand with the smaller exponent is divided down to the other's first.</summary>
    /// <exception cref="OverflowException">Compressing the sum takes its exponent out of the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The sum is NaN, as infinity minus infinity is.</exception>
    public static BFN operator +(BFN a, BFN b)
    {
        ToCommonExponent(ref a, ref b);
        return Normalise(a.coefficient + b.coefficient, a.exponent);
    }

    /// <summary>The difference, in compressed form; the operand with the smaller exponent is divided down to the other's first.</summary>
    /// <exception cref="OverflowException">Compressing the difference takes its exponent out of the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The difference is NaN, as infinity minus infinity is.</exception>
    public static BFN operator -(BFN a, BFN b)
    {
        ToCommonExponent(ref a, ref b);
        return Normalise(a.coefficient - b.coefficient, a.exponent);
    }

    /// <summary>The product, in compressed form.</summary>
    /// <exception cref="OverflowException">The exponents' sum leaves the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The product is NaN, as zero times infinity is.</exception>
    public static BFN operator *(BFN a, BFN b)
    {
        return Normalise(a.coefficient * b.coefficient, checked(a.exponent + b.exponent));
    }

    /// <summary>The quotient, in compressed form; dividing a non-zero value by zero gives an infinity.</summary>
    /// <exception cref="OverflowException">The exponents' difference leaves the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The quotient is NaN, as zero divided by zero is.</exception>
    public static BFN operator /(BFN a, BFN b)
    {
        return Normalise(a.coefficient / b.coefficient, checked(a.exponent - b.exponent));
    }

    // The double is compressed first and the result normalised a second time.

    /// <summary>The sum with a double taken at exponent 0, in compressed form.</summary>
    /// <exception cref="ArithmeticException">The double or the sum is NaN.</exception>
    public static BFN operator +(BFN a, double b) => NormaliseAgain(a + Normalise(b, 0));

    /// <summary>The difference with a double taken at exponent 0, in compressed form.</summary>
    /// <exception cref="ArithmeticException">The double or the difference is NaN.</exception>
    public static BFN operator -(BFN a, double b) => NormaliseAgain(a - Normalise(b, 0));

    /// <summary>The product with a double taken at exponent 0, in compressed form.</summary>
    /// <exception cref="ArithmeticException">The double or the product is NaN.</exception>
    public static BFN operator *(BFN a, double b) => NormaliseAgain(a * Normalise(b, 0));

    /// <summary>The quotient by a double taken at exponent 0, in compressed form.</summary>
    /// <exception cref="ArithmeticException">The double or the quotient is NaN.</exception>
    public static BFN operator /(BFN a, double b) => NormaliseAgain(a / Normalise(b, 0));
}
