using FsCheck;
using FsCheck.Fluent;

namespace Quorvex.BigNum.Tests;

/// <summary>Finite, normal values: across every binade, in the game's own range, and where the logarithm rounds.</summary>
internal static class BfnGenerators
{
    private static readonly Gen<double> AnyBinade =
        from biased in Gen.Choose(1, 2046)
        from high in Gen.Choose(0, (1 << 26) - 1)
        from low in Gen.Choose(0, (1 << 26) - 1)
        select BitConverter.UInt64BitsToDouble(((ulong)(uint)biased << 52) | ((ulong)(uint)high << 26) | (uint)low);

    private static readonly Gen<double> GameRange =
        from power in Gen.Choose(-9, 62)
        from digits in Gen.Choose(1_000_000, 9_999_999)
        select digits / 1e6 * Math.Pow(10, power);

    // Math.Log10 rounds up to k for doubles up to a few hundred ulps below 10^k.
    private static readonly Gen<double> NearPowerOfTen =
        from power in Gen.Choose(-307, 308)
        from ulps in Gen.Choose(-700, 700)
        select Step(Math.Pow(10, power), ulps);

    private static readonly Gen<double> Magnitude = Gen.Frequency((2, AnyBinade), (2, GameRange), (1, NearPowerOfTen));

    public static readonly Gen<double> Finite =
        from magnitude in Magnitude
        from negative in Gen.Elements(false, true)
        select negative ? -magnitude : magnitude;

    private static readonly Gen<long> Exponent = Gen.Frequency(
        (3, Gen.Constant(0L)),
        (3, Gen.Choose(-400, 400).Select(e => (long)e)),
        (1, Gen.Choose(int.MinValue, int.MaxValue).Select(e => e * 1000L)));

    public static Arbitrary<BFN> Values { get; } = Arb.From(
        from coefficient in Finite
        from exponent in Exponent
        select new BFN(coefficient, exponent));

    // The second double is often a near neighbour, the same digits a few groups away, the negation or zero.
    public static Arbitrary<(double X, double Y)> DoublePairs { get; } = Arb.From(
        from x in Finite
        from y in Gen.Frequency(
            (3, Finite),
            (2, Gen.Choose(-40, 40).Select(ulps => Step(x, ulps))),
            (1, Gen.Choose(-6, 6).Select(power => x * Math.Pow(10, power))),
            (1, Gen.Constant(-x)),
            (1, Gen.Constant(0.0)))
        where y == 0 || double.IsNormal(y)
        select (x, y));

    private static double Step(double value, int ulps)
    {
        for (; ulps > 0; ulps--)
        {
            value = Math.BitIncrement(value);
        }
        for (; ulps < 0; ulps++)
        {
            value = Math.BitDecrement(value);
        }
        return value;
    }
}
