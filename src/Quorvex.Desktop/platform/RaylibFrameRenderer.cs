using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Loop;
using Quorvex.Desktop.Render;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Platform;

/// <summary>The frame loop's renderer in a window: draws the scene into the window's back buffer and presents it.</summary>
internal sealed class RaylibFrameRenderer(FontSet fonts, Shapes shapes) : IFrameRenderer, IDisposable
{
    private readonly Renderer renderer = new(fonts, shapes);

    public ITextMetrics Metrics => fonts;

    /// <inheritdoc cref="Renderer.KeepsStill"/>
    public bool KeepsStill
    {
        get => renderer.KeepsStill;
        set => renderer.KeepsStill = value;
    }

    /// <inheritdoc cref="Renderer.LastFrameKept"/>
    public bool LastFrameKept => renderer.LastFrameKept;

    /// <summary>Runs after the frame is drawn and before it is presented, while the back buffer still holds it.</summary>
    public Action? BeforePresent { get; set; }

    public void Draw(GameScene scene, Viewport viewport, double time, bool resting)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene, viewport, time);
        BeforePresent?.Invoke();
        Raylib.EndDrawing();
    }

    /// <summary>Frees the renderer's kept picture; call while the window's GL context is still open.</summary>
    public void Dispose() => renderer.Dispose();
}
