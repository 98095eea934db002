namespace Quorvex.Desktop.Loop;

/// <summary>Decides when the next frame starts from what the last ones did.</summary>
public interface IFramePacer
{
    /// <summary>Records whether the frame that began at <paramref name="now"/> had the player act or something move.</summary>
    void Note(double now, bool active);

    bool IsIdle(double now);

    /// <summary>When the frame after the one that began at <paramref name="frameStart"/> should begin; <paramref name="untilDue"/> is how long until the game's next timed event.</summary>
    double NextFrameAt(double frameStart, double now, double? untilDue);
}
