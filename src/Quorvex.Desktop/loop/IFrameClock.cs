namespace Quorvex.Desktop.Loop;

/// <summary>Real seconds since the loop began, and the way to wait for a moment or for the first input before it.</summary>
public interface IFrameClock
{
    double Now { get; }

    /// <summary>Returns at <paramref name="time"/>, or earlier as soon as <paramref name="woken"/> holds.</summary>
    void WaitUntil(double time, Func<bool> woken);
}
