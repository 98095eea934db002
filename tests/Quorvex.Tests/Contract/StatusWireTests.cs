/*
 * Pins the JSON of a status answer by comparing what WithdrawalStatus.Write gives with literal
 * text, and by feeding Read both good and malformed answers. Read is also told which transaction
 * number was asked about, and gives back either an Answer or a Reason. The form of the number
 * itself is checked last, through MailForm.
 */
using System.Text;
using Quorvex.Contract;

namespace Quorvex.Tests.Contract;

/// <summary>The status answer as the maker's server writes it and the game reads it, spelled out.</summary>
public sealed class StatusWireTests
{
    private const string Txid = "394310581963529304";

    [Fact]
    public void The_path_and_the_answer_are_spelled_as_on_the_wire_and_read_back()
    {
        Assert.Equal("/quorvex/withdrawals/394310581963529304", WithdrawalStatus.PathFor(Txid));
        // The time goes out in UTC and whole seconds: 14:05:09.250 at +02:00 becomes 12:05:09Z.
        // The quarter second is lost, so the answer read back is compared with a new value and not
        // with settled.
        var settled = new DateTimeOffset(2026, 3, 1, 14, 5, 9, 250, TimeSpan.FromHours(2));
        var json = WithdrawalStatus.Write(Txid, WithdrawalStatus.Rejected, "Looks \"automated\" · ü\n<b>", settled);
        // Quotes, angle brackets and letters beyond ASCII are escaped, so a different JSON encoder
        // would break this literal even if the answer still read back the same.
        Assert.Equal("{\"txid\":\"394310581963529304\",\"state\":\"rejected\",\"note\":\"Looks \\u0022automated\\u0022 \\u00B7 \\u00FC\\n\\u003Cb\\u003E\",\"settled\":\"2026-03-01T12:05:09Z\"}", json);
        Assert.Equal(new WithdrawalStatusAnswer(Txid, "rejected", "Looks \"automated\" · ü\n<b>", new DateTimeOffset(2026, 3, 1, 12, 5, 9, TimeSpan.Zero)),
            WithdrawalStatus.Read(json, Txid).Answer);
        Assert.Equal("{\"txid\":\"394310581963529304\",\"state\":\"waiting\",\"note\":\"\",\"settled\":null}", WithdrawalStatus.Write(Txid, WithdrawalStatus.Waiting, "", null));
    }

    [Fact]
    public void A_note_at_its_limit_every_unit_escaped_fits_the_answer_cap()
    {
        // U+2028 is escaped to six bytes for a single unit, which makes this a worst case for
        // size. With a cap below it, the game could refuse an answer whose note is within its
        // limit.
        var json = WithdrawalStatus.Write(Txid, WithdrawalStatus.Paid, new string('\u2028', WithdrawalStatus.MaxNoteLength), DateTimeOffset.UnixEpoch);
        Assert.True(Encoding.UTF8.GetByteCount(json) <= WithdrawalStatus.MaxAnswerBytes, $"{json.Length} bytes");
        Assert.NotNull(WithdrawalStatus.Read(json, Txid).Answer);
    }

    /// <summary>
    /// A number that differs only in its last digit must not pass for the one asked about. The
    /// settled member may be null but not absent, and its time must be in UTC: +02:00 is refused
    /// although it names a real instant.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "not JSON", "<html>" },
        { "a list", "[]" },
        { "another request", """{"txid":"394310581963529305","state":"paid","note":"","settled":null}""" },
        { "no txid", """{"state":"paid","note":"","settled":null}""" },
        { "txid as a number", """{"txid":394310581963529304,"state":"paid","note":"","settled":null}""" },
        { "unknown state", """{"txid":"394310581963529304","state":"new","note":"","settled":null}""" },
        { "state in capitals", """{"txid":"394310581963529304","state":"PAID","note":"","settled":null}""" },
        { "no note", """{"txid":"394310581963529304","state":"paid","settled":null}""" },
        { "note too long", $$"""{"txid":"394310581963529304","state":"paid","note":"{{new string('x', WithdrawalStatus.MaxNoteLength + 1)}}","settled":null}""" },
        { "no settled member", """{"txid":"394310581963529304","state":"paid","note":""}""" },
        { "settled not a time", """{"txid":"394310581963529304","state":"paid","note":"","settled":"yesterday"}""" },
        { "settled with an offset", """{"txid":"394310581963529304","state":"paid","note":"","settled":"2026-03-01T12:05:09+02:00"}""" },
        { "settled as a number", """{"txid":"394310581963529304","state":"paid","note":"","settled":1772366709}""" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void An_answer_off_the_contract_is_refused_with_a_reason(string why, string json)
    {
        var read = WithdrawalStatus.Read(json, Txid);
        Assert.True(read.Answer is null, why);
        Assert.False(string.IsNullOrEmpty(read.Reason), why);
    }

    /// <summary>
    /// Each half runs from 100000000 to 999999998, so a half of 999999999 or one with a leading
    /// zero is refused. The whole must be 18 digits, and ASCII ones: the row with full-width digits
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("394310581963529304", true)]
    [InlineData("100000000100000000", true)]
    [InlineData("999999998999999998", true)]
    [InlineData("999999999100000000", false)]
    [InlineData("012345678912345678", false)]
    [InlineData("39431058196352930", false)]
    [InlineData("3943105819635293041", false)]
    [InlineData("39431058196352930x", false)]
    [InlineData("３９４310581963529304", false)]
    [InlineData("", false)]
    public void A_transaction_number_is_two_halves_as_the_game_draws_them(string text, bool taken) =>
        Assert.Equal(taken, MailForm.IsTransactionNumber(text));
}
