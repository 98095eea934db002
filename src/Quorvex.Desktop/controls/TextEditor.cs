using System.Globalization;
using System.Text;
using app;

namespace Quorvex.Desktop.Controls;

/// <summary>
/// Single-line text editing with no drawing: the text, a caret and a selection anchor. Both are UTF-16 indices that
/// stay on text-element boundaries, so a surrogate pair or a letter with its combining marks is never split, and the
/// text never grows past <see cref="MaxLength"/> units however much is typed or pasted.
/// </summary>
public sealed class TextEditor(int maxLength = TextEditor.DefaultMaxLength)
{
    public const int DefaultMaxLength = 256;

    public int MaxLength { get; } = maxLength > 0 ? maxLength : throw new ArgumentOutOfRangeException(nameof(maxLength));

    public string Text { get; private set; } = "";

    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    /// <summary>Replaces the whole text (cleaned and clamped like a paste) and puts the caret at its end.</summary>
    public void SetText(string? text)
    {
        Text = Clamp(SingleLineText.Clean(text), MaxLength);
        Caret = Anchor = Text.Length;
    }

    /// <summary>Inserts at the caret, replacing the selection; returns whether the text changed.</summary>
    public bool Insert(string? text)
    {
        var clean = SingleLineText.Clean(text);
        if (clean.Length == 0)
        {
            return false;
        }
        var start = SelectionStart;
        var end = SelectionEnd;
        var piece = Clamp(clean, MaxLength - (Text.Length - (end - start)));
        if (piece.Length == 0)
        {
            return false;
        }
        Text = string.Concat(Text.AsSpan(0, start), piece, Text.AsSpan(end));
        Caret = Anchor = SnapForward(start + piece.Length);
        return true;
    }

    /// <summary>Types one character as the window reports it; control characters and bidirectional controls are ignored.</summary>
    public bool Type(Rune rune) => !Rune.IsControl(rune) && Insert(rune.ToString());

    /// <summary>
    /// Deletes the selection if there is one; otherwise <paramref name="count"/> text elements after the caret
    /// (Delete) when positive, or before it (Backspace) when negative. Returns whether the text changed.
    /// </summary>
    public bool Delete(int count)
    {
        if (HasSelection)
        {
            RemoveRange(SelectionStart, SelectionEnd);
            return true;
        }
        var from = Caret;
        var to = Caret;
        for (var i = 0; i < count; i++)
        {
            to = NextBoundary(to);
        }
        for (var i = 0; i > count; i--)
        {
            from = PreviousBoundary(from);
        }
        if (from == to)
        {
            return false;
        }
        RemoveRange(from, to);
        return true;
    }

    public void MoveLeft(bool extend = false)
    {
        if (HasSelection && !extend)
        {
            Caret = Anchor = SelectionStart;
            return;
        }
        MoveCaret(PreviousBoundary(Caret), extend);
    }

    public void MoveRight(bool extend = false)
    {
        if (HasSelection && !extend)
        {
            Caret = Anchor = SelectionEnd;
            return;
        }
        MoveCaret(NextBoundary(Caret), extend);
    }

    public void MoveHome(bool extend = false) => MoveCaret(0, extend);

    public void MoveEnd(bool extend = false) => MoveCaret(Text.Length, extend);

    /// <summary>Puts the caret at the text-element boundary at or before <paramref name="index"/> (a click into the text).</summary>
    public void MoveTo(int index, bool extend = false) => MoveCaret(SnapBack(Math.Clamp(index, 0, Text.Length)), extend);

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>Removes the selection and returns it, or returns "" and changes nothing when nothing is selected.</summary>
    public string Cut()
    {
        if (!HasSelection)
        {
            return "";
        }
        var cut = SelectedText;
        RemoveRange(SelectionStart, SelectionEnd);
        return cut;
    }

    /// <summary>The longest start of <paramref name="text"/> of at most <paramref name="room"/> units that ends on a text-element boundary.</summary>
    public static string Clamp(string text, int room)
    {
        if (text.Length <= room)
        {
            return text;
        }
        var end = 0;
        while (end < text.Length)
        {
            var next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > room)
            {
                break;
            }
            end = next;
        }
        return text[..end];
    }

    private void MoveCaret(int index, bool extend)
    {
        Caret = index;
        if (!extend)
        {
            Anchor = index;
        }
    }

    private void RemoveRange(int from, int to)
    {
        Text = string.Concat(Text.AsSpan(0, from), Text.AsSpan(to));
        Caret = Anchor = SnapForward(from);
    }

    private int NextBoundary(int index) =>
        index >= Text.Length ? Text.Length : index + StringInfo.GetNextTextElementLength(Text, index);

    private int PreviousBoundary(int index)
    {
        var boundary = 0;
        while (boundary < index)
        {
            var next = NextBoundary(boundary);
            if (next >= index)
            {
                break;
            }
            boundary = next;
        }
        return boundary;
    }

    private int SnapBack(int index)
    {
        var boundary = 0;
        while (boundary < index)
        {
            var next = NextBoundary(boundary);
            if (next > index)
            {
                break;
            }
            boundary = next;
        }
        return boundary;
    }

    /// <summary>An edit can merge a new letter with a mark after it; keep the caret out of the merged element.</summary>
    private int SnapForward(int index)
    {
        var back = SnapBack(index);
        return back == index ? index : NextBoundary(back);
    }
}
