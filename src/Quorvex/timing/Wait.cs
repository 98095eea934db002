namespace Quorvex.Timing;

/// <summary>What a routine waits for before its next step: a number of seconds on the game clock, or a task.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Task? task)
    {
        Kind = kind;
        Seconds = seconds;
        Task = task;
    }

    public WaitKind Kind { get; }

    public double Seconds { get; }

    public Task? Task { get; }

    public static Wait ForSeconds(double seconds) =>
        double.IsFinite(seconds) && seconds >= 0
            ? new Wait(WaitKind.Seconds, seconds, null)
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be a finite, non-negative number of seconds.");

    public static Wait For(Task task) => new(WaitKind.Task, 0, task ?? throw new ArgumentNullException(nameof(task)));
}

public enum WaitKind
{
    /// <summary>A default-constructed wait; the scheduler refuses it.</summary>
    None,
    Seconds,
    Task,
}
