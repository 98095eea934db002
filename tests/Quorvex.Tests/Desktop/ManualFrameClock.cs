using Quorvex.Desktop;

namespace Quorvex.Tests.Desktop;

/// <summary>A loop clock that only moves when told: a wait jumps to its end, or to the first scheduled input before it.</summary>
public sealed class ManualFrameClock : IFrameClock
{
    public double Now { get; set; }

    /// <summary>The devices whose scheduled input can end a wait early.</summary>
    public HeadlessDevices? Devices { get; set; }

    /// <summary>The time every wait was asked to last until, newest last.</summary>
    public List<double> Waits { get; } = [];

    public void WaitUntil(double time, Func<bool> woken)
    {
        Waits.Add(time);
        if (woken())
        {
            return;
        }
        var arrival = Devices?.NextAt;
        Now = Math.Max(Now, arrival is { } at && at < time ? at : time);
    }
}
