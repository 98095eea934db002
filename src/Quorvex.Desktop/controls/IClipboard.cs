namespace Quorvex.Desktop.Controls;

/// <summary>The system clipboard's text, behind an interface so tests and the window share the editing path.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
