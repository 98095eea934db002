namespace Quorvex.Desktop;

/// <summary>Draws and presents a frame of the scene; the metrics it lays text out with belong to its fonts.</summary>
public interface IFrameRenderer
{
    ITextMetrics Metrics { get; }

    /// <summary>Whether something on screen is in a short transition that wants the full frame rate.</summary>
    bool Moving { get; }

    /// <summary>Draws and presents the scene; <paramref name="resting"/> says the loop draws only on change, so nothing should animate.</summary>
    void Draw(GameScene scene, Viewport viewport, double time, bool resting);
}
