namespace Quorvex.BigNum;

public partial struct BFN
{
    // Strict and without tolerance, unlike equality.
    public static bool operator >(BFN a, BFN b)
    {
        Align(ref a, ref b);
        return a.coefficient > b.coefficient;
    }

    public static bool operator <(BFN a, BFN b)
    {
        Align(ref a, ref b);
        return a.coefficient < b.coefficient;
    }

    private static void Align(ref BFN a, ref BFN b)
    {
        a.Compress();
        b.Compress();
        // An infinity outranks every finite value whatever its exponent, so it is compared as it stands.
        if (double.IsFinite(a.coefficient) && double.IsFinite(b.coefficient))
        {
            ToCommonExponent(ref a, ref b);
        }
    }
}
