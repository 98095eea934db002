/*
 * Checks with random values that BFN's comparisons form one consistent order, which sorting and
 * hashed collections depend on. The generators mix ordinary values, awkward constants and near
 * neighbours, then build lists and triples from them. One property sorts lists in two ways, one
 * tests the ordering laws on triples using the less-than operator, and one holds every comparison
 * member against PlainBfn.Compare and against each other.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Quorvex.BigNum.Tests;

/// <summary>The order is a strict weak ordering over every value, and each comparison tells the same order.</summary>
public class BfnOrderPropertyTests
{
    // Zeros, infinities, subnormal and vanishing values, values far out and the same value written other ways.
    private static readonly Gen<BFN> Unusual = Gen.Elements(
        BFN.Zero, new BFN(-0.0, 7), new BFN(double.PositiveInfinity, 0), new BFN(double.NegativeInfinity, 12),
        new BFN(1, -400), new BFN(-1, -400), new BFN(1, -320), new BFN(double.Epsilon, 0), new BFN(-double.Epsilon, 3),
        new BFN(1, 9_000_000_000_000_000_000), new BFN(-5, -9_000_000_000_000_000_000), new BFN(1500, 0), new BFN(1.5, 3),
        new BFN(999.9999999999999, 0), new BFN(1, 3), new BFN(1.000000000000001, 3), new BFN(1e308, 0), new BFN(1, 308));

    /// <summary>
    /// Multiplying the coefficient by 10^shift and taking shift off the exponent keeps the value
    /// but for rounding: 1.5e3 with shift 2 becomes 150e1. The step of up to three ulps then makes
    /// it equal or barely different.
    /// </summary>
    private static readonly Gen<BFN> Any = Gen.Frequency(
        (3, BfnGenerators.Values.Generator),
        (2, Unusual),
        // Near neighbours of a value: the ones the estimates and the near comparison must not tell wrongly.
        (2, from value in BfnGenerators.Values.Generator
            from ulps in Gen.Choose(-3, 3)
            from shift in Gen.Choose(-2, 2)
            select new BFN(Step(value.coefficient, ulps) * Math.Pow(10, shift), value.exponent - shift)));

    private static readonly Arbitrary<BFN[]> Lists = Arb.From(Gen.ArrayOf(Any));

    /// <summary>
    /// Independent draws would seldom be equal, so a quarter of the time b repeats a, and likewise
    /// c repeats b. Without this the checks on equal values would hardly run.
    /// </summary>
    private static readonly Arbitrary<(BFN, BFN, BFN)> Triples = Arb.From(
        from a in Any
        from b in Gen.Frequency((3, Any), (1, Gen.Constant(a)))
        from c in Gen.Frequency((3, Any), (1, Gen.Constant(b)))
        select (a, b, c));

    [Property(MaxTest = 3_000)]
    public Property Sorting_with_less_than_or_with_sort_gives_an_ordered_list() => Prop.ForAll(Lists, values =>
    {
        var byOperator = values.ToList();
        byOperator.Sort((a, b) => a < b ? -1 : b < a ? 1 : 0);
        var bySort = values.ToList();
        bySort.Sort();

        foreach (var sorted in new[] { byOperator, bySort })
        {
            for (var i = 0; i < sorted.Count; i++)
            {
                // Compares all pairs, not just neighbours: if the order were not transitive, each
                // neighbouring pair could look right while distant ones were reversed.
                for (var j = i + 1; j < sorted.Count; j++)
                {
                    Assert.False(sorted[j] < sorted[i], $"{sorted[j].ToStringPrecise()} < {sorted[i].ToStringPrecise()} after it");
                }
            }
        }
        // List.Sort is not stable, so equal values such as 1500e0 and 1.5e3 may change places; the
        // lists are therefore matched by Equals, not by their fields.
        Assert.True(byOperator.Zip(bySort).All(pair => pair.First.Equals(pair.Second)));
    });

    [Property(MaxTest = 20_000)]
    public Property Less_than_is_a_strict_weak_ordering() => Prop.ForAll(Triples, triple =>
    {
        var (a, b, c) = triple;

        var copy = a;
        Assert.False(a < copy);
        Assert.False(a < b && b < a);
        if (a < b && b < c)
        {
            Assert.True(a < c);
        }
        // Neither smaller is the same value, and that sameness carries on.
        var abSame = !(a < b) && !(b < a);
        // Sameness is derived from less-than because the tolerant == does not carry over: 1
        // matches 1 + 0.8e-14, which matches 1 + 1.6e-14, yet the first and last differ by more
        // than 1e-14.
        var bcSame = !(b < c) && !(c < b);
        if (abSame && bcSame)
        {
            Assert.True(!(a < c) && !(c < a));
        }
        Assert.Equal(abSame, a.Equals(b));
    });

    [Property(MaxTest = 20_000)]
    public Property Every_comparison_tells_the_same_order() => Prop.ForAll(Triples, triple =>
    {
        var (a, b, _) = triple;
        var order = a.CompareTo(b);

        // Only the sign of a comparison result carries meaning, so both sides are reduced to it.
        Assert.Equal(Math.Sign(PlainBfn.Compare(a, b)), Math.Sign(order));
        Assert.Equal(-order, b.CompareTo(a));
        Assert.Equal(order < 0, a < b);
        Assert.Equal(order <= 0, a <= b);
        Assert.Equal(order > 0, a > b);
        Assert.Equal(order >= 0, a >= b);
        Assert.Equal(order == 0, a.Equals(b));
        Assert.Equal(order == 0, a.Equals((object)b));
        // This holds in one direction only: exactly equal values must share a hash and satisfy ==,
        // but == may also hold for values that order apart.
        if (order == 0)
        {
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
            Assert.True(a == b);
        }
    });

    /// <summary>
    /// Moves a double by the given number of representable neighbours, up for positive counts and
    /// down for negative ones. At most one of the loops runs, and 0 returns the value unchanged.
    /// </summary>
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
