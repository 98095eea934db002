namespace Quorvex.Desktop;

/// <summary>Draws and presents a frame of the scene; the metrics it lays text out with belong to its fonts.</summary>
public interface IFrameRenderer
{
    ITextMetrics Metrics { get; }

    /// <summary>Whether something on screen is in a short transition that wants the full frame rate.</summary>
    bool Moving { get; }

    void Draw(GameScene scene, Viewport viewport, double time);
}
