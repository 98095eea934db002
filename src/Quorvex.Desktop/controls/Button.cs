using Quorvex.Scenes;

namespace Quorvex.Desktop.Controls;

/// <summary>
/// A control bound to exactly one operation; without one it shows as disabled and ignores the pointer. It fires when
/// the pointer is released inside it after being pressed inside it, so a press dragged off cancels. Hover and press
/// are drawn over a kept still picture, so they mark only the tree's revision.
/// </summary>
public sealed class Button(string name, string caption) : SceneObject(name)
{
    private string caption = caption;
    private Rect bounds;
    private ButtonLook look;
    private bool unavailable;
    private bool hovered;
    private bool pressed;
    private bool focused;

    public string Caption
    {
        get => caption;
        set => Set(ref caption, value ?? "");
    }

    public Rect Bounds
    {
        get => bounds;
        set => Set(ref bounds, value);
    }

    /// <summary>How the control is drawn; the look never changes what it does.</summary>
    public ButtonLook Look
    {
        get => look;
        set => Set(ref look, value);
    }

    /// <summary>Whether the control looks unavailable although it still runs its operation (Get on a full board, which says why).</summary>
    public bool Unavailable
    {
        get => unavailable;
        set => Set(ref unavailable, value);
    }

    public Action? Operation { get; private set; }

    public bool Enabled => Operation is not null;

    public bool Hovered
    {
        get => hovered;
        private set => Set(ref hovered, value, still: false);
    }

    public bool Pressed
    {
        get => pressed;
        private set => Set(ref pressed, value, still: false);
    }

    /// <summary>Whether the keyboard stands on the control; its ring is drawn over a kept still picture, as hover is.</summary>
    public bool Focused
    {
        get => focused;
        set => Set(ref focused, value, still: false);
    }

    /// <summary>How many times the operation ran.</summary>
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
        Invalidate();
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

    private void Set<T>(ref T field, T value, bool still = true)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Invalidate(still);
        }
    }
}
