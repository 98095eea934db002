using Quorvex.Scenes;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// One level of the screen that takes the pointer and the keys: the main screen, or a dialog over it, each a panel
/// and everything inside it. Only the top shown layer gets input, so a dialog blocks what lies behind it.
/// </summary>
public sealed class Layer
{
    public Layer(string name, Panel panel, Rect bounds, Button? main, Button? close = null, bool modal = true)
    {
        Name = name;
        Panel = panel;
        Bounds = bounds;
        Main = main;
        Close = close;
        Modal = modal;
        var below = panel.Descendants().ToArray();
        Buttons = [.. below.OfType<Button>()];
        Fields = [.. below.OfType<TextField>()];
        Scrolls = [.. below.OfType<ScrollArea>()];
    }

    private Rect bounds;

    public string Name { get; }

    /// <summary>The panel that holds the layer and shows or hides it.</summary>
    public Panel Panel { get; }

    /// <summary>Whether the layer is a dialog over the main screen.</summary>
    public bool Modal { get; }

    /// <summary>Where the layer stands in the screen's arrangement; the scene moves it when the arrangement changes.</summary>
    public Rect Bounds
    {
        get => bounds;
        set
        {
            if (bounds != value)
            {
                bounds = value;
                Panel.Invalidate();
            }
        }
    }

    /// <summary>Every control of the layer's subtree, in drawing order.</summary>
    public Button[] Buttons { get; }

    /// <summary>The fields in Tab order.</summary>
    public TextField[] Fields { get; }

    public ScrollArea[] Scrolls { get; }

    /// <summary>The control Enter fires, when it shows.</summary>
    public Button? Main { get; }

    /// <summary>The control Escape fires: the dialog's close or done control; none where Escape counts toward quitting.</summary>
    public Button? Close { get; }

    public bool Shown => Panel.Shown;

    public override string ToString() => Name;
}
