using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Timing;

/// <summary>The handle of one started routine; every start gets a fresh one, so a finished routine never comes back.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> steps;

    internal Routine(IEnumerator<Wait> steps) => this.steps = steps;

    public bool IsDone { get; private set; }

    internal Wait Current { get; private set; }

    internal double DueAt { get; private set; }

    internal long WaitFrame { get; private set; }

    /// <summary>Runs one step; returns false once the routine has ended.</summary>
    internal bool Step(GameClock clock)
    {
        if (!steps.MoveNext())
        {
            IsDone = true;
            steps.Dispose();
            return false;
        }
        var wait = steps.Current;
        if (wait.Kind == WaitKind.None)
        {
            IsDone = true;
            steps.Dispose();
            throw new InvalidOperationException("A routine yielded a wait the scheduler does not know; yield Wait.ForSeconds or Wait.For.");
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
}
