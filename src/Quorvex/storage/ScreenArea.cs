namespace Quorvex.Storage;

/// <summary>A monitor's place and size in the desktop's window coordinates.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>How many coordinates' squares of the rectangle lie on this area.</summary>
    public long Overlap(int x, int y, int width, int height)
    {
        var across = (long)Math.Min(X + Width, x + width) - Math.Max(X, x);
        var down = (long)Math.Min(Y + Height, y + height) - Math.Max(Y, y);
        return across > 0 && down > 0 ? across * down : 0;
    }
}
