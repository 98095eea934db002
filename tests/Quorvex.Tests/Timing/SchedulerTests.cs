/*
 * Drives the engine's scheduler by hand, calling Frame with chosen deltas so that game time moves
 * only as far as a test says. Routines built by Steps write their name, step number and clock
 * reading to a log, and the tests compare that log with the frames run so far. Between them the
 * cases pin down when a step may run, how task waits wake, what a fault leaves behind and how
 * repeating ticks catch up.
 */
using Quorvex.Hosting;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Tests.Timing;

public class SchedulerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case begins with its
    /// own clock at 0 and its own fault count.
    /// </summary>
    private readonly Engine engine = new(PreferenceStore.InMemory(), TestGame.Unreachable);

    private IEnumerable<Wait> Steps(List<string> log, string name, params Wait[] waits)
    {
        // An iterator body runs only when it is enumerated, so this entry shows when the scheduler
        // took the first step, not when Steps was called. With n waits a full run logs n + 1
        // entries.
        log.Add($"{name}0@{engine.Clock.Now:0.##}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{name}{i + 1}@{engine.Clock.Now:0.##}");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_and_later_steps_on_the_first_frame_after_the_wait()
    {
        var log = new List<string>();
        var handle = engine.Scheduler.Start(Steps(log, "a", Wait.ForSeconds(1), Wait.ForSeconds(0)));
        Assert.Equal(["a0@0"], log);

        engine.Frame(0.5);
        engine.Frame(0.25);
        Assert.Equal(["a0@0"], log);
        engine.Frame(0.25);
        Assert.Equal(["a0@0", "a1@1"], log);
        Assert.False(handle.IsDone);
        // The zero wait was returned at time 1 but did not resume in that same frame; it takes
        // another frame, which ends at 1.1.
        engine.Frame(0.1);
        Assert.Equal(["a0@0", "a1@1", "a2@1.1"], log);
        Assert.True(handle.IsDone);
        Assert.Equal(0, engine.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_routine_started_twice_runs_twice_with_fresh_handles()
    {
        var log = new List<string>();
        // Each enumeration of this one object gets its own iterator state, which lets both starts
        // begin at step 0 while sharing the log.
        IEnumerable<Wait> routine = Steps(log, "r", Wait.ForSeconds(1));

        var first = engine.Scheduler.Start(routine);
        var second = engine.Scheduler.Start(routine);
        engine.Frame(1);

        Assert.NotSame(first, second);
        Assert.Equal(["r0@0", "r0@0", "r1@1", "r1@1"], log);
    }

    [Fact]
    public async Task A_task_wait_resumes_on_a_later_frame_on_the_calling_thread()
    {
        var log = new List<string>();
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.Scheduler.Start(Steps(log, "t", Wait.For(gate.Task)));

        engine.Frame(10);
        Assert.Single(log);
        // A task in flight is not due at any time the loop could sleep until; once it completes it is due at once.
        Assert.Null(engine.Scheduler.NextDue());
        Assert.False(engine.Scheduler.TaskCompleted());
        // Completes the task on a pool thread. The log must not grow here, because the step may
        // run only inside Frame.
        await Task.Run(gate.SetResult);
        Assert.Single(log);
        Assert.True(engine.Scheduler.TaskCompleted());
        Assert.Equal(engine.Clock.Now, engine.Scheduler.NextDue());
        engine.Frame(0);
        Assert.Equal(2, log.Count);
        Assert.False(engine.Scheduler.TaskCompleted());
        Assert.Null(engine.Scheduler.NextDue());

        var done = Task.CompletedTask;
        // Even a task that is already complete holds the routine until the next frame, though a
        // delta of 0 is enough.
        engine.Scheduler.Start(Steps(log, "c", Wait.For(done)));
        Assert.Equal(3, log.Count);
        engine.Frame(0);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void An_unknown_wait_ends_the_routine_at_once_faulted()
    {
        IEnumerable<Wait> Bad()
        {
            yield return default;
        }

        var handle = engine.Scheduler.Start(Bad());

        Assert.True(handle.IsDone);
        Assert.IsType<InvalidOperationException>(handle.Fault);
        Assert.Equal(0, engine.Scheduler.RunningRoutines);
        Assert.Equal(1, engine.Scheduler.FaultCount);
    }

    public static TheoryData<string, int> Throwers => new()
    {
        { "first step", 0 },
        { "later step", 1 },
    };

    [Theory]
    [MemberData(nameof(Throwers))]
    public void A_routine_that_throws_ends_faulted_and_the_frame_and_the_others_go_on(string where, int stepsBefore)
    {
        var log = new List<string>();
        IEnumerable<Wait> Thrower()
        {
            // With 0 steps the throw happens inside Start; with 1 it happens in the first Frame.
            for (var i = 0; i < stepsBefore; i++)
            {
                yield return Wait.ForSeconds(0);
            }
            throw new InvalidOperationException(where);
        }
        var ticks = 0;
        engine.Scheduler.Repeat(() => ticks++, firstDelay: 0, period: 1);
        var other = engine.Scheduler.Start(Steps(log, "o", Wait.ForSeconds(0), Wait.ForSeconds(0)));

        var handle = engine.Scheduler.Start(Thrower());
        engine.Frame(0.5);
        engine.Frame(0.5);

        Assert.True(handle.IsDone);
        Assert.Equal(where, Assert.IsType<InvalidOperationException>(handle.Fault).Message);
        Assert.Same(handle.Fault, engine.Scheduler.LastFault);
        Assert.True(other.IsDone);
        Assert.False(other.IsFaulted);
        Assert.Equal(3, log.Count);
        // Ticks due at 0 and 1 ran in the frames ending at 0.5 and 1.
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void A_long_frame_runs_every_tick_that_fell_due_and_keeps_the_grid()
    {
        var ticks = new List<double>();
        engine.Scheduler.Repeat(() => ticks.Add(engine.Clock.Now), firstDelay: 0, period: 2);

        engine.Frame(0.5);
        engine.Frame(6.0);
        engine.Frame(1.25);
        // Ticks fall due at 0, 2, 4, 6 and 8, but each records the clock of the frame that runs
        // it, so those for 2, 4 and 6 all read 6.5. At 7.75 nothing is due.
        Assert.Equal([0.5, 6.5, 6.5, 6.5], ticks);
        engine.Frame(0.25);

        Assert.Equal([0.5, 6.5, 6.5, 6.5, 8.0], ticks);
        Assert.Equal(8, engine.Scheduler.Repeat(() => { }, 0, 1).NextDue, 6);
    }
}
