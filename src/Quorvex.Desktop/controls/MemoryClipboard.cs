namespace Quorvex.Desktop.Controls;

/// <summary>A clipboard that lives in memory, for tests and for running without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => Text;

    public void SetText(string text) => Text = text;
}
