using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Loop;

namespace Quorvex.Tests.Desktop;

/// <summary>Devices for a loop with no window: a fixed size and input a test schedules at given clock times.</summary>
public sealed class HeadlessDevices(ManualFrameClock clock) : IFrameDevices
{
    private readonly List<(double At, Action<InputFrame> Fill)> waiting = [];

    public (int Width, int Height) Size { get; set; } = (540, 960);

    public bool CloseRequested { get; set; }

    /// <summary>Set to have the next frame redrawn as after an expose; it clears once read.</summary>
    public bool Exposed { get; set; }

    public bool Pending => waiting.Count > 0 && waiting[0].At <= clock.Now;

    /// <summary>When the first scheduled input after <paramref name="time"/> arrives, if any.</summary>
    public double? NextAfter(double time)
    {
        foreach (var (at, _) in waiting)
        {
            if (at > time)
            {
                return at;
            }
        }
        return null;
    }

    public Hover Pointer { get; private set; }

    /// <summary>Schedules input to arrive at <paramref name="at"/>; the first frame that starts then or later reads it.</summary>
    public void At(double at, Action<InputFrame> fill)
    {
        var index = waiting.FindLastIndex(w => w.At <= at) + 1;
        waiting.Insert(index, (at, fill));
    }

    public void Read(InputFrame input, Viewport viewport)
    {
        while (Pending)
        {
            waiting[0].Fill(input);
            waiting.RemoveAt(0);
        }
    }

    public void Collect() => Exposed = false;

    public void Poll() => Exposed = false;

    public void ShowPointer(Hover hover) => Pointer = hover;
}
