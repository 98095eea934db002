using System.Diagnostics;

namespace Quorvex.Desktop;

/// <summary>The wall clock of a real window: a wait sleeps in short steps and looks at the devices after each.</summary>
internal sealed class RealFrameClock(IFrameDevices devices) : IFrameClock
{
    /// <summary>How often the devices are polled while the loop waits for the next frame.</summary>
    private const double PollSeconds = 0.008;

    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;

    public void WaitUntil(double time, Func<bool> woken)
    {
        while (!woken())
        {
            var left = time - Now;
            if (left <= 0)
            {
                return;
            }
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollSeconds)));
            if (time - Now > 0)
            {
                devices.Poll();
            }
        }
    }
}
