using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvex.Desktop.Render;

/// <summary>
/// The kept picture of the screen's still part: a window-sized render texture in the window's byte order, drawn top row
/// first, so copying it to the window is a framebuffer copy that moves rows unturned and unconverted (a memory copy on
/// a software renderer). It knows the still revision it holds; the renderer decides what goes into it.
/// </summary>
internal sealed partial class StillPicture : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D texture;
    private long revision = -1;

    /// <summary>Whether no render texture could be made; frames are then drawn whole.</summary>
    public bool Unavailable { get; private set; }

    /// <summary>Whether the picture must be drawn again: the window's size or the scene's still revision moved on.</summary>
    public bool IsStale(int width, int height, long stillRevision) =>
        texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height || stillRevision != revision;

    /// <summary>Starts drawing the picture afresh, top row first; false when none can be made for this size.</summary>
    public bool BeginRedraw(int width, int height)
    {
        if (!Prepare(width, height))
        {
            return false;
        }
        Raylib.BeginTextureMode(texture);
        // Drawn top row first, as the window keeps its rows, so the copy below moves rows without turning them
        // over: a software renderer then copies memory instead of shading every pixel of the window.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Turned over, every quad winds the other way round.
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    /// <summary>Ends a redraw; the picture now holds <paramref name="stillRevision"/>.</summary>
    public void EndRedraw(long stillRevision)
    {
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        revision = stillRevision;
    }

    /// <summary>Copies the picture to the window, every pixel unchanged and unblended.</summary>
    public void CopyToWindow(int width, int height)
    {
        // A framebuffer copy, not a textured quad: same size and format, so every pixel lands unchanged and unblended;
        // the picture's first row is its top, so the copy names the window's rows top to bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, texture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Within a redraw the rows run top down, so a clip names its rows as they are drawn.</summary>
    public static void Clip(Rectangle p)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)p.X, (int)p.Y, Math.Max(0, (int)p.Width), Math.Max(0, (int)p.Height));
    }

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(texture);
            texture = default;
        }
        revision = -1;
    }

    /// <summary>A render texture of the window's size; false when none can be made, and then frames are drawn whole.</summary>
    private bool Prepare(int width, int height)
    {
        if (texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height)
        {
            return true;
        }
        // A window of no size (minimised on some systems) draws whole frames until it has one again.
        if (width <= 0 || height <= 0)
        {
            return false;
        }
        Dispose();
        texture = Raylib.LoadRenderTexture(width, height);
        StoreAsWindow(texture.Texture.Id, width, height);
        if (texture.Id == 0 || !Raylib.IsRenderTextureValid(texture))
        {
            Dispose();
            Unavailable = true;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gives the picture the byte order of the window's pixels (blue first), so the copy to the window needs no
    /// conversion; where the GL library cannot be reached by name the picture keeps raylib's order and the copy converts.
    /// </summary>
    private static void StoreAsWindow(uint id, int width, int height)
    {
        const int Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
        try
        {
            Rlgl.EnableTexture(id);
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

    // An unsized internal format with blue-first data: GL keeps the texture in the order it is given.
    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, nint pixels);

    // raylib's own copy between framebuffers; Raylib-cs binds an older form that takes no arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
