/*
 * Checks how TextLayout turns a string into positioned glyphs and lines: wrapping at a width,
 * cutting to one fitted line or to a number of lines, and mapping between pixels and text indices.
 * Most tests build a layout through Laid and read lines back by taking glyph indices from
 * LineStart and LineEnd and turning them into text indices through Starts. Fixed 10 px glyphs make
 * the expected breaks countable by hand, while the real font covers punctuation, fallback glyphs
 * and uneven widths. The metrics are shared between tests, but each test builds its own layout.
 */
using Quorvex.Desktop.Render;
using Quorvex.Desktop.Text;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Desktop;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph, space included, 10 px wide: line widths read as glyph counts.</summary>
    private static readonly GlyphMetrics Tens = GlyphMetrics.Fixed(20, 10);

    /// <summary>
    /// Static and lazy, so the font file is read once, by the first test that needs it, and not at
    /// all when only fixed-width tests run.
    /// </summary>
    private static readonly Lazy<GlyphMetrics> Noto = new(() => FontFileMetrics.Read(SceneFonts.Regular, 17));

    /// <summary>
    /// A wrap or fit of 0 sets no limit: with wrap 0 only the text's own line breaks start a new
    /// line.
    /// </summary>
    private static TextLayout Laid(string text, GlyphMetrics metrics, float wrap = 0, float fit = 0)
    {
        var layout = new TextLayout();
        layout.Build(text, metrics, wrap, fit);
        return layout;
    }

    /// <summary>Each line's source text without the spaces that hang at its end.</summary>
    private static string[] LinesOf(TextLayout layout)
    {
        var lines = new string[layout.Lines];
        for (var i = 0; i < layout.Lines; i++)
        {
            // Starts is indexed by glyph and gives a position in the text, so the end of the last
            // line needs an entry one past the last glyph.
            var from = layout.Starts[layout.LineStart(i)];
            var to = layout.Starts[layout.LineEnd(i)];
            // Only spaces and carriage returns are trimmed, so a line range that took in its line
            // feed would fail the comparison.
            lines[i] = layout.Text[from..to].TrimEnd(' ', '\r');
        }
        return lines;
    }

    /// <summary>
    /// At 40 px a line holds four glyphs. In "ab cd" the d would end at 50 px, so the break falls
    /// back to the space; "abcdefghij" has no space and is cut after every fourth glyph.
    /// </summary>
    [Theory]
    [InlineData("ab cd", 40, new[] { "ab", "cd" })]
    // The word after the last space starts exactly at the margin: it moves down whole.
    [InlineData("abc d", 40, new[] { "abc", "d" })]
    [InlineData("abc defg hi", 40, new[] { "abc", "defg", "hi" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("ab abcdefghij", 40, new[] { "ab", "abcd", "efgh", "ij" })]
    [InlineData("ab\r\ncd", 0, new[] { "ab", "cd" })]
    [InlineData("ab\rcd\n", 0, new[] { "ab", "cd", "" })]
    [InlineData("a\n\nb", 40, new[] { "a", "", "b" })]
    [InlineData("ab      cd", 40, new[] { "ab", "cd" })]
    [InlineData("", 40, new[] { "" })]
    public void Lines_break_after_the_last_space_that_fits_and_long_words_where_they_overflow(string text, float wrap, string[] expected)
    {
        var layout = Laid(text, Tens, wrap);
        Assert.Equal(expected, LinesOf(layout));
        for (var line = 0; line < layout.Lines; line++)
        {
            // An empty line has no glyph of its own, so there is no X to check at its start.
            if (layout.LineEnd(line) > layout.LineStart(line))
            {
                Assert.Equal(0, layout.X[layout.LineStart(line)]);
            }
            Assert.True(wrap == 0 || layout.LineWidth(line) <= wrap, $"line {line} is {layout.LineWidth(line)} px wide");
        }
        // Empty lines count too: "a\n\nb" must be three line heights tall.
        Assert.Equal(expected.Length * Tens.LineHeight, layout.Height);
    }

    [Fact]
    public void Spaces_at_a_line_end_hang_past_the_edge_and_do_not_count_in_its_width()
    {
        // Seven glyphs would take 70 px, yet the five trailing spaces neither wrap nor widen the
        // line beyond the 20 px of "ab".
        var layout = Laid("ab     ", Tens, 40);
        Assert.Equal(1, layout.Lines);
        Assert.Equal(20, layout.Width);
    }

    [Fact]
    public void With_the_real_font_no_word_is_split_and_every_line_fits()
    {
        const string text = "Requests below 100 TRX are not accepted. Withdrawals are paid within 48 hours, thank you for your order and patience \u2013 \u201cthe team\u201d\u2026";
        var wrap = 230f;
        var layout = Laid(text, Noto.Value, wrap);
        var lines = LinesOf(layout);
        Assert.True(lines.Length > 3);
        // A word split across two lines would come back as two entries and break the equality.
        Assert.Equal(text.Split(' '), lines.SelectMany(l => l.Split(' ')));
        for (var line = 0; line < layout.Lines; line++)
        {
            Assert.True(layout.LineWidth(line) <= wrap);
        }
    }

    /// <summary>
    /// In 60 px five letters and the ellipsis fit. In 40 px "ab " and the ellipsis would fit as
    /// well, but the space before the ellipsis is dropped.
    /// </summary>
    [Theory]
    [InlineData("Maximilian", 60, "Maxim\u2026")]
    [InlineData("ab cdef", 40, "ab\u2026")]
    [InlineData("short", 60, "short")]
    public void A_line_too_long_for_its_room_keeps_its_start_and_ends_in_an_ellipsis(string text, float fit, string shown)
    {
        var layout = Laid(text, Tens, fit: fit);
        Assert.True(layout.Width <= fit);
        Assert.Equal(shown.EndsWith('\u2026'), layout.Ellipsised);
        // The ellipsis is the last glyph, and its Starts entry tells where the source text was
        // cut.
        var kept = layout.Ellipsised ? text[..layout.Starts[layout.Count - 1]] + "\u2026" : text;
        Assert.Equal(shown, kept);
    }

    /// <summary>
    /// A most of 0 sets no limit, and text that fills exactly the allowed lines gets no ellipsis.
    /// </summary>
    [Theory]
    [InlineData("ab cd ef gh", 2, new[] { "ab", "cd\u2026" })]
    // The last line gives up glyphs for the ellipsis, never leaving a space before it; a word longer than a line is cut inside it.
    [InlineData("abcd efgh ij", 2, new[] { "abcd", "efg\u2026" })]
    [InlineData("ab c defg", 1, new[] { "ab\u2026" })]
    [InlineData("abcdefghijkl", 2, new[] { "abcd", "efg\u2026" })]
    [InlineData("ab\ncd\nef", 2, new[] { "ab", "cd\u2026" })]
    [InlineData("ab cd", 1, new[] { "ab\u2026" })]
    [InlineData("ab cd ef", 3, new[] { "ab", "cd", "ef" })]
    [InlineData("ab cd ef", 0, new[] { "ab", "cd", "ef" })]
    public void A_wrapped_text_over_its_most_lines_keeps_them_and_ends_the_last_in_an_ellipsis(string text, int most, string[] shown)
    {
        var layout = new TextLayout();
        layout.Build(text, Tens, wrap: 40, most: most);
        var lines = new string[layout.Lines];
        for (var i = 0; i < layout.Lines; i++)
        {
            var from = layout.Starts[layout.LineStart(i)];
            var to = layout.Starts[layout.LineEnd(i)];
            var cut = layout.Ellipsised && i == layout.Lines - 1;
            // The cut line is read up to the ellipsis's own start, since its LineEnd lies beyond
            // the text that is still shown.
            lines[i] = layout.Text[from..(cut ? layout.Starts[layout.Count - 1] : to)].TrimEnd(' ', '\n') + (cut ? "\u2026" : "");
            Assert.True(layout.LineWidth(i) <= 40, $"line {i} is {layout.LineWidth(i)} px wide");
        }
        Assert.Equal(shown, lines);
        Assert.Equal(shown[^1].EndsWith('\u2026'), layout.Ellipsised);
    }

    [Theory]
    [InlineData("Price $ 0.31\nfrom the market", 1000, false)]
    [InlineData("Price $ 0.31\r\nfrom the market\rat 15:07", 1000, false)]
    [InlineData("Price $ 0.31\n\nfrom the market, answered at length by a service that wrote a whole paragraph", 300, true)]
    public void A_fitted_text_is_one_line_with_its_line_breaks_as_spaces(string text, float fit, bool cut)
    {
        var layout = Laid(text, FontFileMetrics.Read(SceneFonts.Regular, 16), fit: fit);
        Assert.Equal(1, layout.Lines);
        Assert.True(layout.Width <= fit);
        Assert.Equal(cut, layout.Ellipsised);
        // The pair "\r\n" must be replaced first: replacing '\r' and '\n' singly would give two
        // spaces and a wider line than the one space expected.
        var flat = Laid(text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\r', ' ').Replace('\n', ' '), FontFileMetrics.Read(SceneFonts.Regular, 16), fit: fit);
        Assert.Equal(flat.Width, layout.Width);
    }

    [Fact]
    public void A_long_name_with_the_real_font_is_cut_at_its_end()
    {
        var name = "Maximilian Alexander Friedrich Wilhelm Bartholomew von Habsburg-Lothringen";
        var layout = Laid(name, FontFileMetrics.Read(SceneFonts.Regular, 22), fit: 300);
        Assert.True(layout.Ellipsised);
        Assert.True(layout.Width <= 300);
        // The ellipsis glyph is compared across two sizes of one font file, so this relies on
        // glyph numbers not depending on size.
        Assert.Equal(Noto.Value.Ellipsis, layout.Glyphs[^1]);
        Assert.StartsWith(name[..layout.Starts[layout.Count - 1]], name, StringComparison.Ordinal);
        Assert.True(layout.Starts[layout.Count - 1] > 10);
    }

    [Fact]
    public void Rules_punctuation_has_glyphs_and_a_missing_character_shows_one_replacement()
    {
        var metrics = Noto.Value;
        var missing = "\u2013\u2014\u2018\u2019\u201C\u201D\u2026\u20AC\u00E9\u0161\u01B5\u03A9\u0416\u2122"
            .EnumerateRunes().Where(r => metrics.GlyphOf(r.Value) == metrics.Replacement).Select(r => $"U+{r.Value:X4}");
        Assert.Empty(missing);
        // Five UTF-16 units make four glyphs, because the surrogate pair is one character and gets
        // one replacement.
        var layout = Laid("a\u4E2D\U0001F600b", metrics);
        Assert.Equal(4, layout.Count);
        Assert.Equal([metrics.Replacement, metrics.Replacement], layout.Glyphs[1..3].ToArray());
        Assert.Equal(metrics.Space, metrics.GlyphOf('\u202F'));
    }

    [Fact]
    public void The_caret_index_comes_from_glyph_middles()
    {
        var layout = Laid("abc", Tens);
        // Glyph a spans 0 to 10 px, so 4 gives index 0 and 6 gives index 1; positions outside the
        // text clamp to 0 and 3.
        Assert.Equal([0, 0, 1, 1, 2, 3, 3], new[] { -5f, 4, 6, 14, 16, 26, 100 }.Select(layout.IndexAt));
        Assert.Equal(20, layout.XOf(2));
        var pair = Laid("a\U0001F600b", Tens);
        // The pair's glyph spans 10 to 20 px, so 16 is past its middle and the caret lands after
        // both of its units, at 1 + 2 = 3.
        Assert.Equal(3, pair.IndexAt(16));
    }

    [Fact]
    public void Laying_out_again_reuses_the_arrays()
    {
        var layout = new TextLayout();
        var text = string.Join(' ', Enumerable.Repeat("word", 5000));
        // This first build grows the arrays, so it must come before the measured one.
        layout.Build(text, Tens, 300);
        Assert.Equal(0, SteadyAllocation.Fewest(() => layout.Build(text, Tens, 300)));
        // A height far below the text gives the last line, and 2.5 line heights fall inside the
        // third, index 2.
        Assert.Equal(layout.Lines - 1, layout.LineAt(1e9f));
        Assert.Equal(2, layout.LineAt(2.5f * layout.LineHeight));
    }
}
