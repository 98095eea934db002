/*
 * Pins the exact text BFN produces: the display form with a name or exponent, the fallback name,
 * and the precise form with seventeen digits. Expected strings are written out by hand, so these
 * tests also hold the names that other tests take from BFN itself. Tests that compare text set the
 * culture through CultureScope first, because the display forms change with it.
 */
namespace Quorvex.BigNum.Tests;

public class BfnTextTests
{
    /// <summary>
    /// Listed by rising exponent in steps of three, with 0 left out, so 3 follows -3 directly. The
    /// order and the spelling, such as the singular Quintillion, are both compared.
    /// </summary>
    private static readonly string[] NamesFromMinusNineToSixtyThree =
    [
        "Billionth", "Millionth", "Thousandth", "Thousands", "Millions", "Billions", "Trillions", "Quadrillions",
        "Quintillion", "Sextillions", "Septillions", "Octillions", "Nonillions", "Decillions", "Undecillions",
        "Duodecillions", "Tredecillions", "Quattuordecillions", "Quindecillions", "Sexdecillions",
        "Septendecillions", "Octodecillions", "Novemdecillions", "Vigintillions",
    ];

    [Theory]
    [InlineData(1.5, 3, "1.5 Thousands")]
    [InlineData(2.0, 18, "2 Quintillion")]
    [InlineData(7.0, 63, "7 Vigintillions")]
    [InlineData(3.0, -9, "3 Billionth")]
    [InlineData(0.5, -3, "0.5 Thousandth")]
    // Exponent 0 needs nothing after the coefficient; any other unnamed exponent is written, never dropped.
    [InlineData(250.0, 0, "250")]
    [InlineData(5.0, 1, "5e1")]
    [InlineData(1.5, 66, "1.5e66")]
    [InlineData(-2.0, -12, "-2e-12")]
    [InlineData(1500.0, 0, "1500")]
    [InlineData(double.NaN, 3, "NaN Thousands")]
    public void ToString_prints_the_fields_as_they_stand(double coefficient, long exponent, string expected)
    {
        using var culture = new CultureScope("en-US");

        Assert.Equal(expected, new BFN(coefficient, exponent).ToString());
    }

    [Theory]
    [InlineData(66, false, "E66")]
    [InlineData(-4, false, "E-4")]
    [InlineData(0, false, "E0")]
    [InlineData(18, true, "Quintillion")]
    public void GetExponentName_falls_back_to_E_and_the_exponent(long exponent, bool found, string expected)
    {
        using var culture = new CultureScope("en-US");

        // The return value tells a real name from the fallback, and the text is filled in either
        // way. Exponent 0 gives E0 here, although ToString writes nothing for it.
        Assert.Equal(found, new BFN(1, exponent).GetExponentName(out var result));
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Names_exactly_the_multiples_of_three_from_minus_nine_to_sixty_three_except_zero()
    {
        var named = new List<string>();
        // Counting upwards collects the names in the table's order, and the margins on both sides
        // catch a name given outside the range.
        for (long exponent = -30; exponent <= 90; exponent++)
        {
            var name = new BFN(1, exponent).GetExponentName();
            var expectNamed = exponent is >= -9 and <= 63 && exponent != 0 && exponent % 3 == 0;
            Assert.Equal(expectNamed, name is not null);
            if (name is not null)
            {
                named.Add(name);
            }
        }

        Assert.Equal(NamesFromMinusNineToSixtyThree, named);
        // The lowest long is where negating or subtracting from the exponent would overflow, so a
        // lookup must reject it without wrapping into the table.
        Assert.Null(new BFN(1, long.MinValue).GetExponentName());
    }

    [Theory]
    [InlineData(1.5, 3, "1.5e3")]
    [InlineData(0.1, 3, "0.10000000000000001e3")]
    [InlineData(1e20, 0, "1E+20e0")]
    [InlineData(-2.5, -6, "-2.5e-6")]
    [InlineData(12.344999999999999, 3, "12.344999999999999e3")]
    [InlineData(1.0, long.MaxValue, "1e9223372036854775807")]
    [InlineData(-1.0, long.MinValue, "-1e-9223372036854775808")]
    public void ToStringPrecise_prints_the_coefficient_with_seventeen_digits_and_every_exponent_digit(double coefficient, long exponent, string expected)
    {
        using var culture = new CultureScope("en-US");

        // Seventeen significant digits are enough to read back the same double, hence
        // 0.10000000000000001 for 0.1. The exponent is written even when it is 0, so 1e20 gives
        // both its own E+20 and e0.
        Assert.Equal(expected, new BFN(coefficient, exponent).ToStringPrecise());
    }

    [Fact]
    public void Display_forms_follow_the_current_culture_and_the_precise_form_does_not()
    {
        // Swedish differs from the invariant form twice: a decimal comma, and U+2212 as the minus
        // sign instead of the ASCII hyphen.
        using var culture = new CultureScope("sv-SE");

        Assert.Equal("1,5 Thousands", new BFN(1.5, 3).ToString());
        Assert.Equal("1,5e\u221266", new BFN(1.5, -66).ToString());
        Assert.Equal("-2.5e-6", new BFN(-2.5, -6).ToStringPrecise());
        new BFN(1, -4).GetExponentName(out var fallback);
        Assert.Equal("E\u22124", fallback);
    }
}
