using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>
/// The Mine tab with nothing over it and nothing under the pointer: its still part (cards, captions, chips, bars) is
/// kept in a window-sized render texture, drawn again only when its <see cref="StillKey"/> changes, and each frame
/// copies it to the window and draws over it only what moves (the balance, fans, status lights and payout bars).
/// A software renderer spends most of a frame on pixels, so a copy plus the moving parts costs a fraction of a frame.
/// </summary>
internal sealed unsafe partial class Renderer : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private DrawPass pass = DrawPass.Whole;
    private RenderTexture2D still;
    private StillKey stillKey;
    private bool stillDrawn;
    private bool stillUnavailable;

    /// <summary>Whether the Mine tab at rest may be drawn from the kept picture; off, every frame is drawn whole.</summary>
    public bool KeepsStill { get; set; } = true;

    /// <summary>Whether the last frame was copied from the kept picture with only the moving parts drawn over it.</summary>
    public bool LastFrameKept { get; private set; }

    /// <summary>Whether this pass draws the parts that stand still.</summary>
    private bool DrawsStill => pass != DrawPass.Live;

    /// <summary>Whether this pass draws the parts that move.</summary>
    private bool DrawsLive => pass != DrawPass.Still;

    public void Dispose()
    {
        if (still.Id != 0)
        {
            Raylib.UnloadRenderTexture(still);
            still = default;
        }
        stillDrawn = false;
    }

    /// <summary>The Mine tab alone on screen, at rest: no dialog, toast, hint or save banner, no pulse, no hover or press.</summary>
    private bool CanKeepStill(GameScene scene)
    {
        if (stillUnavailable || scene.Area != Area.Mine || scene.Hover != Hover.Nothing || scene.QuitHintShown
            || scene.SaveProblem is not null || scene.Main.noticeSuccess.Visible || scene.Main.noticeFailed.Visible
            || Pulse > 0 || scene.Nav.Length != 4 || Touched(scene.SignInOpen))
        {
            return false;
        }
        for (var i = 1; i < scene.Layers.Length; i++)
        {
            if (scene.Layers[i].Shown)
            {
                return false;
            }
        }
        foreach (var button in scene.Nav)
        {
            if (Touched(button))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Touched(Button button) => button.Hovered || button.Pressed;

    private StillKey StillKeyOf(GameScene scene)
    {
        var main = scene.Main;
        var nav = scene.Nav;
        return new StillKey(
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), viewport, fonts.Generation, scene.Engine.Scene.Version,
            scene.SignedIn, scene.BoardFull, scene.SignInOpen.Shown, scene.SignInOpen.Enabled, scene.SignInOpen.Caption,
            main.Welcome.Version, main.Name1.Version, main.Curs1.Version, main.mineron.Version, main.coinon.Version,
            nav[0].Caption, nav[1].Caption, nav[2].Caption, nav[3].Caption);
    }

    /// <summary>Draws the frame from the kept still picture, first drawing that again if what it shows changed.</summary>
    private void DrawFromStill(GameScene scene)
    {
        var key = StillKeyOf(scene);
        if (!stillDrawn || key != stillKey)
        {
            if (!Prepare(key.Width, key.Height))
            {
                DrawScreen(scene);
                return;
            }
            Raylib.BeginTextureMode(still);
            pass = DrawPass.Still;
            DrawScreen(scene);
            Raylib.EndTextureMode();
            (stillKey, stillDrawn) = (key, true);
        }
        // A framebuffer copy, not a textured quad: same size and format, so every pixel lands unchanged and unblended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, still.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, key.Width, key.Height, 0, 0, key.Width, key.Height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        pass = DrawPass.Live;
        DrawScreen(scene);
        pass = DrawPass.Whole;
    }

    /// <summary>A render texture of the window's size; false when none can be made, and then frames are drawn whole.</summary>
    private bool Prepare(int width, int height)
    {
        if (still.Id != 0 && still.Texture.Width == width && still.Texture.Height == height)
        {
            return true;
        }
        // A window of no size (minimised on some systems) draws whole frames until it has one again.
        if (width <= 0 || height <= 0)
        {
            return false;
        }
        Dispose();
        still = Raylib.LoadRenderTexture(width, height);
        if (still.Id == 0 || !Raylib.IsRenderTextureValid(still))
        {
            Dispose();
            stillUnavailable = true;
            return false;
        }
        return true;
    }

    // raylib's own copy between framebuffers; Raylib-cs binds an older form that takes no arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
