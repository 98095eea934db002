using System.Diagnostics;

namespace Quorvex.Desktop.Loop;

/// <summary>
/// The wall clock of a real window: a wait sleeps in steps of one 60 FPS frame and looks at the devices after each,
/// so input at rest is taken within a frame. raylib offers no wait on its events that another thread or a timeout can
/// end, and a poll that draws nothing costs little.
/// </summary>
internal sealed class RealFrameClock(IFrameDevices devices) : IFrameClock
{
    /// <summary>How often the devices are polled while the loop waits for the next frame: once per 60 FPS frame.</summary>
    private const double PollSeconds = 1.0 / 60;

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
