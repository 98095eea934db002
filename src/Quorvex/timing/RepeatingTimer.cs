namespace Quorvex.Timing;

/// <summary>
/// Calls an operation after a first delay and then once every period on the game clock.
/// After a long frame every tick that fell due runs once, in order, in that frame, and the ticks stay on their original grid.
/// </summary>
public sealed class RepeatingTimer
{
    private readonly Action operation;

    internal RepeatingTimer(Action operation, double firstDue, double period)
    {
        this.operation = operation;
        NextDue = firstDue;
        Period = period;
    }

    public double Period { get; }

    public double NextDue { get; private set; }

    public long Ticks { get; private set; }

    internal void RunDue(double now)
    {
        while (NextDue <= now)
        {
            NextDue += Period;
            Ticks++;
            operation();
        }
    }
}
