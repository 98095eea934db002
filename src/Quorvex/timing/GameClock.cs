namespace Quorvex.Timing;

/// <summary>The game's own time in seconds, advanced only by the frame loop so tests can step it exactly.</summary>
public sealed class GameClock
{
    public double Now { get; private set; }

    /// <summary>How many frames have begun; frame 0 is the start-up.</summary>
    public long Frame { get; private set; }

    internal void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A frame's delta must be a finite, non-negative number of seconds.");
        }
        Now += seconds;
        Frame++;
    }
}
