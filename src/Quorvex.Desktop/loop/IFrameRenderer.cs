using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Loop;

/// <summary>Draws and presents a frame of the scene; the metrics it lays text out with belong to its fonts.</summary>
public interface IFrameRenderer
{
    ITextMetrics Metrics { get; }

    /// <summary>Draws and presents the scene as its update left it; <paramref name="resting"/> says the loop draws only on change.</summary>
    void Draw(GameScene scene, Viewport viewport, double time, bool resting);
}
