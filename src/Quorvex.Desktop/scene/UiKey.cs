namespace Quorvex.Desktop.Scene;

/// <summary>The keys the scene reacts to, independent of the window library so tests can press them too.</summary>
public enum UiKey
{
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Up,
    Down,
    Space,
    A,
    C,
    X,
    V,
}
