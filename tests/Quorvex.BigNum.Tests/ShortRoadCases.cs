namespace Quorvex.BigNum.Tests;

/// <summary>The random and edge operands the short roads are held to the plain definition on.</summary>
internal static class ShortRoadCases
{
    public static readonly double[] Steps =
    [
        FloorLog10.HundredthStep, FloorLog10.TenthStep, FloorLog10.OneStep,
        FloorLog10.TenStep, FloorLog10.HundredStep, FloorLog10.ThousandStep,
    ];

    // Exponents where the range changes (0), the top and bottom of the 64-bit range, and the game's own.
    public static readonly long[] EdgeExponents =
        [-3, 0, 3, 3L << 60, (3L << 60) - 3, -(3L << 60), (-3L << 60) + 3, 1L << 62, (1L << 62) - 1, -(1L << 62), -(1L << 62) - 1,
            long.MaxValue - 1, long.MaxValue - 4, long.MinValue + 2, long.MinValue + 5];

    // Where the comparisons stop telling the order from the operands as they stand.
    private static readonly double[] PlainEdges = [Math.ScaleB(1, -7), Math.ScaleB(1, 10)];

    private static readonly int[] EstimateEdges = [-13, 470, -498, 249, -1022, 1023, -1074, -7, 10];

    /// <summary>
    /// Part <paramref name="part"/> of <paramref name="parts"/> of the <paramref name="count"/> cases drawn in order
    /// from one seed: the cases before it are drawn and dropped, so the parts together are exactly the whole run.
    /// </summary>
    public static IEnumerable<T> Slice<T>(int seed, int count, int part, int parts, Func<Random, int, T> draw)
    {
        var random = new Random(seed);
        var first = (int)((long)count * part / parts);
        var end = (int)((long)count * (part + 1) / parts);
        for (var i = 0; i < end; i++)
        {
            var drawn = draw(random, i);
            if (i >= first)
            {
                yield return drawn;
            }
        }
    }

    // Exponent a multiple of three, coefficient in its range or a little outside it, either sign.
    public static BFN CompressedLooking(Random random)
    {
        var exponent = random.Next(8) switch
        {
            0 => EdgeExponents[random.Next(EdgeExponents.Length)],
            _ => 3L * random.Next(-110, 110),
        };
        var lowest = exponent > 0 ? 0 : -2;
        var highest = exponent < 0 ? 1 : 3;
        var magnitude = random.Next(6) == 0
            ? Step(random.Next(4) == 0 ? PlainEdges[random.Next(2)] : Steps[random.Next(Steps.Length)], random.Next(-40, 41))
            : Math.Pow(10, lowest + ((highest - lowest) * random.NextDouble()));
        // Random low bits, so values that do not come out of a normalisation are tried too.
        magnitude = BitConverter.UInt64BitsToDouble((BitConverter.DoubleToUInt64Bits(magnitude) & ~0xFFFFFUL) | (uint)random.Next(1 << 20));
        return new BFN(random.Next(5) == 0 ? -magnitude : magnitude, exponent);
    }

    public static BFN Raw(Random random)
    {
        var coefficient = random.Next(20) == 0
            ? BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue))
            : (random.Next(5) == 0 ? -1 : 1) * Math.Pow(10, random.Next(-30, 330) * random.NextDouble());
        return new BFN(random.Next(10) == 0 ? 0.0 : coefficient, random.NextInt64(-400, 400));
    }

    // Partners near the first: the same value, a few ulps away, at the tolerance, a range apart, negated, far below.
    public static (BFN A, BFN B) Pair(Random random)
    {
        var a = random.Next(4) == 0 ? Raw(random) : CompressedLooking(random);
        var shift = random.Next(-8, 9);
        var b = random.Next(11) switch
        {
            // The same value or nearly, written at another exponent; or any value a few decades off.
            9 => new BFN(Step(a.coefficient * Math.Pow(10, shift), random.Next(-4, 5)), a.exponent - shift),
            10 => new BFN(CompressedLooking(random).coefficient, a.exponent + shift),
            0 => a,
            1 => new BFN(Step(a.coefficient, random.Next(-8, 9)), a.exponent),
            2 => new BFN(a.coefficient + (random.Next(-3, 4) * 0.5e-14), a.exponent),
            3 => new BFN(a.coefficient * 1000, a.exponent - 3),
            4 => new BFN(Step(a.coefficient / 1000, random.Next(-8, 9)), a.exponent + 3),
            5 => Negate(a),
            6 => new BFN(CompressedLooking(random).coefficient, a.exponent - (3 * random.Next(1, 12))),
            7 => Raw(random),
            _ => CompressedLooking(random),
        };
        return random.Next(2) == 0 ? (a, b) : (b, a);
    }

    // Around the edges of the magnitude estimate's rows and reach: binades -13 and 470 of negatives, the normal and
    // finite ends of positives, exponents at ±2^30, and negatives as compression leaves them (magnitudes roughly squared).
    public static BFN Estimated(Random random)
    {
        var magnitude = random.Next(5) switch
        {
            0 => Step(Math.ScaleB(1, EstimateEdges[random.Next(EstimateEdges.Length)]), random.Next(-3, 4)),
            1 => Math.Pow(10, random.Next(-330, 330) * random.NextDouble()),
            _ => Math.Pow(10, random.Next(-160, 160) * random.NextDouble()),
        };
        var exponent = random.Next(4) switch
        {
            0 => (random.Next(2) == 0 ? 1L << 30 : -(1L << 30)) + random.Next(-4, 5),
            1 => random.NextInt64(long.MinValue, long.MaxValue),
            _ => random.Next(-700, 700),
        };
        var value = new BFN(random.Next(3) == 0 ? -magnitude : magnitude, exponent);
        return random.Next(3) == 0 && Math.Abs(exponent) < 1000 ? PlainBfn.Again(value) : value;
    }

    // The same value at another exponent, where the coefficient can carry it.
    public static BFN Rewritten(Random random, BFN value)
    {
        var shift = random.Next(-320, 320);
        var coefficient = value.coefficient * Math.Pow(10, shift);
        return double.IsFinite(coefficient) && coefficient != 0 && Math.Abs(value.exponent) < (1L << 40)
            ? new BFN(coefficient, value.exponent - shift)
            : value;
    }

    public static BFN Negate(BFN value) => new(-value.coefficient, value.exponent);

    public static double Step(double value, int ulps)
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
