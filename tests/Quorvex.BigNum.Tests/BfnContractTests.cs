/*
 * Pins down how BFN behaves as an ordinary .NET value: its ordering, equality, hashing and
 * operators. The cases lean on the edges where a plain double gives out, such as 1e-400, sums
 * above 1e308, infinities and NaN. Two kinds of equality are in play: the == operator allows a
 * small tolerance, while Equals, which hashing relies on, does not. BfnAssert.Same is used where
 * the exact coefficient and exponent matter, and the operators where only the value does.
 */
namespace Quorvex.BigNum.Tests;

/// <summary>What a game's first ordinary uses ask of a number type: sorting, LINQ, dictionaries, the usual operators.</summary>
public class BfnContractTests
{
    /// <summary>
    /// Built with exponent 0; the tests below pair infinities with other exponents to show that the
    /// exponent plays no part in their value.
    /// </summary>
    private static readonly BFN PositiveInfinity = new(double.PositiveInfinity, 0);
    private static readonly BFN NegativeInfinity = new(double.NegativeInfinity, 0);

    [Fact]
    public void Lists_sort_and_linq_finds_the_largest_and_orders()
    {
        BFN[] values = [new(5, 6), new(-1, 400), new(1500, 0), BFN.Zero, new(1, -400), new(2, 3), new(-3, 0), PositiveInfinity];
        // Order goes by value, not by either field alone: 1500 with exponent 0 comes before 2 with
        // exponent 3, and -1e400 comes before -3.
        BFN[] expected = [new(-1, 400), new(-3, 0), BFN.Zero, new(1, -400), new(1500, 0), new(2, 3), new(5, 6), PositiveInfinity];

        var list = values.ToList();
        list.Sort();

        Assert.Equal(expected, list);
        Assert.Equal(expected, values.OrderBy(x => x));
        Assert.Equal(PositiveInfinity, values.Max());
        Assert.Equal(new BFN(-1, 400), values.Min());
    }

    [Fact]
    public void Dictionaries_and_sets_find_every_key_the_infinities_included()
    {
        var keys = new[] { PositiveInfinity, NegativeInfinity, BFN.Zero, new BFN(1.5, 3), new BFN(1, -400) };
        // Each key maps to its index, so positive infinity is 0, negative infinity 1, zero 2 and
        // 1.5e3 is 3.
        var prices = keys.Select((key, i) => (key, i)).ToDictionary(p => p.key, p => p.i);

        // The lookups use other exponents and a negative zero; a key whose hash or equality took
        // those into account would not be found, and the indexer would throw.
        Assert.Equal(0 + 1 + 2, prices[new BFN(double.PositiveInfinity, 12)] + prices[new BFN(double.NegativeInfinity, -3)] + prices[new BFN(-0.0, 9)]);
        // The same value written another way is the same key.
        Assert.Equal(3, prices[new BFN(1500, 0)]);
        // 0.01e-398 is 1e-400 written another way.
        Assert.Contains(new BFN(0.01, -398), new HashSet<BFN>(keys));
    }

    [Fact]
    public void Equal_infinities_are_equal_under_every_equality()
    {
        Assert.True(PositiveInfinity == new BFN(double.PositiveInfinity, 5));
        Assert.False(PositiveInfinity != new BFN(double.PositiveInfinity, -7));
        Assert.True(PositiveInfinity.Equals(PositiveInfinity));
        Assert.Equal(0, NegativeInfinity.CompareTo(NegativeInfinity));
        Assert.False(PositiveInfinity == NegativeInfinity);
        Assert.True(NegativeInfinity < PositiveInfinity);
    }

    /// <summary>
    /// A comparison made by converting to double would fail here: 1e-400 is below the smallest
    /// positive double and would become 0, equal to BFN.Zero.
    /// </summary>
    [Theory]
    [InlineData(1.0, -320)]
    [InlineData(1.0, -400)]
    [InlineData(5.0, -9_000_000_000_000_000_000)]
    [InlineData(double.Epsilon, 0)]
    public void The_tiniest_positive_values_sit_above_zero_and_their_negations_below(double coefficient, long exponent)
    {
        var tiny = new BFN(coefficient, exponent);
        var negative = new BFN(-coefficient, exponent);

        Assert.True(tiny > BFN.Zero);
        Assert.True(BFN.Zero < tiny);
        Assert.True(negative < BFN.Zero);
        Assert.False(tiny == BFN.Zero);
        Assert.Equal(1, tiny.CompareTo(BFN.Zero));
        Assert.Equal(-1, negative.CompareTo(BFN.Zero));
    }

    [Fact]
    public void A_list_sorted_with_less_than_comes_out_in_value_order()
    {
        var list = new List<BFN> { new(1, -400), BFN.Zero, new(-1, -400), new(1, -500) };

        // The comparison uses only the less-than operator, so two values count as equal when
        // neither is below the other; a wrong answer near zero would misplace an element.
        list.Sort((a, b) => a < b ? -1 : b < a ? 1 : 0);

        Assert.Equal([new BFN(-1, -400), BFN.Zero, new BFN(1, -500), new BFN(1, -400)], list);
    }

    [Theory]
    [InlineData('*', 52.272900000000007, 444)]
    [InlineData('/', 1.0, 0)]
    public void Two_converted_doubles_keep_the_range_of_a_bfn(char op, double coefficient, long exponent)
    {
        var x = (BFN)7.23e222;

        var result = op == '*' ? x * x : x / x;

        // The product is 7.23 * 7.23 = 52.2729 with exponent 222 + 222 = 444, far above the
        // largest double; the coefficient is expected as it falls out, not brought below 10.
        BfnAssert.Same(coefficient, exponent, result);
        // A plain double as the right operand must give the same result as a converted one.
        Assert.True(result == (op == '*' ? x * 7.23e222 : x / 7.23e222));
    }

    [Fact]
    public void Sums_products_and_quotients_of_converted_doubles_never_leave_the_range()
    {
        var big = (BFN)1e308;
        var small = (BFN)1e-300;

        // As doubles these would overflow to infinity or underflow to 0: 1e308 + 1e308 passes the
        // largest double, about 1.8e308, and 1e-300 squared is 1e-600.
        Assert.True(big + big == new BFN(2, 308));
        Assert.True((BFN)(-1e308) - big == new BFN(-2, 308));
        Assert.True(small * small == new BFN(1, -600));
        Assert.True(small / big == new BFN(1, -608));
        Assert.True(big / small == new BFN(1, 608));
    }

    [Fact]
    public void Comparison_operators_agree_with_compare_to()
    {
        var one = BFN.One;
        var thousand = new BFN(1000, 0);

        var alsoOne = new BFN(1, 0);

        Assert.True(one <= thousand && thousand >= one && one <= alsoOne && one >= alsoOne);
        Assert.False(thousand <= one || one >= thousand);
        Assert.True(new BFN(1, 3) <= thousand && new BFN(1, 3) >= thousand);
        // Null sorts before any value, as is usual in .NET, while an object of another type is
        // refused.
        Assert.Equal(1, one.CompareTo(null));
        Assert.Throws<ArgumentException>(() => one.CompareTo("1"));
        // Unlike double, where an ordered comparison with NaN is simply false, BFN throws,
        // whichever side the NaN is on.
        Assert.Throws<ArithmeticException>(() => new BFN(double.NaN, 0) <= one);
        Assert.Throws<ArithmeticException>(() => one >= new BFN(double.NaN, 0));
    }

    [Fact]
    public void Tolerance_equality_and_exact_equality_differ_only_within_the_tolerance()
    {
        var a = new BFN(1, 3);
        var b = new BFN(1.00000000000001, 3);

        // The two differ by about one part in 10^14, so == and < both hold for the same pair; code
        // that branches on them must choose which to ask first.
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a < b);
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Unary_operators_and_the_constants_give_compressed_values()
    {
        var value = new BFN(1500, 0);

        // Each result comes back compressed, 1500 as 1.5 with exponent 3, even from unary plus.
        // The order of these lines matters, since ++ leaves value at 1501 and -- brings it back to
        // 1500.
        BfnAssert.Same(-1.5, 3, -value);
        BfnAssert.Same(1.5, 3, +value);
        BfnAssert.Same(1.501, 3, ++value);
        BfnAssert.Same(1.5, 3, --value);
        BfnAssert.Same(0, 0, BFN.Zero);
        BfnAssert.Same(1, 0, BFN.One);
        // Same compares bits, so negating zero must give positive zero, not -0.
        BfnAssert.Same(0, 0, -BFN.Zero);
        Assert.Throws<ArithmeticException>(() => -new BFN(double.NaN, 0));
    }
}
