using Raylib_cs;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Platform;

/// <summary>The system clipboard through the window; only usable on the window's thread while it is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => Raylib.GetClipboardText_();

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
