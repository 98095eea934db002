using Raylib_cs;

namespace Quorvex.Desktop.Render;

/// <summary>
/// The window's drawable in its real pixels. raylib's high-DPI mode scales what is drawn by the screen's scale and
/// keeps its sizes in a mix of units; the game lays out and rasterises at the pixel size itself, so every frame is
/// drawn in plain framebuffer pixels with raylib's scaling undone.
/// </summary>
internal static class Framebuffer
{
    /// <summary>The framebuffer's size: raylib's render size, which is in pixels everywhere but macOS, where it is in points.</summary>
    public static (int Width, int Height) Size
    {
        get
        {
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var perPoint = PixelsPerCoordinate;
            return perPoint == 1 ? (width, height) : ((int)MathF.Round(width * perPoint), (int)MathF.Round(height * perPoint));
        }
    }

    /// <summary>Framebuffer pixels per window coordinate (the pointer's and the window's own): 1 where those are pixels, the scale on macOS.</summary>
    public static float PixelsPerCoordinate => OperatingSystem.IsMacOS() ? Math.Max(1, Raylib.GetWindowScaleDPI().X) : 1;

    /// <summary>Makes what follows draw in framebuffer pixels, top left at 0, 0, over the whole framebuffer.</summary>
    public static void UsePixels(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Clips what follows to a rectangle of framebuffer pixels, rows counted from the top as they are drawn.</summary>
    public static void Clip(int x, int y, int width, int height, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, framebufferHeight - (y + height), width, height);
    }
}
