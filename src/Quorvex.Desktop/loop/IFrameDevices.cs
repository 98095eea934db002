using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Loop;

/// <summary>The window's side of the loop: its size, its close button, the mouse and keyboard, the pointer's look.</summary>
public interface IFrameDevices
{
    /// <summary>The window's drawable size in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>Whether the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the window's contents may have been lost (focus came back, restored, resized) since the last frame.</summary>
    bool Exposed { get; }

    /// <summary>Whether input arrived that the next frame should take at once; it ends a wait.</summary>
    bool Pending { get; }

    /// <summary>Writes everything that arrived since the last frame into <paramref name="input"/>.</summary>
    void Read(InputFrame input, Viewport viewport);

    /// <summary>Gathers what the last look at the devices found; presenting a frame looks at them.</summary>
    void Collect();

    /// <summary>Looks at the devices now, while the loop waits.</summary>
    void Poll();

    void ShowPointer(Hover hover);
}
