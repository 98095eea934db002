using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Platform;

/// <summary>Points where a host joins the window's loop; each runs on the window's thread.</summary>
public sealed record WindowHooks
{
    /// <summary>First in every frame.</summary>
    public Action? BeforeFrame { get; init; }

    /// <summary>After the devices wrote the frame's input, to add more.</summary>
    public Action<InputFrame, Viewport>? ExtraInput { get; init; }

    /// <summary>Once the frame is drawn and before it is presented, while the back buffer holds it.</summary>
    public Action? BeforePresent { get; init; }

    /// <summary>Last in every frame.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Ends a wait between frames early when it holds.</summary>
    public Func<bool>? Wake { get; init; }

    /// <summary>Once the loop has ended, before the window closes.</summary>
    public Action? Ended { get; init; }
}
