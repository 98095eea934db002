using System.Runtime.InteropServices;

namespace Quorvex.BigNum;

/// <summary>A coefficient times ten to a 64-bit exponent, for quantities far beyond the range of a double.</summary>
/// <remarks>Any coefficient and exponent may stand in a value; operations that need the compressed form normalise on the way in.</remarks>
[Serializable]
[StructLayout(LayoutKind.Sequential)]
public partial struct BFN
{
    /// <summary>The significant part: any double, compressed or not.</summary>
    public double coefficient;

    /// <summary>The power of ten the coefficient is multiplied by.</summary>
    public long exponent;

    /// <summary>The value <paramref name="coefficient"/> × 10^<paramref name="exponent"/>, stored as given.</summary>
    public BFN(double coefficient, long exponent)
    {
        this.coefficient = coefficient;
        this.exponent = exponent;
    }

    /// <summary>10^3.</summary>
    public static BFN Thousand => new(1.0, 3);

    /// <summary>10^6.</summary>
    public static BFN Million => new(1.0, 6);

    /// <summary>10^9.</summary>
    public static BFN Billion => new(1.0, 9);

    /// <summary>10^12.</summary>
    public static BFN Trillion => new(1.0, 12);

    /// <summary>The nearest double: infinite beyond about 10^308, zero below about 10^-324.</summary>
    public static explicit operator double(BFN value) => PowersOfTen.Of(value.exponent) * value.coefficient;

    /// <summary>The double as the coefficient, at exponent 0.</summary>
    public static explicit operator BFN(double value) => new(value, 0);
}
