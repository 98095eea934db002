using Quorvex.Scenes;
using System.Text;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Controls;

/// <summary>
/// An input field. It is a <see cref="Label"/>, so the game reads what was typed from its text; the editing itself is
/// the field's <see cref="TextEditor"/>, and the renderer only draws the two. Change the editor through the field, so
/// every edit, caret move and selection marks the picture changed.
/// </summary>
public sealed class TextField : Label
{
    public TextField(string name, string placeholder = "", int maxLength = TextEditor.DefaultMaxLength)
        : base(name)
    {
        Editor = new TextEditor(maxLength);
        Placeholder = placeholder;
    }

    private string placeholder = "";
    private Rect bounds;
    private bool focused;
    private float scroll;
    private float caretX;
    private bool caretLit = true;
    private int blinkActivity = -1;
    private double blinkSince;

    public TextEditor Editor { get; }

    /// <summary>The hint shown while the field is empty.</summary>
    public string Placeholder
    {
        get => placeholder;
        set => Set(ref placeholder, value ?? "");
    }

    public Rect Bounds
    {
        get => bounds;
        set => Set(ref bounds, value);
    }

    public bool Focused
    {
        get => focused;
        set => Set(ref focused, value);
    }

    /// <summary>The field's text as the scene last laid it out, in pixels of the current scale.</summary>
    public TextLayout Layout { get; } = new() { Style = TextStyle.Body };

    /// <summary>How many pixels of the text are scrolled out at the left, so the caret stays in view.</summary>
    public float Scroll
    {
        get => scroll;
        internal set => Set(ref scroll, value);
    }

    /// <summary>The caret's pixel x from the start of the text.</summary>
    public float CaretX
    {
        get => caretX;
        internal set => Set(ref caretX, value);
    }

    /// <summary>Whether the blinking caret is lit this frame; the scene's update keeps it.</summary>
    public bool CaretLit
    {
        get => caretLit;
        internal set => Set(ref caretLit, value);
    }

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

    /// <summary>Puts the caret at <paramref name="index"/>, as a click in the text does.</summary>
    public void MoveTo(int index)
    {
        Editor.MoveTo(index);
        Sync();
    }

    /// <summary>Puts the caret at the end with nothing selected, as leaving the field does.</summary>
    public void MoveEnd()
    {
        Editor.MoveEnd();
        Sync();
    }

    public void SelectAll()
    {
        Editor.SelectAll();
        Sync();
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

    /// <summary>The caret blinks about once a second and stays lit for a moment after every key.</summary>
    internal bool CaretOn(double now)
    {
        if (blinkActivity != Activity)
        {
            (blinkActivity, blinkSince) = (Activity, now);
        }
        return (now - blinkSince) % 1.06 < 0.6;
    }

    private void Sync()
    {
        base.Text = Editor.Text;
        Activity++;
        // The caret or the selection may have moved without the text changing.
        Invalidate();
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Invalidate();
        }
    }
}
