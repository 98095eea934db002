namespace Quorvex.Timing;

/// <summary>Runs repeating timers and routines on the main thread, paced by the game clock.</summary>
public sealed class Scheduler(GameClock clock)
{
    private readonly List<RepeatingTimer> timers = [];
    private readonly List<Routine> routines = [];
    private readonly List<Routine> due = [];

    public int TimerCount => timers.Count;

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningRoutines => routines.Count;

    /// <summary>How many routines ended by a fault; the last one's is <see cref="LastFault"/>.</summary>
    public int FaultCount { get; private set; }

    public Exception? LastFault { get; private set; }

    public RepeatingTimer Repeat(Action operation, double firstDelay, double period)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (!(period > 0) || !double.IsFinite(period) || !(firstDelay >= 0) || !double.IsFinite(firstDelay))
        {
            throw new ArgumentOutOfRangeException(nameof(period), "A timer needs a finite delay of 0 or more and a positive period.");
        }
        var timer = new RepeatingTimer(operation, clock.Now + firstDelay, period);
        timers.Add(timer);
        return timer;
    }

    /// <summary>
    /// Starts a routine: its first step runs now, inside this call; each later step on the first frame after its wait
    /// completed. A step that throws ends that routine, faulted, and nothing else: the caller and the frame go on.
    /// </summary>
    public Routine Start(IEnumerable<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(routine.GetEnumerator());
        if (Step(handle))
        {
            routines.Add(handle);
        }
        return handle;
    }

    /// <summary>
    /// The earliest game time at which a timer or a routine's wait falls due, or null when nothing is timed: the frame
    /// loop sleeps until then. A routine whose task has completed is due now.
    /// </summary>
    public double? NextDue()
    {
        double? next = null;
        foreach (var timer in timers)
        {
            next = next is { } n ? Math.Min(n, timer.NextDue) : timer.NextDue;
        }
        foreach (var routine in routines)
        {
            var at = routine.Current.Kind switch
            {
                WaitKind.Seconds => routine.DueAt,
                WaitKind.Task when routine.Current.Task!.IsCompleted => clock.Now,
                _ => (double?)null,
            };
            if (at is { } a)
            {
                next = next is { } n ? Math.Min(n, a) : a;
            }
        }
        return next;
    }

    /// <summary>Whether a routine waits on a task that is still running.</summary>
    public bool AwaitingTasks()
    {
        foreach (var routine in routines)
        {
            if (routine.Current.Kind == WaitKind.Task && !routine.Current.Task!.IsCompleted)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether a routine's task (an HTTP answer, say) has completed, so its next step wants a frame now; the loop asks
    /// this while it sleeps, on the main thread, so the answer is taken within one poll of landing.
    /// </summary>
    public bool TaskCompleted()
    {
        foreach (var routine in routines)
        {
            if (routine.Current.Kind == WaitKind.Task && routine.Current.Task!.IsCompleted)
            {
                return true;
            }
        }
        return false;
    }

    internal void RunTimers()
    {
        // A tick may start a timer; indexing keeps that one for the next frame.
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            timers[i].RunDue(clock.Now);
        }
    }

    internal void RunRoutines()
    {
        // Collect first: steps may start new routines, which wait for a later frame.
        due.Clear();
        foreach (var routine in routines)
        {
            if (routine.IsDue(clock))
            {
                due.Add(routine);
            }
        }
        foreach (var routine in due)
        {
            if (!Step(routine))
            {
                routines.Remove(routine);
            }
        }
        due.Clear();
    }

    private bool Step(Routine routine)
    {
        if (routine.Step(clock))
        {
            return true;
        }
        if (routine.Fault is { } fault)
        {
            FaultCount++;
            LastFault = fault;
        }
        return false;
    }
}
