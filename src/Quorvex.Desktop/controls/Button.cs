using Quorvex.Scenes;

namespace Quorvex.Desktop;

/// <summary>
/// A control bound to exactly one operation; without one it shows as disabled and ignores the pointer. It fires when
/// the pointer is released inside it after being pressed inside it, so a press dragged off cancels.
/// </summary>
public sealed class Button(string name, string caption) : SceneObject(name)
{
    public string Caption { get; set; } = caption;

    public Rect Bounds { get; set; }

    public Action? Operation { get; private set; }

    public bool Enabled => Operation is not null;

    public bool Hovered { get; private set; }

    public bool Pressed { get; private set; }

    /// <summary>How many times the operation ran; the renderer reads it to flash the control.</summary>
    public int Fired { get; private set; }

    /// <summary>Binds the control's one operation; a second binding is a mistake in the scene and throws.</summary>
    public Button Bind(Action operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (Operation is not null)
        {
            throw new InvalidOperationException($"The control {Name} is already bound; a control binds exactly one operation.");
        }
        Operation = operation;
        return this;
    }

    public void PointerMoved(bool inside) => Hovered = inside && Enabled;

    public void PointerDown()
    {
        if (Enabled)
        {
            Pressed = true;
        }
    }

    /// <summary>Ends a press; returns whether the operation ran.</summary>
    public bool PointerUp(bool inside)
    {
        if (!Pressed)
        {
            return false;
        }
        Pressed = false;
        return inside && Click();
    }

    /// <summary>Drops hover and press, for a control that was hidden or covered by a dialog.</summary>
    public void Release()
    {
        Hovered = false;
        Pressed = false;
    }

    /// <summary>Runs the operation directly, as the Enter key does for a dialog's main control.</summary>
    public bool Click()
    {
        if (Operation is null)
        {
            return false;
        }
        Fired++;
        Operation();
        return true;
    }
}
