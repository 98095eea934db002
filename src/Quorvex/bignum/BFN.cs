using System.Runtime.InteropServices;

namespace Quorvex.BigNum;

/// <summary>A coefficient times ten to a 64-bit exponent, for quantities far beyond the range of a double.</summary>
/// <remarks>Any coefficient and exponent may stand in a value; operations that need the compressed form normalise on the way in.</remarks>
[Serializable]
[StructLayout(LayoutKind.Sequential)]
public partial struct BFN
{
    public double coefficient;
    public long exponent;

    public BFN(double coefficient, long exponent)
    {
        this.coefficient = coefficient;
        this.exponent = exponent;
    }

    public static BFN Thousand => new(1.0, 3);

    public static BFN Million => new(1.0, 6);

    public static BFN Billion => new(1.0, 9);

    public static BFN Trillion => new(1.0, 12);

    public static explicit operator double(BFN value) => PowersOfTen.Of(value.exponent) * value.coefficient;

    public static explicit operator BFN(double value) => new(value, 0);
}
