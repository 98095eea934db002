namespace Quorvex.Desktop.Scene;

/// <summary>What the pointer is over, for the window to pick its cursor.</summary>
public enum Hover
{
    Nothing,
    Control,
    Field,
}
