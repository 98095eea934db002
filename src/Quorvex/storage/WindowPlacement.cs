namespace Quorvex.Storage;

/// <summary>
/// Where the game's window stood: its place and size as a window (in the desktop's window coordinates, also while
/// it was maximised or full screen, so leaving either comes back there), and whether it was maximised or full screen.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Maximised, bool FullScreen)
{
    /// <summary>
    /// The same window made to stand on one of <paramref name="monitors"/> as they are now: on the one it overlaps
    /// most, or centred on the first when it overlaps none (a monitor unplugged since), no larger than that monitor
    /// and wholly inside it.
    /// </summary>
    public WindowPlacement FitOn(IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }
        var best = monitors[MonitorIn(monitors)];
        var overlap = best.Overlap(X, Y, Width, Height);
        var width = Math.Clamp(Width, 1, best.Width);
        var height = Math.Clamp(Height, 1, best.Height);
        var (x, y) = overlap == 0
            ? (best.X + (best.Width - width) / 2, best.Y + (best.Height - height) / 2)
            : (Math.Clamp(X, best.X, best.X + best.Width - width), Math.Clamp(Y, best.Y, best.Y + best.Height - height));
        return this with { X = x, Y = y, Width = width, Height = height };
    }

    /// <summary>Which of <paramref name="monitors"/> the window overlaps most; the first when it overlaps none.</summary>
    public int MonitorIn(IReadOnlyList<ScreenArea> monitors)
    {
        var (best, overlap) = (0, 0L);
        for (var i = 0; i < monitors.Count; i++)
        {
            var shared = monitors[i].Overlap(X, Y, Width, Height);
            if (shared > overlap)
            {
                (best, overlap) = (i, shared);
            }
        }
        return best;
    }
}
