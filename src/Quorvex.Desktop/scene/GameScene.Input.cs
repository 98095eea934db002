using Quorvex.Hosting;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>Turns one frame of player input into hover, presses, focus, editing and the back key.</summary>
public sealed partial class GameScene
{
    /// <summary>How far one wheel notch scrolls, in logical units.</summary>
    public const float WheelStep = 48;

    /// <summary>What the pointer was over in the last frame.</summary>
    public Hover Hover { get; private set; }

    /// <summary>Applies one frame's input to the top layer only; returns whether the player did anything.</summary>
    public bool Apply(InputFrame input)
    {
        Sync();
        var layer = ActiveLayer;
        var x = input.MouseX;
        var y = input.MouseY;

        Hover = Hover.Nothing;
        foreach (var button in layer.Buttons)
        {
            // Buttons the pointer is not over are told so too, and a hidden one counts as not
            // under it.
            button.PointerMoved(button.Shown && button.Bounds.Contains(x, y));
            if (button.Hovered)
            {
                Hover = Hover.Control;
            }
        }
        // Fields are checked after the buttons, so where both lie under the pointer Field wins.
        foreach (var candidate in layer.Fields)
        {
            if (candidate.Shown && candidate.Bounds.Contains(x, y))
            {
                Hover = Hover.Field;
            }
        }

        if (input.MousePressed)
        {
            Press(layer, x, y);
        }
        if (input.MouseReleased)
        {
            // The whole layer hears of the release, not only the button under the pointer. It is
            // still the layer read at the start of the frame, even if a click opens a dialog.
            foreach (var button in layer.Buttons)
            {
                button.PointerUp(button.Shown && button.Bounds.Contains(x, y));
            }
        }
        if (input.Wheel != 0)
        {
            foreach (var scroll in layer.Scrolls)
            {
                if (scroll.Shown && scroll.Bounds.Contains(x, y))
                {
                    // The offset grows downward, so the sign is turned: a wheel value of 1 scrolls
                    // by -48, toward the top.
                    scroll.ScrollBy(-input.Wheel * WheelStep);
                }
            }
        }

        foreach (var key in input.Keys)
        {
            // An operation run by an earlier key may have opened or closed a dialog.
            Key(ActiveLayer, key);
        }
        // Read after the keys, so text typed in the same frame as a Tab goes to the newly focused
        // field.
        if (Focus is { } field)
        {
            foreach (var rune in input.Typed)
            {
                field.Type(rune);
            }
        }
        Sync();
        return input.Any;
    }

    private void Press(Layer layer, float x, float y)
    {
        Button? pressed = null;
        foreach (var button in layer.Buttons)
        {
            if (button.Shown && button.Bounds.Contains(x, y))
            {
                button.PointerDown();
                pressed = button.Enabled ? button : pressed;
            }
        }
        TextField? hit = null;
        foreach (var field in layer.Fields)
        {
            if (field.Shown && field.Bounds.Contains(x, y))
            {
                hit = field;
            }
        }
        SetFocus(hit);
        PointerFocus(pressed);
        if (hit is not null)
        {
            hit.MoveTo(CaretAt(hit, x));
        }
    }

    private void Key(Layer layer, KeyPress key)
    {
        switch (key.Key)
        {
            case UiKey.Escape:
                // Escape closes the top dialog that can be closed; only where nothing closes does it count toward quitting.
                if (layer.Close is { Shown: true } close)
                {
                    close.Click();
                    Sync();
                }
                else
                {
                    Engine.Input.BackPressed = true;
                }
                return;
            case UiKey.Tab:
                StepFocus(layer, key.Shift ? -1 : 1);
                return;
            case UiKey.Space when Focus is null:
                PressKeyButton();
                return;
            case UiKey.Up or UiKey.Down or UiKey.Left or UiKey.Right when Focus is null:
                Arrow(key.Key);
                return;
            case UiKey.Enter:
                // The control the keyboard stands on; otherwise (a field, or nothing) the layer's main control.
                if (PressKeyButton())
                {
                    return;
                }
                if (layer.Main is { Shown: true } main)
                {
                    main.Click();
                    Sync();
                }
                return;
        }
        if (Focus is not { } field)
        {
            return;
        }
        EditCommand? command = key.Key switch
        {
            UiKey.Backspace => EditCommand.Backspace,
            UiKey.Delete => EditCommand.Delete,
            UiKey.Left => EditCommand.Left,
            UiKey.Right => EditCommand.Right,
            UiKey.Home => EditCommand.Home,
            UiKey.End => EditCommand.End,
            UiKey.A when key.Ctrl => EditCommand.SelectAll,
            UiKey.C when key.Ctrl => EditCommand.Copy,
            UiKey.X when key.Ctrl => EditCommand.Cut,
            UiKey.V when key.Ctrl => EditCommand.Paste,
            _ => null,
        };
        if (command is { } edit)
        {
            field.Apply(edit, key.Shift, Clipboard);
        }
    }
}
