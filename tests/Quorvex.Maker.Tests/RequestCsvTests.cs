using Quorvex.Maker.Web;

namespace Quorvex.Maker.Tests;

/// <summary>Export cells: quoted as CSV wants, and a player's text never read by a spreadsheet as a formula.</summary>
public sealed class RequestCsvTests
{
    [Theory]
    [InlineData("ada@example.com", "\"ada@example.com\"")]
    [InlineData("say \"hi\", then\nleave", "\"say \"\"hi\"\", then\nleave\"")]
    [InlineData("=HYPERLINK(\"http://x\")", "\"'=HYPERLINK(\"\"http://x\"\")\"")]
    [InlineData("+1+1", "\"'+1+1\"")]
    [InlineData("-2", "\"'-2\"")]
    [InlineData("@SUM(A1)", "\"'@SUM(A1)\"")]
    [InlineData("", "\"\"")]
    public void A_cell_is_quoted_and_a_formula_start_is_defused(string value, string cell) =>
        Assert.Equal(cell, RequestCsv.Cell(value));
}
