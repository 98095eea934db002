namespace Quorvex.Desktop.Loop;

/// <summary>
/// Picks when the next frame starts: 60 a second while the player acts or something moves; after 3 seconds of
/// neither the loop rests and the next frame waits for the game's next due event (a timer's tick, a routine's wait),
/// however far off; input or a completed task ends that wait sooner.
/// </summary>
public sealed class FramePacer : IFramePacer
{
    public const double ActiveRate = 60;
    public const double IdleAfter = 3;

    private double lastActivity;

    /// <summary>Keeps the active rate for good (to compare the rest against).</summary>
    public bool NeverIdle { get; init; }

    /// <summary>Runs frames back to back with no waiting (to measure the frame path).</summary>
    public bool Uncapped { get; init; }

    public void Note(double now, bool active)
    {
        if (active)
        {
            lastActivity = now;
        }
    }

    public bool IsIdle(double now) => !NeverIdle && now - lastActivity >= IdleAfter;

    /// <summary>
    /// The real time at which the frame after the one that began at <paramref name="frameStart"/> should begin;
    /// <paramref name="untilDue"/> is how long until the game's next timer or timed wait, if any. At rest with nothing
    /// due it is infinity: only input or a completed task ends that wait.
    /// </summary>
    public double NextFrameAt(double frameStart, double now, double? untilDue)
    {
        if (Uncapped)
        {
            return now;
        }
        var next = IsIdle(now) ? double.PositiveInfinity : frameStart + 1 / ActiveRate;
        if (untilDue is { } due && now + Math.Max(0, due) < next)
        {
            next = now + Math.Max(0, due);
        }
        return next;
    }
}
