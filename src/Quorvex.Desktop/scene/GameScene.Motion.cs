namespace Quorvex.Desktop.Scene;

/// <summary>
/// What moves with time, worked out in the scene's update so the renderer only reads it: the balance's pulse after a
/// change, the notices sliding in and the carets' blink. At rest nothing animates: the balance changes without a pulse
/// and a caret stays lit.
/// </summary>
public sealed partial class GameScene
{
    public const double PulseSeconds = 0.7;
    public const double ToastSeconds = 0.25;

    private int balanceVersion = -1;
    private double pulseStart = double.NegativeInfinity;
    private double successSince = double.NegativeInfinity;
    private double failedSince = double.NegativeInfinity;
    private bool successShown;
    private bool failedShown;
    private float pulse;
    private float successToast;
    private float failedToast;

    /// <summary>How far the balance's pulse has still to fade: 1 just after a change and 0 once it is over.</summary>
    public float Pulse
    {
        get => pulse;
        private set => Mark(ref pulse, value, Root);
    }

    /// <summary>How far the success notice has slid in, eased: 0 as it appears, 1 once in place.</summary>
    public float SuccessToast
    {
        get => successToast;
        private set => Mark(ref successToast, value, Root);
    }

    /// <summary>How far the failure notice has slid in, eased.</summary>
    public float FailedToast
    {
        get => failedToast;
        private set => Mark(ref failedToast, value, Root);
    }

    /// <summary>Whether something is in a short transition that wants the full frame rate (a notice sliding in).</summary>
    public bool Moving { get; private set; }

    /// <summary>Moves the animations on to <paramref name="now"/>, in the frame clock's seconds; call once per frame after the layout.</summary>
    public void Animate(double now, bool resting)
    {
        var balance = Main.Balance1.Version;
        if (balanceVersion >= 0 && balance != balanceVersion && !resting)
        {
            pulseStart = now;
        }
        balanceVersion = balance;
        Pulse = resting ? 0 : (float)Math.Clamp(1 - (now - pulseStart) / PulseSeconds, 0, 1);

        var success = Main.noticeSuccess.Visible;
        var failed = Main.noticeFailed.Visible;
        if (success && !successShown)
        {
            successSince = now;
        }
        if (failed && !failedShown)
        {
            failedSince = now;
        }
        (successShown, failedShown) = (success, failed);
        SuccessToast = Slid(now - successSince);
        FailedToast = Slid(now - failedSince);
        Moving = (success && now - successSince < ToastSeconds) || (failed && now - failedSince < ToastSeconds);

        foreach (var layer in Layers)
        {
            foreach (var field in layer.Fields)
            {
                field.CaretLit = resting || field.CaretOn(now);
            }
        }
    }

    /// <summary>An ease-out over <see cref="ToastSeconds"/>.</summary>
    private static float Slid(double seconds)
    {
        var t = (float)Math.Clamp(seconds / ToastSeconds, 0, 1);
        return 1 - (1 - t) * (1 - t);
    }
}
