namespace Quorvex.Desktop;

/// <summary>How a control is drawn; the look never changes what it does.</summary>
public enum ButtonLook
{
    Primary,
    Secondary,
    Danger,
}
