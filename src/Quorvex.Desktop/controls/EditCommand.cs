namespace Quorvex.Desktop.Controls;

/// <summary>The editing keys a text field understands; the window maps its keys and chords onto them.</summary>
public enum EditCommand
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    SelectAll,
    Copy,
    Cut,
    Paste,
}
