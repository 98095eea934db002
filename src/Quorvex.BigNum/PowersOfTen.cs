using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvex.BigNum;

/// <summary>Powers of ten with exactly the bits <see cref="Math.Pow"/> gives, looked up instead of computed.</summary>
internal static class PowersOfTen
{
    // Below 10^-324 the power rounds to zero, above 10^308 it is infinite.
    internal const int Min = -324;
    internal const int Max = 308;

    // Filled from Math.Pow itself: it is not correctly rounded at every n, and we must match it bit for bit.
    // One more entry, 10^(Max + 1), is infinite.
    private static readonly double[] table = Build();

    internal static double Of(long n)
    {
        return n is >= Min and <= Max ? InRange((int)n) : Math.Pow(10, n);
    }

    /// <summary>10^n for a non-negative difference of exponents, however large.</summary>
    /// <remarks>Past Max the index stops at the infinity stored after the table's last power.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double OfDifference(ulong n)
    {
        return InRange((nint)Math.Min(n, Max + 1));
    }

    /// <summary>10^n for n already known to lie in [Min, Max + 1], read without a bounds check.</summary>
    /// <remarks>Native-sized, so the index goes straight into the address with the table's offset folded in.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double InRange(nint n)
    {
        return Unsafe.Add(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), -Min), n);
    }

    private static double[] Build()
    {
        var powers = new double[Max - Min + 2];
        for (var n = Min; n <= Max + 1; n++)
        {
            powers[n - Min] = Math.Pow(10, n);
        }
        return powers;
    }
}
