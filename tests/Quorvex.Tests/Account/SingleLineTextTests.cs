using app;

namespace Quorvex.Tests.Account;

public sealed class SingleLineTextTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE\r\n", "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE")]
    [InlineData("\n\r\nfirst\r\n\r\nsecond\rthird\u2028fourth\n", "first second third fourth")]
    [InlineData("tab\there", "tab here")]
    [InlineData("a\u0000b\u0007c\u001bd\u007fe", "abcde")]
    [InlineData("emoji \ud83d\ude00 kept", "emoji \ud83d\ude00 kept")]
    public void Outside_text_is_made_single_line(string? pasted, string expected) =>
        Assert.Equal(expected, SingleLineText.Clean(pasted));

    [Fact]
    public void Unpaired_surrogates_are_dropped()
    {
        // Built at run time: attribute data cannot carry a lone surrogate.
        var pasted = "lone " + (char)0xD800 + " high, lone " + (char)0xDC00 + " low, pair " + (char)0xD83D + (char)0xDE00;
        Assert.Equal("lone  high, lone  low, pair \ud83d\ude00", SingleLineText.Clean(pasted));
    }

    /// <summary>The marks, embeddings, overrides and isolates, each of which could make a text show otherwise than it reads.</summary>
    public static TheoryData<int> BidiControls => [0x061C, 0x200E, 0x200F, 0x202A, 0x202B, 0x202C, 0x202D, 0x202E, 0x2066, 0x2067, 0x2068, 0x2069];

    [Theory]
    [MemberData(nameof(BidiControls))]
    public void Each_bidirectional_control_is_dropped(int code)
    {
        var control = char.ConvertFromUtf32(code);

        Assert.Equal("abc", SingleLineText.Clean(control + "a" + control + "bc" + control));
    }

    [Fact]
    public void Other_format_characters_carry_meaning_and_stay()
    {
        // Joiners in an emoji and in Persian, a soft hyphen.
        const string text = "\ud83d\udc69\u200D\ud83d\udcbb \u0645\u200C\u06CC sof\u00ADt";

        Assert.Equal(text, SingleLineText.Clean(text));
    }
}
