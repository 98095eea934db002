using System.Runtime.InteropServices;
using Quorvex.Scenes;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Render;

/// <summary>
/// The Mine tab's still part (cards, captions, chips, bars, every control untouched; in landscape also the panel beside
/// the board) is kept in a window-sized render texture, drawn again only when the scene's still revision moved on, and each frame on the Mine tab copies it to the
/// window and draws over it only what moves (the balance, fans, status lights and payout bars), the controls under the
/// pointer and whatever lies above the screen. A software renderer spends most of a frame on pixels, so a copy plus
/// the moving parts costs a fraction of a frame.
/// </summary>
internal sealed partial class Renderer : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private DrawPass pass = DrawPass.Whole;
    private RenderTexture2D still;
    private long stillRevision = -1;
    private bool stillUnavailable;
    private bool firstFrameDrawn;

    /// <summary>Whether the Mine tab may be drawn from the kept picture; off, every frame is drawn whole.</summary>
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
        stillRevision = -1;
    }

    /// <summary>
    /// The board in view (the Mine tab, or any in landscape), with no pulse on the balance card (its glow is part of
    /// the still picture); and not the window's first frame, which goes up drawn whole: the render texture and the
    /// software renderer's first copy between framebuffers would hold it back by about a third of the start (they come
    /// with the second frame).
    /// </summary>
    private bool CanKeepStill(GameScene scene)
    {
        if (!firstFrameDrawn)
        {
            firstFrameDrawn = true;
            return false;
        }
        return !stillUnavailable && scene.MinePanel.Shown && scene.Pulse == 0;
    }

    /// <summary>
    /// Copies the kept still picture to the window, first drawing it again if the scene's still revision moved on, and
    /// leaves the pass at <see cref="DrawPass.Live"/>; false when no picture can be kept, and then the frame is drawn whole.
    /// </summary>
    private bool CopyStill(GameScene scene)
    {
        var (width, height) = (pixelWidth, pixelHeight);
        var resized = still.Id == 0 || still.Texture.Width != width || still.Texture.Height != height;
        if (resized || scene.Root.StillRevision != stillRevision)
        {
            if (!Prepare(width, height))
            {
                return false;
            }
            Raylib.BeginTextureMode(still);
            // Drawn top row first, as the window keeps its rows, so the copy below moves rows without turning them
            // over: a software renderer then copies memory instead of shading every pixel of the window.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, 0, height, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            // Turned over, every quad winds the other way round.
            Rlgl.DisableBackfaceCulling();
            pass = DrawPass.Still;
            DrawScreen(scene);
            Raylib.EndTextureMode();
            // Ending the texture brings back raylib's own projection and scale for the window.
            Framebuffer.UsePixels(width, height);
            Rlgl.EnableBackfaceCulling();
            stillRevision = scene.Root.StillRevision;
        }
        // A framebuffer copy, not a textured quad: same size and format, so every pixel lands unchanged and unblended;
        // the picture's first row is its top, so the copy names the window's rows top to bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, still.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        pass = DrawPass.Live;
        return true;
    }

    /// <summary>The controls of the kept picture under the pointer, drawn over their untouched look.</summary>
    private void DrawTouched(GameScene scene)
    {
        var signIn = scene.SignInOpen;
        if (signIn.Shown && Touched(signIn))
        {
            // The header stands on the screen's colour; the patch also covers where a press moves the control.
            Fill(signIn.Bounds.Inset(-2, -2), Theme.Background);
            DrawButton(scene, signIn);
        }
        for (var i = 0; i < scene.Nav.Length; i++)
        {
            var button = scene.Nav[i];
            // The selected area's control looks the same hovered or not; its fan is drawn with what moves.
            if ((int)scene.PanelArea == i || !button.Shown || !Touched(button))
            {
                continue;
            }
            var box = button.Bounds;
            Fill(new Rect(box.X, box.Y + 1, box.Width, box.Height - 1), Theme.Bars);
            pass = DrawPass.Whole;
            DrawNavItem(scene, i);
            pass = DrawPass.Live;
        }
        if (scene.PanelArea != Area.Mine)
        {
            DrawTouchedInPanel(scene);
        }
    }

    /// <summary>In landscape, the panel's controls under the pointer, each over a patch of what it stands on.</summary>
    private void DrawTouchedInPanel(GameScene scene)
    {
        foreach (var button in scene.MainLayer.Buttons)
        {
            if (!button.Shown || !Touched(button) || ReferenceEquals(button, scene.SignInOpen) || Array.IndexOf(scene.Nav, button) >= 0)
            {
                continue;
            }
            var tab = ReferenceEquals(button, scene.MinersTab) || ReferenceEquals(button, scene.CoinsTab);
            var onScreen = tab || ReferenceEquals(button, scene.ChangeDetails) || ReferenceEquals(button, scene.Quit);
            Fill(button.Bounds.Inset(-2, -2), onScreen ? Theme.Background : Theme.Card);
            if (tab)
            {
                DrawTab(scene, button, ReferenceEquals(button, scene.MinersTab) == scene.Main.TABMinerTools.Visible);
            }
            else
            {
                DrawButton(scene, button);
            }
        }
    }

    private static bool Touched(Button button) => button.Hovered || button.Pressed;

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
        StoreAsWindow(still.Texture.Id, width, height);
        if (still.Id == 0 || !Raylib.IsRenderTextureValid(still))
        {
            Dispose();
            stillUnavailable = true;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gives the picture the byte order of the window's pixels (blue first), so the copy to the window needs no
    /// conversion; where the GL library cannot be reached by name the picture keeps raylib's order and the copy converts.
    /// </summary>
    private static void StoreAsWindow(uint texture, int width, int height)
    {
        const int Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
        try
        {
            Rlgl.EnableTexture(texture);
            TexImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    /// <summary>Within the kept picture's pass the rows run top down, so a clip names its rows as they are drawn.</summary>
    private void ClipInStill(Rectangle p)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)p.X, (int)p.Y, Math.Max(0, (int)p.Width), Math.Max(0, (int)p.Height));
    }

    // An unsized internal format with blue-first data: GL keeps the texture in the order it is given.
    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, nint pixels);

    // raylib's own copy between framebuffers; Raylib-cs binds an older form that takes no arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
