using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Desktop;

/// <summary>
/// One level of the screen that takes the pointer and the keys: the main screen, or a dialog over it. Only the top
/// shown layer gets input, so a dialog blocks what lies behind it.
/// </summary>
public sealed class Layer(string name, Panel? panel, Rect bounds, Button[] buttons, TextField[] fields, ScrollArea[] scrolls, Button? main, Button? close = null)
{
    public string Name { get; } = name;

    /// <summary>The game's panel that shows or hides the layer; null for the main screen, which is always there.</summary>
    public Panel? Panel { get; } = panel;

    public Rect Bounds { get; } = bounds;

    public Button[] Buttons { get; } = buttons;

    /// <summary>The fields in Tab order.</summary>
    public TextField[] Fields { get; } = fields;

    public ScrollArea[] Scrolls { get; } = scrolls;

    /// <summary>The control Enter fires.</summary>
    public Button? Main { get; set; } = main;

    /// <summary>The control Escape fires: the dialog's close or done control; none where Escape counts toward quitting.</summary>
    public Button? Close { get; } = close;

    public bool Shown => Panel?.Visible ?? true;

    public override string ToString() => Name;
}
