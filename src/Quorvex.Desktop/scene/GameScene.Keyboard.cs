using Quorvex.Scenes;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// Every control by keyboard: Tab and Shift+Tab step through the top layer's controls in reading order (the header,
/// the bar, then the panel; a dialog's own alone while it is open), Enter or Space presses the control the keyboard
/// stands on, and the arrows move along the bar, the shop's tabs and its list. A field keeps its caret as before; a
/// control holds the keyboard with its ring, drawn once the keyboard moved it, until the pointer presses.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>What each layer's keyboard stood on when a dialog covered it, given back when it closes.</summary>
    private readonly Dictionary<Layer, SceneObject> coveredFocus = [];
    private Button? keyButton;
    private bool focusRingShown;

    /// <summary>The control or field the keyboard stands on, if any.</summary>
    public SceneObject? KeyFocus => (SceneObject?)Focus ?? keyButton;

    /// <summary>Whether the focus ring is drawn: from the first Tab or arrow until the pointer presses.</summary>
    public bool FocusRingShown
    {
        get => focusRingShown;
        private set
        {
            if (focusRingShown != value)
            {
                focusRingShown = value;
                Root.Invalidate(still: false);
            }
        }
    }

    /// <summary>
    /// The controls and fields of <paramref name="layer"/> in the order Tab visits them: the place table's reading
    /// order, with the bar (or rail) after the header and before the panel it switches.
    /// </summary>
    public List<SceneObject> FocusOrderOf(Layer layer)
    {
        var reading = Places.Table.ReadingOrder(layer).ToList();
        if (!ReferenceEquals(layer, MainLayer))
        {
            return reading;
        }
        var order = new List<SceneObject>(reading.Count) { SignInOpen };
        order.AddRange(Nav);
        order.AddRange(reading.Where(o => !ReferenceEquals(o, SignInOpen) && Array.IndexOf(Nav, o) < 0));
        return order;
    }

    /// <summary>Tab: the next (or previous) control or field of the layer; a field so reached has its text selected.</summary>
    private void StepFocus(Layer layer, int step)
    {
        if (FocusOrder.Step(FocusOrderOf(layer), KeyFocus, step) is { } next)
        {
            FocusOn(next);
            (next as TextField)?.SelectAll();
        }
    }

    /// <summary>An arrow on a control: along the bar, the shop's two tabs or its list of offers; false when it moves nothing.</summary>
    private bool Arrow(UiKey key)
    {
        if (keyButton is not { } at)
        {
            return false;
        }
        var step = key is UiKey.Left or UiKey.Up ? -1 : 1;
        SceneObject[]? group = null;
        if (Array.IndexOf(Nav, at) >= 0)
        {
            group = Nav;
        }
        else if (key is UiKey.Left or UiKey.Right && (ReferenceEquals(at, MinersTab) || ReferenceEquals(at, CoinsTab)))
        {
            group = [MinersTab, CoinsTab];
        }
        else if (key is UiKey.Up or UiKey.Down)
        {
            var miners = MinerOffers.Select(o => (SceneObject)o.Buy).ToArray();
            var coins = CoinOffers.Select(o => (SceneObject)o.Buy).ToArray();
            group = Array.IndexOf(miners, at) >= 0 ? miners : Array.IndexOf(coins, at) >= 0 ? coins : null;
        }
        if (group is null || FocusOrder.Along(group, at, step) is not { } next)
        {
            return false;
        }
        FocusOn(next);
        return true;
    }

    /// <summary>Enter or Space on the control the keyboard stands on; false when it stands on none that can act.</summary>
    private bool PressKeyButton()
    {
        if (Focus is not null || keyButton is not { } button || !FocusOrder.CanFocus(button))
        {
            return false;
        }
        button.Click();
        Sync();
        return true;
    }

    /// <summary>Moves the keyboard to <paramref name="target"/> and shows the ring.</summary>
    private void FocusOn(SceneObject? target)
    {
        SetFocus(target as TextField);
        SetKeyButton(target as Button);
        FocusRingShown = target is not null;
    }

    /// <summary>A pointer press: the keyboard goes to the control pressed (or field clicked), with no ring.</summary>
    private void PointerFocus(Button? pressed)
    {
        FocusRingShown = false;
        if (pressed is not null || Focus is not null)
        {
            SetKeyButton(Focus is null ? pressed : null);
        }
    }

    private void SetKeyButton(Button? button)
    {
        if (ReferenceEquals(button, keyButton))
        {
            return;
        }
        keyButton?.Focused = false;
        keyButton = button;
        button?.Focused = true;
    }

    /// <summary>
    /// The top layer changed (after the new layer's own first field took the keyboard): what the keyboard stood on
    /// below is kept for when the dialog closes, and a layer on top again gets back what it had.
    /// </summary>
    private void LayerChanged(Layer? from, SceneObject? had, Layer to)
    {
        if (from is not null && had is not null && from.Shown)
        {
            coveredFocus[from] = had;
        }
        SetKeyButton(null);
        if (!coveredFocus.Remove(to, out var back))
        {
            return;
        }
        if (back is Button button && Array.IndexOf(to.Buttons, button) >= 0)
        {
            SetKeyButton(button);
        }
        else if (back is TextField field && field.Shown && Array.IndexOf(to.Fields, field) >= 0)
        {
            SetFocus(field);
        }
    }
}
