using Quorvex.Scenes;

namespace Quorvex.Desktop;

/// <summary>A window onto content taller than its bounds; the offset stays between the top and the last full view.</summary>
public sealed class ScrollArea(string name) : SceneObject(name)
{
    public Rect Bounds { get; set; }

    /// <summary>The height of what scrolls inside, as the renderer last laid it out.</summary>
    public float ContentHeight { get; private set; }

    public float Offset { get; private set; }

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
}
