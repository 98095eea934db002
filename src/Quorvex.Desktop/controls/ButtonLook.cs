namespace Quorvex.Desktop.Controls;

/// <summary>How a control is drawn; the look never changes what it does.</summary>
public enum ButtonLook
{
    Primary,
    Secondary,
    Danger,
}
