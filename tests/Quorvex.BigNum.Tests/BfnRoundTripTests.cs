/*
 * Covers how BFN turns into text and back: the "R" form, Parse and TryParse, the display formats,
 * TryFormat and JSON. Round trips are checked on the raw coefficient and exponent through
 * SameFields, because ordinary equality would let 1500e0 pass for 1.5e3. Many tests run inside a
 * CultureScope, since the "R" form and JSON must not change with the culture while display formats
 * must follow it. The remaining tests fix what is refused and with which exception.
 */
using System.Globalization;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Quorvex.BigNum.Tests;

/// <summary>The lossless text form, reading texts back, and JSON.</summary>
public class BfnRoundTripTests
{
    public static readonly TheoryData<string> Cultures = new() { "en-US", "de-DE", "fr-FR", "sv-SE", "ar-SA", "" };

    /// <summary>
    /// One value in five gets a coefficient from random bits, which can be NaN, infinite or
    /// subnormal, and an exponent at or near the ends of a long. The uint cast matters: a negative
    /// lower half would otherwise be sign-extended and overwrite the upper half with ones.
    /// </summary>
    private static readonly Arbitrary<BFN> AnyFields = Arb.From(Gen.Frequency(
        (4, BfnGenerators.Values.Generator),
        (1, from bits in Gen.Choose(int.MinValue, int.MaxValue).Two()
            from exponent in Gen.Elements(long.MaxValue, long.MinValue, long.MaxValue - 1, long.MinValue + 1, 0L, -1L)
            select new BFN(BitConverter.Int64BitsToDouble(((long)bits.Item1 << 32) | (uint)bits.Item2), exponent))));

    /// <summary>
    /// Places a BFN as a plain property, as a list element and as a dictionary key, since JSON
    /// writes keys as property names, apart from values.
    /// </summary>
    private sealed record Save(BFN Gold, List<BFN> Prices, Dictionary<BFN, string> Milestones);

    [Property(MaxTest = 5_000)]
    public Property The_round_trip_text_gives_back_the_same_fields_in_every_culture() => Prop.ForAll(AnyFields, value =>
    {
        // The text is written under each culture but read back without one or with the invariant
        // culture, so a decimal comma slipping into the "R" form would fail here.
        foreach (var name in new[] { "en-US", "de-DE", "fr-FR", "ar-SA", "" })
        {
            using var culture = new CultureScope(name);
            var text = value.ToString("R");

            SameFields(value, BFN.Parse(text));
            SameFields(value, BFN.Parse(text, CultureInfo.InvariantCulture));
            SameFields(value, BFN.Parse(value.ToStringPrecise()));
            Assert.True(BFN.TryParse(text.AsSpan(), out var fromSpan));
            SameFields(value, fromSpan);
        }
    });

    [Theory]
    [InlineData(1.5, 3, "1.5e3")]
    [InlineData(-2.5, -6, "-2.5e-6")]
    [InlineData(0.1, 3, "0.1e3")]
    [InlineData(1e20, 0, "1E+20e0")]
    [InlineData(1.0, long.MaxValue, "1e9223372036854775807")]
    [InlineData(-0.0, long.MinValue, "-0e-9223372036854775808")]
    [InlineData(double.PositiveInfinity, 0, "Infinitye0")]
    public void The_round_trip_text_is_the_shortest_coefficient_and_every_exponent_digit(double coefficient, long exponent, string expected)
    {
        using var culture = new CultureScope("de-DE");

        // The fields are written as they stand, not compressed, so 0.1e3 stays 0.1e3. A
        // coefficient of 1e20 has an exponent in its own shortest text, which gives "1E+20e0"; the
        // last e begins the BFN exponent.
        Assert.Equal(expected, new BFN(coefficient, exponent).ToString("R"));
        Assert.Equal(expected, $"{new BFN(coefficient, exponent):R}");
    }

    [Theory]
    [InlineData("1500", 1500.0, 0)]
    [InlineData(" 1.5e3 ", 1.5, 3)]
    [InlineData("1.500E+066", 1.5, 66)]
    [InlineData("15.00e63", 15.0, 63)]
    [InlineData("1.5 Thousands", 1.5, 3)]
    [InlineData("2 quintillion", 2.0, 18)]
    [InlineData("-3 Billionth", -3.0, -9)]
    [InlineData("1E+20e0", 1e20, 0)]
    [InlineData("-Infinity", double.NegativeInfinity, 0)]
    public void Parse_reads_every_form_BFN_writes(string text, double coefficient, long exponent)
    {
        // Parsing keeps the spelling of the text, so "15.00e63" becomes 15 and 63, not 1.5 and 64.
        // A scale word supplies the exponent: quintillion gives 18 and Billionth gives -9, and the
        // lower-case row shows that case is ignored there.
        SameFields(new BFN(coefficient, exponent), BFN.Parse(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("e3")]
    [InlineData("1.5e")]
    [InlineData("1,5e3")]
    [InlineData("1,500")]
    [InlineData("1.5 Zillions")]
    [InlineData("1.5e99999999999999999999")]
    [InlineData("one")]
    public void Parse_refuses_what_is_not_a_bfn_in_the_invariant_culture(string text)
    {
        // A failed TryParse must leave zero in the result. Parse reports each of these texts as a
        // FormatException, even the exponent too long for 64 bits, which is not an
        // OverflowException.
        Assert.False(BFN.TryParse(text, out var result));
        BfnAssert.Same(0, 0, result);
        Assert.Throws<FormatException>(() => BFN.Parse(text));
        Assert.False(BFN.TryParse((string?)null, out _));
        Assert.Throws<ArgumentNullException>(() => BFN.Parse(null!));
    }

    [Fact]
    public void Parse_with_a_culture_reads_that_culture_s_display_text()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");
        var swedish = CultureInfo.GetCultureInfo("sv-SE");

        SameFields(new BFN(1.5, 3), BFN.Parse("1,5 Thousands", german));
        // The text comes from ToString under the same culture, so whichever minus sign Swedish
        // uses has to be read back, both before the coefficient and for the negative exponent.
        SameFields(new BFN(-1.5, -66), BFN.Parse(new BFN(-1.5, -66).ToString(null, swedish), swedish));
        // A German display text is not silently read as a different number in the invariant culture.
        Assert.False(BFN.TryParse("1,5e3", out _));
    }

    /// <summary>
    /// Several rows need a carry after rounding: -9.9996e1000 with three decimals becomes -10.000
    /// and so -1.000E+1001, and 999.999e3 in ENG2 becomes 1000.00e3 and so 1.00e6. ENG keeps the
    /// exponent a multiple of 3, so 1.5e64 is written 15.00e63.
    /// </summary>
    [Theory]
    [InlineData(1234.5678, 0, "F2", "1234.57")]
    [InlineData(1.2345678, 3, "N0", "1,235")]
    [InlineData(1.5, 20, "N0", "150,000,000,000,000,000,000")]
    [InlineData(1.5, 5000, "F2", "1.50E+5000")]
    [InlineData(1, -400, "F2", "0.00")]
    [InlineData(1.5, 66, "E3", "1.500E+066")]
    [InlineData(-9.9996, 1000, "E3", "-1.000E+1001")]
    [InlineData(2.5, -9_000_000_000_000_000_000, "e2", "2.50e-9000000000000000000")]
    [InlineData(1.5, 64, "ENG2", "15.00e63")]
    [InlineData(999.999, 3, "ENG2", "1.00e6")]
    [InlineData(99.999, 0, "ENG1", "100.0e0")]
    [InlineData(-4.56, -5, "ENG", "-45.60e-6")]
    [InlineData(0.0, 5, "ENG0", "0e0")]
    [InlineData(1.23456, 66, "G3", "1.23e66")]
    [InlineData(1.5, 3, "G", "1.5 Thousands")]
    [InlineData(1.5, 3, null, "1.5 Thousands")]
    public void Display_formats_write_the_whole_value(double coefficient, long exponent, string? format, string expected)
    {
        var english = CultureInfo.GetCultureInfo("en-US");

        Assert.Equal(expected, new BFN(coefficient, exponent).ToString(format, english));
        // Composite formatting must agree with the direct call. A null format makes the item
        // "{0:}", which has to give the default text as well.
        Assert.Equal(expected, string.Format(english, "{0:" + format + "}", new BFN(coefficient, exponent)));
    }

    [Fact]
    public void Fixed_digits_beyond_a_double_write_every_digit()
    {
        // 1.5e400 is 15 followed by 399 zeros, and -1.2e310 is -12 followed by 309 zeros, or 103
        // groups of three. At exponent 5000 the fixed format switches to scientific text instead,
        // as the F2 row above shows.
        Assert.Equal("15" + new string('0', 399), new BFN(1.5, 400).ToString("F0", CultureInfo.InvariantCulture));
        Assert.Equal("-12" + string.Concat(Enumerable.Repeat(",000", 103)) + ".00", new BFN(-1.2, 310).ToString("N2", CultureInfo.GetCultureInfo("en-US")));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Interpolation_honours_the_format_in_every_culture(string name)
    {
        using var culture = new CultureScope(name);
        var price = new BFN(1234.5678, 0);

        // With exponent 0 the value is just its coefficient, so double's own formatting under the
        // same culture serves as the expected text.
        Assert.Equal(1234.5678.ToString("F2", CultureInfo.CurrentCulture), $"{price:F2}");
        Assert.Equal(1234.5678.ToString("N0", CultureInfo.CurrentCulture), $"{price:N0}");
    }

    [Theory]
    [InlineData("X")]
    [InlineData("D")]
    [InlineData("R2")]
    [InlineData("F100")]
    [InlineData("ENGX")]
    public void An_unknown_format_is_refused_rather_than_ignored(string format)
    {
        Assert.Throws<FormatException>(() => new BFN(1.5, 3).ToString(format, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Try_format_reports_a_span_too_short()
    {
        // "1.5e3" needs five characters, one more than this span holds. The call must then return
        // false and report 0 characters written, not throw.
        Span<char> small = stackalloc char[4];
        Span<char> enough = stackalloc char[32];

        Assert.False(new BFN(1.5, 3).TryFormat(small, out var none, "R", CultureInfo.InvariantCulture));
        Assert.Equal(0, none);
        Assert.True(new BFN(1.5, 3).TryFormat(enough, out var written, "R", CultureInfo.InvariantCulture));
        Assert.Equal("1.5e3", enough[..written].ToString());
    }

    [Fact]
    public void Json_writes_the_round_trip_text_and_reads_it_back_keys_included()
    {
        // German writes a decimal comma, so the expected JSON also proves that the converter
        // ignores the current culture.
        using var culture = new CultureScope("de-DE");
        var save = new Save(new BFN(1.5, 400), [new BFN(0.1, 3), new BFN(1, long.MaxValue)], new() { [new BFN(2, 6)] = "two million" });

        var json = JsonSerializer.Serialize(save);
        var read = JsonSerializer.Deserialize<Save>(json)!;

        Assert.Equal("""{"Gold":"1.5e400","Prices":["0.1e3","1e9223372036854775807"],"Milestones":{"2e6":"two million"}}""", json);
        SameFields(save.Gold, read.Gold);
        Assert.Equal(save.Prices, read.Prices);
        // The key was stored as 2e6 and is looked up as 2000e3; this works only because both
        // spellings hash alike and are exactly equal.
        Assert.Equal("two million", read.Milestones[new BFN(2000, 3)]);
    }

    [Fact]
    public void Json_reads_a_plain_number_and_refuses_other_tokens()
    {
        // A bare number becomes the coefficient with exponent 0. Every refusal must surface as a
        // JsonException, including a string that Parse would reject with a FormatException.
        SameFields(new BFN(1500, 0), JsonSerializer.Deserialize<BFN>("1500"));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<BFN>("true"));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<BFN>("\"lots\""));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<BFN>("""{"coefficient":1,"exponent":3}"""));
    }

    [Fact]
    public void The_compressed_form_is_left_out_by_serialisers_that_walk_properties()
    {
        // The compressed form is itself a BFN with its own compressed property, so a serialiser
        // that followed it would nest without end. Each of the two attributes is honoured by
        // different serialisers, so both must stay.
        var property = typeof(BFN).GetProperty(nameof(BFN.compressed))!;

        Assert.Single(property.GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), false));
        Assert.Single(property.GetCustomAttributes(typeof(System.Runtime.Serialization.IgnoreDataMemberAttribute), false));
    }

    private static void SameFields(BFN expected, BFN actual)
    {
        // NaN is unequal to itself, so it gets its own branch: any NaN coefficient matches any
        // other, whatever its bits, but the exponents must still agree.
        if (double.IsNaN(expected.coefficient))
        {
            Assert.True(double.IsNaN(actual.coefficient));
            Assert.Equal(expected.exponent, actual.exponent);
            return;
        }
        BfnAssert.Same(expected.coefficient, expected.exponent, actual);
    }
}
