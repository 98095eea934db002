/*
 * Checks the two ways keyboard focus moves over a list of controls: Step wraps round at the ends,
 * Along stops there and returns null. Both pass over hidden controls and buttons without an
 * operation. The tests share one row of five controls, of which only a, d and e can take focus.
 */
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Scene;
using Quorvex.Scenes;

namespace Quorvex.Tests.Desktop;

/// <summary>Tab's and the arrows' steps over a row of controls, some hidden or without an operation.</summary>
public sealed class FocusOrderTests
{
    /// <summary>a, b (no operation), c (hidden), a field d, e.</summary>
    private static SceneObject[] Row()
    {
        var a = new Button("a", "A").Bind(() => { });
        var b = new Button("b", "B");
        var c = new Button("c", "C").Bind(() => { });
        c.Visible = false;
        // Takes focus without a bound operation, unlike a button.
        var d = new TextField("d");
        var e = new Button("e", "E").Bind(() => { });
        return [a, b, c, d, e];
    }

    /// <summary>
    /// A start that cannot take focus still counts as a position: from b, one step on skips the
    /// hidden c and lands on d; from c, one step back skips b and lands on a. With no start, 1
    /// gives the first and -1 the last.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "a")]
    [InlineData(null, -1, "e")]
    [InlineData("a", 1, "d")]
    [InlineData("d", 1, "e")]
    [InlineData("e", 1, "a")]
    [InlineData("a", -1, "e")]
    [InlineData("d", -1, "a")]
    [InlineData("b", 1, "d")]
    [InlineData("c", -1, "a")]
    public void Tab_steps_round_the_focusable_controls_in_order(string? from, int step, string to)
    {
        var row = Row();
        var current = from is null ? null : row.Single(o => o.Name == from);
        Assert.Equal(to, FocusOrder.Step(row, current, step)?.Name);
    }

    [Fact]
    public void Tab_finds_nothing_where_nothing_can_take_focus_and_starts_over_from_a_stranger()
    {
        var hidden = new Button("h", "H").Bind(() => { });
        hidden.Visible = false;
        Assert.Null(FocusOrder.Step([hidden, new Button("off", "Off")], null, 1));
        Assert.Null(FocusOrder.Step([], null, 1));
        Assert.Equal("a", FocusOrder.Step(Row(), new Button("elsewhere", "X"), 1)?.Name);
    }

    [Theory]
    [InlineData("a", 1, "d")]
    [InlineData("d", -1, "a")]
    [InlineData("e", 1, null)]
    [InlineData("a", -1, null)]
    public void The_arrows_move_along_a_group_and_stop_at_its_ends(string from, int step, string? to)
    {
        var row = Row();
        Assert.Equal(to, FocusOrder.Along(row, row.Single(o => o.Name == from), step)?.Name);
        // A control outside the row has no neighbours here, whereas Step starts over at a.
        Assert.Null(FocusOrder.Along(row, new Button("elsewhere", "X"), step));
    }
}
