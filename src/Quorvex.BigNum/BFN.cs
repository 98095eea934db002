#if NET
using System.Numerics;
#endif
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;

namespace Quorvex.BigNum;

/// <summary>A coefficient times ten to a 64-bit exponent, for quantities far beyond the range of a double.</summary>
/// <remarks>
/// Any coefficient and exponent may stand in a value; operations that need the compressed form normalise on the way in.
/// <see cref="Equals(BFN)"/>, <see cref="CompareTo(BFN)"/>, <see cref="GetHashCode"/> and the ordering operators are
/// exact on the compressed value; <c>==</c> and <c>!=</c> allow a tolerance of 1e-14 on the compressed coefficients.
/// </remarks>
[Serializable]
[StructLayout(LayoutKind.Sequential)]
[JsonConverter(typeof(BFNJsonConverter))]
public partial struct BFN : IComparable, IComparable<BFN>, IEquatable<BFN>, IFormattable
#if NET
    , ISpanFormattable, ISpanParsable<BFN>, IComparisonOperators<BFN, BFN, bool>, IUnaryNegationOperators<BFN, BFN>,
    IUnaryPlusOperators<BFN, BFN>, IIncrementOperators<BFN>, IDecrementOperators<BFN>, IAdditionOperators<BFN, BFN, BFN>,
    ISubtractionOperators<BFN, BFN, BFN>, IMultiplyOperators<BFN, BFN, BFN>, IDivisionOperators<BFN, BFN, BFN>,
    IAdditiveIdentity<BFN, BFN>, IMultiplicativeIdentity<BFN, BFN>
#endif
{
    /// <summary>The significant part: any double, compressed or not.</summary>
    public double coefficient;

    /// <summary>The power of ten the coefficient is multiplied by.</summary>
    public long exponent;

    /// <summary>The value <paramref name="coefficient"/> × 10^<paramref name="exponent"/>, stored as given.</summary>
    /// <param name="coefficient">The significant part, stored unchanged (NaN and infinities included).</param>
    /// <param name="exponent">The power of ten, stored unchanged.</param>
    public BFN(double coefficient, long exponent)
    {
        this.coefficient = coefficient;
        this.exponent = exponent;
    }

    /// <summary>0, in compressed form.</summary>
    /// <returns>(0, 0).</returns>
    public static BFN Zero => new(0.0, 0);

    /// <summary>1, in compressed form.</summary>
    /// <returns>(1, 0).</returns>
    public static BFN One => new(1.0, 0);

    /// <summary>10^3.</summary>
    /// <returns>(1, 3).</returns>
    public static BFN Thousand => new(1.0, 3);

    /// <summary>10^6.</summary>
    /// <returns>(1, 6).</returns>
    public static BFN Million => new(1.0, 6);

    /// <summary>10^9.</summary>
    /// <returns>(1, 9).</returns>
    public static BFN Billion => new(1.0, 9);

    /// <summary>10^12.</summary>
    /// <returns>(1, 12).</returns>
    public static BFN Trillion => new(1.0, 12);

#if NET
    /// <summary>The value that leaves another unchanged when added: <see cref="Zero"/>.</summary>
    /// <returns>(0, 0).</returns>
    static BFN IAdditiveIdentity<BFN, BFN>.AdditiveIdentity => Zero;

    /// <summary>The value that leaves another unchanged when multiplied: <see cref="One"/>.</summary>
    /// <returns>(1, 0).</returns>
    static BFN IMultiplicativeIdentity<BFN, BFN>.MultiplicativeIdentity => One;
#endif

    /// <summary>The nearest double: infinite beyond about 10^308, zero below about 10^-324.</summary>
    /// <param name="value">The value to convert; it is not normalised first.</param>
    /// <returns>10^exponent × coefficient in double arithmetic.</returns>
    public static explicit operator double(BFN value) => PowersOfTen.Of(value.exponent) * value.coefficient;

    /// <summary>The double as the coefficient, at exponent 0.</summary>
    /// <param name="value">The coefficient, stored unchanged.</param>
    /// <returns>(value, 0), not normalised.</returns>
    public static explicit operator BFN(double value) => new(value, 0);
}
