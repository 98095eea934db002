using Quorvex.Desktop.Loop;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// A loop clock that only moves when told: a wait jumps to its end, or to the first scheduled input or happening
/// before it that ends the wait. A wait with nothing to end it fails the test rather than hang.
/// </summary>
public sealed class ManualFrameClock : IFrameClock
{
    private readonly List<(double At, Action Happen)> happenings = [];

    public double Now { get; set; }

    /// <summary>The devices whose scheduled input can end a wait early.</summary>
    public HeadlessDevices? Devices { get; set; }

    /// <summary>The time every wait was asked to last until, newest last.</summary>
    public List<double> Waits { get; } = [];

    /// <summary>Has something happen off the main thread's frames at <paramref name="at"/> (a task completing, say).</summary>
    public void At(double at, Action happen)
    {
        var index = happenings.FindLastIndex(h => h.At <= at) + 1;
        happenings.Insert(index, (at, happen));
    }

    public void WaitUntil(double time, Func<bool> woken)
    {
        Waits.Add(time);
        while (!woken())
        {
            var next = time;
            if (Devices?.NextAfter(Now) is { } input && input < next)
            {
                next = input;
            }
            if (happenings.Count > 0 && happenings[0].At < next)
            {
                next = happenings[0].At;
            }
            if (double.IsInfinity(next))
            {
                throw new InvalidOperationException("The loop waits for ever: nothing is due, and no input or happening is scheduled.");
            }
            Now = Math.Max(Now, next);
            while (happenings.Count > 0 && happenings[0].At <= Now)
            {
                var happen = happenings[0].Happen;
                happenings.RemoveAt(0);
                happen();
            }
            if (Now >= time)
            {
                return;
            }
        }
    }
}
