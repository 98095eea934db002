using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;
using Quorvex.Desktop.Loop;

namespace Quorvex.Tests.Desktop;

/// <summary>A renderer that draws nothing and counts its frames; the scene still lays text out with its metrics.</summary>
public sealed class NullFrameRenderer(ITextMetrics metrics) : IFrameRenderer
{
    public ITextMetrics Metrics { get; } = metrics;

    public int Drawn { get; private set; }

    /// <summary>How many frames were drawn as at rest.</summary>
    public int DrawnResting { get; private set; }

    public void Draw(GameScene scene, Viewport viewport, double time, bool resting)
    {
        Drawn++;
        DrawnResting += resting ? 1 : 0;
    }
}
