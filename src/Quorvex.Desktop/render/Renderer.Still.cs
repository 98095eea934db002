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
    private readonly StillPicture still = new();
    private DrawPass pass = DrawPass.Whole;
    private bool firstFrameDrawn;

    /// <summary>Whether the Mine tab may be drawn from the kept picture; off, every frame is drawn whole.</summary>
    public bool KeepsStill { get; set; } = true;

    /// <summary>Whether the last frame was copied from the kept picture with only the moving parts drawn over it.</summary>
    public bool LastFrameKept { get; private set; }

    /// <summary>Whether this pass draws the parts that stand still.</summary>
    private bool DrawsStill => pass != DrawPass.Live;

    /// <summary>Whether this pass draws the parts that move.</summary>
    private bool DrawsLive => pass != DrawPass.Still;

    public void Dispose() => still.Dispose();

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
        return !still.Unavailable && scene.MinePanel.Shown && scene.Pulse == 0;
    }

    /// <summary>
    /// Copies the kept still picture to the window, first drawing it again if the scene's still revision moved on, and
    /// leaves the pass at <see cref="DrawPass.Live"/>; false when no picture can be kept, and then the frame is drawn whole.
    /// </summary>
    private bool CopyStill(GameScene scene)
    {
        var (width, height) = (pixelWidth, pixelHeight);
        if (still.IsStale(width, height, scene.Root.StillRevision))
        {
            if (!still.BeginRedraw(width, height))
            {
                return false;
            }
            pass = DrawPass.Still;
            DrawScreen(scene);
            still.EndRedraw(scene.Root.StillRevision);
            // Ending the texture brings back raylib's own projection and scale for the window.
            Framebuffer.UsePixels(width, height);
        }
        still.CopyToWindow(width, height);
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
            Fill(signIn.Bounds.Inset(-Theme.TouchedClearance, -Theme.TouchedClearance), Theme.Background);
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
            Fill(box with { Y = box.Y + Theme.Hairline, Height = box.Height - Theme.Hairline }, Theme.Bars);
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
            Fill(button.Bounds.Inset(-Theme.TouchedClearance, -Theme.TouchedClearance), onScreen ? Theme.Background : Theme.Card);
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
}
