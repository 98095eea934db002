namespace Quorvex.Timing;

/// <summary>
/// The handle of one started routine; every start gets a fresh one, so a finished routine never comes back.
/// A routine that throws, or yields a wait the scheduler does not know, ends there and says so: it is done and faulted.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> steps;

    internal Routine(IEnumerator<Wait> steps) => this.steps = steps;

    public bool IsDone { get; private set; }

    /// <summary>What ended the routine early, or null while it runs or once it ended after its last step.</summary>
    public Exception? Fault { get; private set; }

    public bool IsFaulted => Fault is not null;

    internal Wait Current { get; private set; }

    internal double DueAt { get; private set; }

    internal long WaitFrame { get; private set; }

    /// <summary>Runs one step; returns false once the routine has ended, after its last step or by a fault.</summary>
    internal bool Step(GameClock clock)
    {
        Wait wait;
        try
        {
            if (!steps.MoveNext())
            {
                End(null);
                return false;
            }
            wait = steps.Current;
        }
        catch (Exception e)
        {
            End(e);
            return false;
        }
        if (wait.Kind == WaitKind.None)
        {
            End(new InvalidOperationException("A routine yielded a wait the scheduler does not know; yield Wait.ForSeconds or Wait.For."));
            return false;
        }
        Current = wait;
        DueAt = clock.Now + wait.Seconds;
        WaitFrame = clock.Frame;
        return true;
    }

    internal bool IsDue(GameClock clock) =>
        clock.Frame > WaitFrame && Current.Kind switch
        {
            WaitKind.Seconds => clock.Now >= DueAt,
            WaitKind.Task => Current.Task!.IsCompleted,
            _ => false,
        };

    private void End(Exception? fault)
    {
        IsDone = true;
        Fault = fault;
        try
        {
            steps.Dispose();
        }
        catch (Exception) when (fault is not null)
        {
            // The first fault is the one worth telling; a failing clean-up after it adds nothing.
        }
    }
}
