/*
 * Compares the constants of the mail form and the text paths with literals, and checks which
 * values the form takes. A field's Problem gives null for a good value or else a reason, and Takes
 * gives the same verdict as a bool; MailForm.Read judges a whole form and yields a Form or a
 * Reason. The wallet field stands for the ordinary fields, and the summary is tested apart because
 * it may hold line breaks and tabs.
 */
using Quorvex.Contract;

namespace Quorvex.Tests.Contract;

/// <summary>
/// The wire as games and servers already in the field speak it. Every other test reads the contract's names; this one
/// spells them out, so a change to the contract is a change to the wire that someone meant.
/// </summary>
public sealed class WireTests
{
    [Fact]
    public void The_paths_fields_order_limits_and_summary_are_those_in_the_field()
    {
        Assert.Equal("/quorvex/rules.txt", TextPaths.Rules);
        Assert.Equal("/quorvex/wdinfo.txt", TextPaths.WithdrawalInfo);
        Assert.Equal("/maildravix/mail.php", MailForm.Path);
        // The list is compared in order, so moving a field fails here just as renaming it or
        // changing its limit does.
        Assert.Equal([("apps", 254), ("uid", 128), ("coins", 32), ("address", 256), ("miner", 1024)], MailForm.Fields.Select(f => (f.Name, f.MaxLength)));
        Assert.Equal("Velmora Finance # Quorvex by Velmora", MailForm.SenderText);
        Assert.Equal("150 TRX", MailForm.AmountText(150));
        Assert.Equal("SN: TXID #123456789987654321", MailForm.SummaryHead(123456789, 987654321));
        Assert.Equal("<br>", MailForm.LineBreak);
        Assert.Equal(16 * 1024, MailForm.MaxBodyBytes);
    }

    [Fact]
    public async Task Five_fields_at_their_limits_every_unit_percent_encoded_fit_the_body_cap()
    {
        // A unit of the Basic Multilingual Plane above U+07FF takes three bytes of UTF-8, each written %XX.
        var fields = MailForm.Fields.Select(f => KeyValuePair.Create(f.Name, new string('€', f.MaxLength)));
        // The limits add up to 1,694 units, and '€' becomes the nine characters %E2%82%AC, so the
        // values take 15,246. With 24 for the names and 9 for the separators, the body is 15,279
        // of the 16,384 allowed. A surrogate pair costs 12 for two units, so it is no worse.
        var body = await new FormUrlEncodedContent(fields).ReadAsStringAsync();
        Assert.True(body.Length <= MailForm.MaxBodyBytes, $"{body.Length} bytes");
    }

    /// <summary>
    /// A null problem means the value is taken. Length is inclusive, 256 passing and 257 failing.
    /// Blank wins over control characters, so " \t " is reported as empty although it holds a tab.
    /// </summary>
    public static TheoryData<string, string?> Values => new()
    {
        { "a", null },
        { "ünïcødé \U0001F600 ok", null },
        { "line\nbreak", "field \"address\" holds control characters" },
        { "carriage\rreturn", "field \"address\" holds control characters" },
        { "tab\there", "field \"address\" holds control characters" },
        { "line\u2028separator", "field \"address\" holds control characters" },
        { "next\u0085line", "field \"address\" holds control characters" },
        { "", "field \"address\" is empty" },
        { " \t ", "field \"address\" is empty" },
        { new string('w', 256), null },
        { new string('w', 257), "field \"address\" is longer than 256 characters" },
        { "bell\u0007", "field \"address\" holds control characters" },
    };

    [Fact]
    public void Half_a_surrogate_pair_is_refused_as_UTF_8_cannot_carry_it()
    {
        // Not theory rows: the test runner turns a lone surrogate in its data into U+FFFD.
        foreach (var value in new[] { "half \uD83D pair", "low \uDE00 first", "ends high \uD83D" })
        {
            Assert.Equal("field \"address\" holds half of a surrogate pair", MailForm.Wallet.Problem(value));
        }
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_refuses_blank_too_long_control_and_half_pairs(string value, string? problem)
    {
        Assert.Equal(problem, MailForm.Wallet.Problem(value));
        Assert.Equal(problem is null, MailForm.Wallet.Takes(value));
    }

    [Theory]
    [InlineData("SN: TXID #123456789987654321<br>M1: 0\nBuy: 0\r\n\tcoins", null)]
    [InlineData("SN: TXID #123456789987654321\u0000", "field \"miner\" holds control characters")]
    [InlineData("SN: TXID #123456789987654321\u2029", "field \"miner\" holds control characters")]
    public void Only_the_summary_may_hold_line_breaks_and_tabs(string summary, string? problem)
    {
        Assert.Equal(problem, MailForm.Summary.Problem(summary));
        // The other fields refuse a line break, so the exception stays with the summary alone.
        Assert.All(MailForm.Fields.Where(f => f != MailForm.Summary), f => Assert.False(f.Takes("a\nb")));
    }

    /// <summary>
    /// The 32 characters include " TRX", which leaves 28 for the number, and the row beyond that
    /// fails although its value is 150. Leading zeros, a leading space and a plus sign are taken
    /// and still give 150.
    /// </summary>
    [Theory]
    [InlineData("150 TRX", 150, null)]
    [InlineData("000000000000000000000000150 TRX", 150, null)]
    [InlineData(" +150 TRX", 150, null)]
    [InlineData("0000000000000000000000000000150 TRX", 0, "field \"coins\" is longer than 32 characters")]
    [InlineData("99 TRX", 0, "the amount 99 is outside 100 to 200 TRX")]
    [InlineData("150", 0, "field \"coins\" is not a whole amount followed by \" TRX\"")]
    public void The_amount_is_digits_and_the_unit_within_the_limits(string coins, int amount, string? reason)
    {
        var read = MailForm.Read(
        [
            new("apps", "ada@example.com"), new("uid", "x"), new("coins", coins), new("address", "T"), new("miner", "SN: TXID #123456789987654321"),
        ]);
        Assert.Equal(reason, read.Reason);
        // A refused form is null and counts as 0, the amount given in the failing rows. The other
        // four fields are valid, so coins alone decides.
        Assert.Equal(amount, read.Form?.Amount ?? 0);
    }
}
