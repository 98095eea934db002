using Quorvex.Scenes;

namespace Quorvex.Desktop.Controls;

/// <summary>A window onto content taller than its bounds; the offset stays between the top and the last full view.</summary>
public sealed class ScrollArea(string name) : SceneObject(name)
{
    private Rect bounds;
    private float contentHeight;
    private float offset;

    public Rect Bounds
    {
        get => bounds;
        set => Set(ref bounds, value);
    }

    /// <summary>The height of what scrolls inside, as the scene last laid it out.</summary>
    public float ContentHeight
    {
        get => contentHeight;
        private set => Set(ref contentHeight, value);
    }

    public float Offset
    {
        get => offset;
        private set => Set(ref offset, value);
    }

    public float MaxOffset => Math.Max(0, ContentHeight - Bounds.Height);

    public bool CanScroll => MaxOffset > 0;

    public void SetContentHeight(float height)
    {
        ContentHeight = float.IsFinite(height) ? Math.Max(0, height) : 0;
        Offset = Math.Clamp(Offset, 0, MaxOffset);
    }

    /// <summary>Moves the view down by <paramref name="delta"/> units (up when negative); returns whether it moved.</summary>
    public bool ScrollBy(float delta)
    {
        if (!float.IsFinite(delta))
        {
            return false;
        }
        var next = Math.Clamp(Offset + delta, 0, MaxOffset);
        if (next == Offset)
        {
            return false;
        }
        Offset = next;
        return true;
    }

    public void ScrollToTop() => Offset = 0;

    private void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            Invalidate();
        }
    }

    private void Set(ref Rect field, Rect value)
    {
        if (field != value)
        {
            field = value;
            Invalidate();
        }
    }
}
