using System.Numerics;
using Quorvex.Scenes;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Render;

/// <summary>
/// Draws the scene into the window: the screen in its arrangement scaled into the window with bars, its cards, controls, board
/// and dialogs. Everything is drawn from the scene's own objects each frame, as the scene's update left them (its
/// animations included); the renderer keeps only what lives on the GPU side (the kept picture, converted text), and
/// nothing on the frame path allocates once the texts have settled.
/// </summary>
internal sealed partial class Renderer(FontSet fonts, Shapes shapes)
{
    private Viewport viewport;
    private double now;
    private int pixelWidth;
    private int pixelHeight;

    public void Draw(GameScene scene, Viewport view, double time)
    {
        viewport = view;
        now = time;
        (pixelWidth, pixelHeight) = Framebuffer.Size;
        Framebuffer.UsePixels(pixelWidth, pixelHeight);
        gameTime = scene.Engine.Clock.Now;
        pass = DrawPass.Whole;
        // The Mine tab's still part comes from the kept picture; what moves, hover and anything over it is drawn on top.
        LastFrameKept = KeepsStill && CanKeepStill(scene) && CopyStill(scene);
        DrawScreen(scene);
        pass = DrawPass.Whole;
        for (var i = 1; i < scene.Layers.Length; i++)
        {
            var layer = scene.Layers[i];
            if (layer.Shown)
            {
                DrawDialog(scene, layer);
            }
        }
        DrawFocusRing(scene);
        DrawToasts(scene);
        DrawSaveProblem(scene);
        // Above everything, dialogs included: it is the answer to the key just pressed.
        DrawBackHint(scene);
    }

    /// <summary>The main screen under any dialog: bars, header, balance card, the area shown and the bottom bar.</summary>
    private void DrawScreen(GameScene scene)
    {
        if (DrawsStill)
        {
            // Cleared to the screen's colour and only the bars drawn over: a window-sized fill costs as much as all the cards.
            Raylib.ClearBackground(Theme.Background);
            DrawBars(scene.Arrangement);
            DrawHeader(scene);
        }
        DrawBalance(scene);
        if (scene.MinePanel.Shown)
        {
            DrawBoard(scene);
        }
        switch (scene.PanelArea)
        {
            case Area.Shop:
                DrawShop(scene);
                break;
            case Area.Withdraw:
                DrawWithdraw(scene);
                break;
            case Area.Profile:
                DrawProfile(scene);
                break;
        }
        DrawNav(scene);
        if (pass == DrawPass.Live)
        {
            DrawTouched(scene);
        }
    }

    /// <summary>A save that did not reach the disk stays in view, above everything, until a retry succeeds.</summary>
    private void DrawSaveProblem(GameScene scene)
    {
        if (scene.SaveProblem is not null)
        {
            var box = scene.Places.SaveProblem.Bounds;
            Rounded(box, Theme.NoticeRadius, Theme.CardRaised);
            Outline(box, Theme.NoticeRadius, 1, Theme.Danger);
            Draw(scene.Texts.SaveProblem, Theme.Text);
        }
    }

    private void DrawBars(Arrangement arrangement)
    {
        var screen = Px(arrangement.Screen);
        var (width, height) = (pixelWidth, pixelHeight);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, screen.X, height), Theme.Bars);
        Raylib.DrawRectangleRec(new Rectangle(screen.X + screen.Width, 0, width - screen.X - screen.Width, height), Theme.Bars);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, screen.Y), Theme.Bars);
        Raylib.DrawRectangleRec(new Rectangle(0, screen.Y + screen.Height, width, height - screen.Y - screen.Height), Theme.Bars);
    }

    private Rectangle Px(Rect r) =>
        new(MathF.Round(viewport.ToPixelX(r.X)), MathF.Round(viewport.ToPixelY(r.Y)), MathF.Round(r.Width * viewport.Scale), MathF.Round(r.Height * viewport.Scale));

    private Vector2 Px(float x, float y) => new(viewport.ToPixelX(x), viewport.ToPixelY(y));

    private float Px(float length) => length * viewport.Scale;

    private void Fill(Rect r, Color color) => Raylib.DrawRectangleRec(Px(r), color);

    private void Rounded(Rect r, float radius, Color color) => shapes.Rounded(Px(r), Px(radius), color);

    private void Outline(Rect r, float radius, float width, Color color) => shapes.Outline(Px(r), Px(radius), Math.Max(1, Px(width)), color);

    private void Circle(float x, float y, float radius, Color color) => shapes.Circle(Px(x, y), Px(radius), color);

    /// <summary>The circle inside a square place.</summary>
    private void Circle(Rect r, Color color) => Circle(r.CenterX, r.CenterY, r.Width / 2, color);

    private void Clip(Rect r)
    {
        var p = Px(r);
        if (pass == DrawPass.Still)
        {
            StillPicture.Clip(p);
            return;
        }
        Framebuffer.Clip((int)p.X, (int)p.Y, Math.Max(0, (int)p.Width), Math.Max(0, (int)p.Height), pixelHeight);
    }

    private void DrawButton(GameScene scene, Button button)
    {
        if (!button.Shown)
        {
            return;
        }
        var box = button.Bounds;
        var look = button.Look;
        var unavailable = button.Unavailable;
        // The kept picture holds every control untouched; hover and press are drawn over it.
        var hovered = button.Hovered && pass != DrawPass.Still;
        var pressed = button.Pressed && hovered;
        // A pressed control sinks a little under the pointer, its caption with it.
        var sink = pressed ? Theme.PressDepth : 0;
        box = box.Offset(0, sink);
        var (fill, ink) = look switch
        {
            ButtonLook.Primary => (Theme.Accent, Theme.OnAccent),
            ButtonLook.Danger => (Theme.Fade(Theme.Danger, 0.16f), Theme.Danger),
            _ => (Theme.CardRaised, Theme.Text),
        };
        if (!button.Enabled || unavailable)
        {
            (fill, ink) = (Theme.Disabled, Theme.Muted);
        }
        else if (pressed)
        {
            fill = Theme.Mix(fill, Theme.Background, 0.3f);
        }
        else if (hovered)
        {
            fill = Theme.Mix(fill, Theme.Text, 0.14f);
        }
        var radius = Math.Min(Theme.ButtonRadius, box.Height / 2);
        Rounded(box, radius, fill);
        if (look != ButtonLook.Primary && button.Enabled && !unavailable)
        {
            Outline(box, radius, 1, hovered ? Theme.Fade(ink, 0.7f) : (look == ButtonLook.Danger ? Theme.Fade(Theme.Danger, 0.5f) : Theme.Line));
        }
        Draw(scene.Texts.CaptionOf(button), ink, sink);
    }

    private void DrawField(GameScene scene, TextField field, bool error)
    {
        var box = field.Bounds;
        Rounded(box, Theme.FieldRadius, Theme.Background);
        var border = error ? Theme.Danger : field.Focused ? Theme.Accent : Theme.Line;
        Outline(box, Theme.FieldRadius, field.Focused || error ? 2 : 1, border);

        var inner = Arrangement.FieldTextBounds(box, error);
        if (error)
        {
            Circle(Arrangement.FieldErrorBounds(box), Theme.Danger);
            Draw(scene.Texts.ErrorMarkOf(field), Theme.OnAccent);
        }
        if (field.Text.Length == 0)
        {
            Draw(scene.Texts.PlaceholderOf(field), Theme.Faint);
        }

        var block = field.Layout;
        var editor = field.Editor;
        // The text scrolls inside the field, cut a little inside its border.
        Clip(inner.Inset(-Theme.FieldClipSlack, Theme.FieldClipSlack));
        var textX = inner.X - field.Scroll / viewport.Scale;
        var textY = inner.CenterY - MiddleOf(TextStyle.Body);
        var caretTop = inner.CenterY - Theme.CaretHeight / 2;
        if (editor.HasSelection && field.Focused)
        {
            var from = block.XOf(editor.SelectionStart) / viewport.Scale;
            var to = block.XOf(editor.SelectionEnd) / viewport.Scale;
            Rounded(new Rect(textX + from, caretTop, to - from, Theme.CaretHeight), Theme.SelectionRadius, Theme.Fade(Theme.Accent, 0.35f));
        }
        Draw(block, textX, textY, Theme.Text);
        if (field.Focused && field.CaretLit)
        {
            // One pixel past the glyph's advance, so the caret never covers the last letter's edge.
            Fill(new Rect(textX + (field.CaretX + 1) / viewport.Scale, caretTop, Math.Max(2, 2 / viewport.Scale), Theme.CaretHeight), Theme.Accent);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>Draws the lines of a scene-laid text that show through its scroll area, and the bar when it scrolls.</summary>
    private void DrawScrollText(ScrollArea area, TextLayout block, Color color)
    {
        var box = area.Bounds;
        Clip(box);
        var first = block.LineAt(area.Offset * viewport.Scale);
        var last = block.LineAt((area.Offset + box.Height) * viewport.Scale);
        Draw(block, box.X, box.Y - area.Offset, color, first, last);
        Raylib.EndScissorMode();
        if (area.CanScroll)
        {
            var track = new Rect(box.Right - Theme.ScrollTrackWidth - 1, box.Y, Theme.ScrollTrackWidth, box.Height);
            Rounded(track, Theme.BarRadius, Theme.Fade(Theme.Line, 0.6f));
            var thumbHeight = Math.Max(Theme.ScrollThumbLeast, box.Height * box.Height / area.ContentHeight);
            var thumbY = box.Y + (box.Height - thumbHeight) * (area.Offset / area.MaxOffset);
            Rounded(track with { Y = thumbY, Height = thumbHeight }, Theme.BarRadius, Theme.Muted);
        }
    }
}
