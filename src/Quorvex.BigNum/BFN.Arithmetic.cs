using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    /// <summary>Divides the operand with the smaller exponent down to the other's exponent; neither result is normalised.</summary>
    /// <remarks>Beyond 10^308, or a difference too wide for 64 bits, the divisor is infinite and the smaller operand becomes zero.</remarks>
    /// <param name="a">The first value, changed in place when its exponent is the smaller.</param>
    /// <param name="b">The second value, changed in place when its exponent is the smaller.</param>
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
    /// <param name="a">The left operand.</param>
    /// <param name="b">The right operand.</param>
    /// <returns>a + b, compressed; two finite operands whose coefficients' sum overflows a double are compressed first, so the sum stays finite.</returns>
    /// <exception cref="OverflowException">Compressing the sum takes its exponent out of the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The sum is NaN, as infinity minus infinity is.</exception>
    public static BFN operator +(BFN a, BFN b)
    {
        ToCommonExponent(ref a, ref b);
        var sum = a.coefficient + b.coefficient;
        var bits = BitConverter.DoubleToUInt64Bits(sum);
        ref readonly var row = ref FloorLog10.RowOf(bits);
        return row.Unusual ? UnusualSum(a, b, sum, 1) : NormaliseUsual(in row, bits, sum, a.exponent);
    }

    /// <summary>The difference, in compressed form; the operand with the smaller exponent is divided down to the other's first.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The operand subtracted.</param>
    /// <returns>a − b, compressed; two finite operands whose coefficients' difference overflows a double are compressed first.</returns>
    /// <exception cref="OverflowException">Compressing the difference takes its exponent out of the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The difference is NaN, as infinity minus infinity is.</exception>
    public static BFN operator -(BFN a, BFN b)
    {
        ToCommonExponent(ref a, ref b);
        var difference = a.coefficient - b.coefficient;
        var bits = BitConverter.DoubleToUInt64Bits(difference);
        ref readonly var row = ref FloorLog10.RowOf(bits);
        return row.Unusual ? UnusualSum(a, b, difference, -1) : NormaliseUsual(in row, bits, difference, a.exponent);
    }

    /// <summary>The product, in compressed form.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The right operand.</param>
    /// <returns>a × b, compressed; two finite, non-zero operands whose coefficients' product leaves the double range are compressed first.</returns>
    /// <exception cref="OverflowException">The exponents' sum leaves the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The product is NaN, as zero times infinity is.</exception>
    public static BFN operator *(BFN a, BFN b)
    {
        var product = a.coefficient * b.coefficient;
        var e = checked(a.exponent + b.exponent);
        var bits = BitConverter.DoubleToUInt64Bits(product);
        ref readonly var row = ref FloorLog10.RowOf(bits);
        return row.Unusual ? UnusualProduct(a, b, product, e) : NormaliseUsual(in row, bits, product, e);
    }

    /// <summary>The quotient, in compressed form; dividing a non-zero value by zero gives an infinity.</summary>
    /// <param name="a">The dividend.</param>
    /// <param name="b">The divisor.</param>
    /// <returns>a ÷ b, compressed; two finite, non-zero operands whose coefficients' quotient leaves the double range are compressed first.</returns>
    /// <exception cref="OverflowException">The exponents' difference leaves the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The quotient is NaN, as zero divided by zero is.</exception>
    public static BFN operator /(BFN a, BFN b)
    {
        var quotient = a.coefficient / b.coefficient;
        var e = checked(a.exponent - b.exponent);
        var bits = BitConverter.DoubleToUInt64Bits(quotient);
        ref readonly var row = ref FloorLog10.RowOf(bits);
        return row.Unusual ? UnusualQuotient(a, b, quotient, e) : NormaliseUsual(in row, bits, quotient, e);
    }

    // The double is compressed first and the result normalised a second time.

    /// <summary>The sum with a double taken at exponent 0, in compressed form.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The double added, at exponent 0.</param>
    /// <returns>a + b, compressed.</returns>
    /// <exception cref="ArithmeticException">The double or the sum is NaN.</exception>
    public static BFN operator +(BFN a, double b) => NormaliseAgain(a + Normalise(b, 0));

    /// <summary>The difference with a double taken at exponent 0, in compressed form.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The double subtracted, at exponent 0.</param>
    /// <returns>a − b, compressed.</returns>
    /// <exception cref="ArithmeticException">The double or the difference is NaN.</exception>
    public static BFN operator -(BFN a, double b) => NormaliseAgain(a - Normalise(b, 0));

    /// <summary>The product with a double taken at exponent 0, in compressed form.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The double multiplied by, at exponent 0.</param>
    /// <returns>a × b, compressed.</returns>
    /// <exception cref="ArithmeticException">The double or the product is NaN.</exception>
    public static BFN operator *(BFN a, double b) => NormaliseAgain(a * Normalise(b, 0));

    /// <summary>The quotient by a double taken at exponent 0, in compressed form.</summary>
    /// <param name="a">The dividend.</param>
    /// <param name="b">The double divided by, at exponent 0.</param>
    /// <returns>a ÷ b, compressed.</returns>
    /// <exception cref="ArithmeticException">The double or the quotient is NaN.</exception>
    public static BFN operator /(BFN a, double b) => NormaliseAgain(a / Normalise(b, 0));

    /// <summary>The negation, in compressed form.</summary>
    /// <param name="value">The value negated.</param>
    /// <returns>−value, compressed: the compressed form of value with its sign turned.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN operator -(BFN value) => NormaliseAgain(new BFN(-value.coefficient, value.exponent));

    /// <summary>The value itself, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <returns>The compressed form of value.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN operator +(BFN value) => NormaliseAgain(value);

    /// <summary>One more, in compressed form.</summary>
    /// <param name="value">The value counted up.</param>
    /// <returns>value + 1, compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN operator ++(BFN value) => value + One;

    /// <summary>One less, in compressed form.</summary>
    /// <param name="value">The value counted down.</param>
    /// <returns>value − 1, compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN operator --(BFN value) => value - One;

    // A zero, subnormal, infinite or NaN result. Two finite operands, aligned, whose coefficients alone overflow:
    // compressed, their coefficients stay below 1000.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BFN UnusualSum(BFN a, BFN b, double sum, double sign)
    {
        if (double.IsInfinity(sum) && double.IsFinite(a.coefficient) && double.IsFinite(b.coefficient))
        {
            a.Compress();
            b.Compress();
            ToCommonExponent(ref a, ref b);
            sum = a.coefficient + (sign * b.coefficient);
        }
        return Normalise(sum, a.exponent);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BFN UnusualProduct(BFN a, BFN b, double product, long exponent)
    {
        if (!Widens(a.coefficient, b.coefficient))
        {
            return Normalise(product, exponent);
        }
        a.Compress();
        b.Compress();
        return Normalise(a.coefficient * b.coefficient, checked(a.exponent + b.exponent));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BFN UnusualQuotient(BFN a, BFN b, double quotient, long exponent)
    {
        if (!Widens(a.coefficient, b.coefficient))
        {
            return Normalise(quotient, exponent);
        }
        a.Compress();
        b.Compress();
        return Normalise(a.coefficient / b.coefficient, checked(a.exponent - b.exponent));
    }

    // Zeros and infinities give what the double rules say; only two finite, non-zero coefficients can leave the range.
    private static bool Widens(double ca, double cb)
    {
        return ca != 0 && cb != 0 && double.IsFinite(ca) && double.IsFinite(cb);
    }
}
