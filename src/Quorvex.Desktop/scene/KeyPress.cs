namespace Quorvex.Desktop.Scene;

/// <summary>A key that went down (or repeated) in a frame, with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(UiKey Key, bool Shift = false, bool Ctrl = false);
