using Quorvex.Scenes;
using System.Text;

namespace Quorvex.Desktop;

/// <summary>
/// An input field. It is a <see cref="Label"/>, so the game reads what was typed from its text; the editing itself is
/// the field's <see cref="TextEditor"/>, and the renderer only draws the two.
/// </summary>
public sealed class TextField : Label
{
    public TextField(string name, string placeholder = "", int maxLength = TextEditor.DefaultMaxLength)
        : base(name)
    {
        Editor = new TextEditor(maxLength);
        Placeholder = placeholder;
    }

    public TextEditor Editor { get; }

    /// <summary>The hint shown while the field is empty.</summary>
    public string Placeholder { get; set; }

    public Rect Bounds { get; set; }

    public bool Focused { get; set; }

    /// <summary>The field's text as the scene last laid it out, in pixels of the current scale.</summary>
    public TextLayout Layout { get; } = new() { Style = TextStyle.Body };

    /// <summary>How many pixels of the text are scrolled out at the left, so the caret stays in view.</summary>
    public float Scroll { get; internal set; }

    /// <summary>The caret's pixel x from the start of the text.</summary>
    public float CaretX { get; internal set; }

    internal (int Version, int Generation) LaidOut { get; set; } = (-1, -1);

    /// <summary>Rises on every key the field handled, so the caret can restart its blink after an edit or a move.</summary>
    public int Activity { get; private set; }

    /// <summary>Setting the text goes through the editor, so it is cleaned and clamped like a paste.</summary>
    public override string Text
    {
        get => base.Text;
        set
        {
            Editor.SetText(value);
            Sync();
        }
    }

    public void Type(Rune rune)
    {
        Editor.Type(rune);
        Sync();
    }

    /// <summary>Runs one editing key; <paramref name="extend"/> (Shift) grows the selection instead of moving the caret.</summary>
    public void Apply(EditCommand command, bool extend, IClipboard clipboard)
    {
        switch (command)
        {
            case EditCommand.Backspace:
                Editor.Delete(-1);
                break;
            case EditCommand.Delete:
                Editor.Delete(1);
                break;
            case EditCommand.Left:
                Editor.MoveLeft(extend);
                break;
            case EditCommand.Right:
                Editor.MoveRight(extend);
                break;
            case EditCommand.Home:
                Editor.MoveHome(extend);
                break;
            case EditCommand.End:
                Editor.MoveEnd(extend);
                break;
            case EditCommand.SelectAll:
                Editor.SelectAll();
                break;
            case EditCommand.Copy:
                if (Editor.HasSelection)
                {
                    clipboard.SetText(Editor.SelectedText);
                }
                break;
            case EditCommand.Cut:
                if (Editor.HasSelection)
                {
                    clipboard.SetText(Editor.Cut());
                }
                break;
            case EditCommand.Paste:
                Editor.Insert(clipboard.GetText());
                break;
        }
        Sync();
    }

    private void Sync()
    {
        base.Text = Editor.Text;
        Activity++;
    }
}
