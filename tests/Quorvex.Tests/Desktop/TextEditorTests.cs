/*
 * Exercises the editor behind the game's text inputs without opening a window: the length limit,
 * caret moves, selection, deletion and the filtering of unwanted characters. Tests call one
 * editor's methods in turn and check its text, caret and return values, so the calls inside a test
 * depend on their order. Caret positions count UTF-16 units, while moves and deletes count whole
 * characters. The last test goes through TextField and its edit commands with an in-memory
 * clipboard.
 */
using Quorvex.Desktop.Controls;
using System.Text;
using Quorvex.Tests.Account;

namespace Quorvex.Tests.Desktop;

public sealed class TextEditorTests
{
    private static TextEditor With(string text, int maxLength = TextEditor.DefaultMaxLength)
    {
        // The limit is set before the text, and SetText leaves the caret after the last character,
        // where the tests that call Insert at once need it.
        var editor = new TextEditor(maxLength);
        editor.SetText(text);
        return editor;
    }

    [Fact]
    public void A_giant_paste_is_clamped_to_the_limit()
    {
        var editor = With("abc");
        // Insert answers whether the text changed: a paste cut short still gives true, while one
        // more letter at the limit gives false.
        Assert.True(editor.Insert(new string('x', 1_000_000)));
        Assert.Equal(TextEditor.DefaultMaxLength, editor.Text.Length);
        Assert.StartsWith("abc", editor.Text);
        Assert.Equal(editor.Text.Length, editor.Caret);
        Assert.False(editor.Insert("y"));
    }

    [Theory]
    [InlineData("abcd", 5, "\ud83d\ude00", "abcd")]
    [InlineData("abc", 5, "\ud83d\ude00", "abc\ud83d\ude00")]
    [InlineData("abc", 5, "xe\u0301", "abcx")]
    [InlineData("", 3, "ab\ud83d\ude00", "ab")]
    public void Clamping_never_splits_a_character(string start, int limit, string inserted, string expected)
    {
        // With limit 5, "abcd" has one unit left, too few for the two-unit emoji. "abc" has two: x
        // goes in, then e with its combining accent no longer fits and is dropped whole.
        var editor = With(start, limit);
        editor.Insert(inserted);
        Assert.Equal(expected, editor.Text);
    }

    [Fact]
    public void Moves_step_over_whole_characters()
    {
        var editor = With("a\ud83d\ude00e\u0301b");
        Assert.Equal(6, editor.Caret);
        // The emoji fills units 1 and 2, e with its accent 3 and 4, so the stops are 0, 1, 3, 5
        // and 6.
        int[] expected = [5, 3, 1, 0, 0];
        foreach (var caret in expected)
        {
            editor.MoveLeft();
            Assert.Equal(caret, editor.Caret);
        }
        editor.MoveRight();
        editor.MoveRight();
        Assert.Equal(3, editor.Caret);
        // Offset 2 lies inside the emoji, so the caret falls back to 1.
        editor.MoveTo(2);
        Assert.Equal(1, editor.Caret);
        editor.MoveEnd();
        Assert.Equal(6, editor.Caret);
        editor.MoveHome();
        Assert.Equal(0, editor.Caret);
    }

    [Theory]
    [InlineData("a\ud83d\ude00b", 3, -1, "ab", 1)]
    [InlineData("a\ud83d\ude00b", 1, 1, "ab", 1)]
    [InlineData("ae\u0301b", 3, -1, "ab", 1)]
    [InlineData("abcdef", 4, -3, "aef", 1)]
    [InlineData("abcdef", 1, 3, "aef", 1)]
    [InlineData("abc", 0, -1, "abc", 0)]
    [InlineData("abc", 3, 1, "abc", 3)]
    [InlineData("abc", 3, 0, "abc", 3)]
    public void Delete_removes_whole_characters_on_either_side(string text, int caret, int count, string expected, int caretAfter)
    {
        var editor = With(text);
        editor.MoveTo(caret);
        // Negative counts delete before the caret, positive ones after it: from 4 in "abcdef", -3
        // takes b, c and d and leaves the caret at 1. False means that nothing was removed.
        Assert.Equal(text != expected, editor.Delete(count));
        Assert.Equal(expected, editor.Text);
        Assert.Equal(caretAfter, editor.Caret);
    }

    [Fact]
    public void A_selection_is_replaced_deleted_collapsed_and_cut()
    {
        var editor = With("hello world");
        editor.MoveHome();
        for (var i = 0; i < 5; i++)
        {
            editor.MoveRight(extend: true);
        }
        Assert.Equal("hello", editor.SelectedText);
        editor.Insert("brave");
        Assert.Equal("brave world", editor.Text);
        Assert.False(editor.HasSelection);

        editor.SelectAll();
        // A plain move ends the selection at its near edge.
        editor.MoveLeft();
        Assert.Equal(0, editor.Caret);
        Assert.False(editor.HasSelection);

        editor.MoveEnd();
        editor.MoveHome(extend: true);
        Assert.Equal((0, 11), (editor.SelectionStart, editor.SelectionEnd));
        // With a selection, a count of -1 removes all eleven characters, not one.
        Assert.True(editor.Delete(-1));
        Assert.Equal("", editor.Text);

        editor.SetText("keep");
        // Without a selection, Cut gives an empty string and leaves the text alone.
        Assert.Equal("", editor.Cut());
        Assert.Equal("keep", editor.Text);
        editor.SelectAll();
        Assert.Equal("keep", editor.Cut());
        Assert.Equal("", editor.Text);
    }

    [Fact]
    public void Typing_takes_code_points_and_ignores_control_characters()
    {
        var editor = new TextEditor();
        Assert.True(editor.Type(new Rune(0x1F600)));
        Assert.True(editor.Type(new Rune('Ж')));
        Assert.False(editor.Type(new Rune('\b')));
        Assert.False(editor.Type(new Rune('\n')));
        Assert.Equal("\ud83d\ude00Ж", editor.Text);
        Assert.Equal(3, editor.Caret);
    }

    [Theory]
    [MemberData(nameof(SingleLineTextTests.BidiControls), MemberType = typeof(SingleLineTextTests))]
    public void Bidirectional_controls_are_neither_typed_nor_pasted(int code)
    {
        var control = char.ConvertFromUtf32(code);
        var editor = new TextEditor();

        Assert.False(editor.Type(new Rune(code)));
        // Nothing is left of the control once filtered, so Insert reports no change.
        Assert.False(editor.Insert(control));
        Assert.True(editor.Insert("ab" + control + "cd"));
        Assert.Equal("abcd", editor.Text);
        editor.SetText(control + "TQn9" + control);
        Assert.Equal("TQn9", editor.Text);
    }

    [Fact]
    public void The_field_reads_what_its_editor_holds_and_talks_to_the_clipboard()
    {
        var clipboard = new MemoryClipboard { Text = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE\n" };
        var field = new TextField("WalletID");
        var version = field.Version;
        field.Apply(EditCommand.Paste, false, clipboard);
        Assert.Equal("TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE", field.Text);
        Assert.True(field.Version > version);

        // Nothing is selected, so Copy must not touch the clipboard; its trailing line break,
        // which the paste dropped, shows that it is unchanged.
        field.Apply(EditCommand.Copy, false, clipboard);
        Assert.Equal("TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE\n", clipboard.Text);
        field.Apply(EditCommand.SelectAll, false, clipboard);
        field.Apply(EditCommand.Cut, false, clipboard);
        Assert.Equal("", field.Text);
        Assert.Equal("TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE", clipboard.Text);

        field.Text = "line one\nline two";
        Assert.Equal("line one line two", field.Text);
    }
}
