/*
 * Pins down two different equalities on BFN. The operators == and != and the static Equals forgive
 * a small difference between compressed coefficients, while Equals(object), CompareTo and
 * GetHashCode work on the exact compressed value. The theories feed the same value in several
 * spellings, such as 1500e0 and 1.5e3, and the facts cover the tolerance's bound, foreign types
 * and NaN.
 */
namespace Quorvex.BigNum.Tests;

public class BfnEqualityTests
{
    [Theory]
    [InlineData(999.9999999999999, 0, 1.0, 3, true)]
    [InlineData(999.99999999999, 0, 1.0, 3, false)]
    [InlineData(1.0, 3, 1.00000000000001, 3, true)]
    [InlineData(1.0, 3, 1.0000000000001, 3, false)]
    [InlineData(0.30000000000000004, 0, 0.3, 0, true)]
    [InlineData(1500.0, 0, 1.5, 3, true)]
    [InlineData(5.0, 1, 50.0, 0, true)]
    [InlineData(0.0, 7, -0.0, 5, true)]
    [InlineData(1.0, 3, 1.0, 6, false)]
    [InlineData(-1234.0, 0, -1.234, 3, true)]
    [InlineData(-1234.0, 0, 1234.0, 0, false)]
    public void Compares_compressed_forms_within_the_tolerance(double ca, long ea, double cb, long eb, bool equal)
    {
        var a = new BFN(ca, ea);
        var b = new BFN(cb, eb);

        Assert.Equal(equal, BFN.Equals(a, b));
        Assert.Equal(equal, a == b);
        Assert.Equal(equal, b == a);
        Assert.Equal(!equal, a != b);
        // The tolerance is =='s alone: the object-level equality is the exact one.
        Assert.Equal(a.CompareTo(b) == 0, a.Equals((object)b));
    }

    [Theory]
    [InlineData(1.0, 0, -1024513581)]
    [InlineData(1000.0, 0, -1024513578)]
    [InlineData(1.0, 3, -1024513578)]
    [InlineData(1500.0, 0, -813225514)]
    [InlineData(1.5, 3, -813225514)]
    [InlineData(0.0, 7, 471804371)]
    [InlineData(-0.0, 5, 471804371)]
    // Equal within the tolerance, yet hashed from their own bits.
    [InlineData(0.30000000000000004, 0, 1740584152)]
    [InlineData(0.3, 0, 1623140819)]
    public void Hashes_the_compressed_bits(double coefficient, long exponent, int expected)
    {
        // The expected hashes are literals, so the hash must be the same in every process; one
        // built on HashCode.Combine, which is seeded per process, would fail. 1000e0 and 1e3 share
        // a hash because they compress to the same fields.
        Assert.Equal(expected, new BFN(coefficient, exponent).GetHashCode());
    }

    [Fact]
    public void Approx_is_an_absolute_tolerance_with_the_bound_included()
    {
        Assert.True(BFN.Approx(0, 1e-14));
        Assert.False(BFN.Approx(0, Math.BitIncrement(1e-14)));
        // Doubles near 5 lie about 8.9e-16 apart, so -5 - 1e-14 lands 11 steps away, about
        // 9.8e-15, just inside the bound.
        Assert.True(BFN.Approx(-5, -5 - 1e-14));
        Assert.False(BFN.Approx(double.NaN, double.NaN));
    }

    [Fact]
    public void Object_equality_is_false_for_nothing_and_for_other_types()
    {
        var thousand = new BFN(1, 3);

        Assert.False(thousand.Equals(null));
        Assert.False(thousand.Equals("1 Thousands"));
        Assert.False(thousand.Equals(1000.0));
        Assert.True(thousand.Equals((object)new BFN(1000, 0)));
        // A mixed collection asks its BFN about each other item while searching.
        Assert.Equal(1, new List<object> { thousand, "gold", 3 }.IndexOf("gold"));
    }

    [Fact]
    public void A_nan_coefficient_raises_in_every_comparison_that_normalises()
    {
        var nan = new BFN(double.NaN, 0);
        var one = new BFN(1, 0);

        // A plain double comparison with NaN quietly gives false; here it throws, whichever side
        // holds the NaN.
        Assert.Throws<ArithmeticException>(() => nan == one);
        Assert.Throws<ArithmeticException>(() => one != nan);
        Assert.Throws<ArithmeticException>(() => one.Equals((object)nan));
        Assert.Throws<ArithmeticException>(() => nan.GetHashCode());
    }
}
