/*
 * Draws the dialog layer it is handed as a card over a dimmed screen, and separately the success
 * and failure notices as toasts. DrawDialog paints the scrim and the shared card, then passes the
 * card's box to the one body method that matches the layer. The bodies place their parts at fixed
 * offsets from that box or at bounds the scene has already worked out, so a change of layout may
 * have to be made on both sides. Later calls paint over earlier ones, which makes their order part
 * of the result. Coordinates are logical units; Px and viewport.Scale turn them into pixels where
 * a call needs those.
 */
using Quorvex.Scenes;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Render;

/// <summary>The dialogs over the main screen and the two notices as toasts.</summary>
internal sealed partial class Renderer
{

    private void DrawDialog(GameScene scene, Layer layer)
    {
        Fill(scene.Arrangement.Screen, Theme.Scrim);
        var box = layer.Bounds;
        // The shadow is the card's own shape 6 units lower, painted first so that only its lower
        // edge shows past the card.
        Rounded(box.Offset(0, 6), 26, Theme.Fade(Theme.Background, 0.6f));
        Rounded(box, 26, Theme.Card);
        Outline(box, 26, 1, Theme.Line);
        // Layers are told apart by reference, not by content; a layer that matches none of the
        // four gets the bare card.
        if (ReferenceEquals(layer, scene.RulesLayer))
        {
            DrawRules(scene, box);
        }
        else if (ReferenceEquals(layer, scene.SignInLayer))
        {
            DrawSignIn(scene, box);
        }
        else if (ReferenceEquals(layer, scene.OrderLayer))
        {
            DrawOrder(scene, box);
        }
        else if (ReferenceEquals(layer, scene.ReceiptLayer))
        {
            DrawReceipt(scene, box);
        }
    }

    private void DrawRules(GameScene scene, Rect box)
    {
        Draw(scene.Texts.RulesTitle.Layout, box.X + 24, box.Y + 24, Theme.Text);
        var lead = scene.Arrangement.RulesLeadBounds;
        Draw(scene.Texts.RulesLead.Layout, lead.X, lead.Y, Theme.Muted);
        var text = scene.RulesScroll.Bounds;
        // The negative inset grows the backdrop beyond the text by the margin on both axes, so it
        // has to be painted before the text.
        Rounded(text.Inset(-GameScene.RulesBackdropMargin, -GameScene.RulesBackdropMargin), 14, Theme.Background);
        DrawScrollText(scene.RulesScroll, scene.RulesText, Theme.Text);
        DrawUnreachable(scene, scene.RulesTryAgain, scene.Texts.RulesUnreachable.Layout, scene.Arrangement.RulesUnreachableBounds);
        DrawButton(scene, scene.AcceptRules);
    }

    /// <summary>The line over a text that could not be had, and its Try again control; nothing while the text came.</summary>
    private void DrawUnreachable(GameScene scene, Button tryAgain, TextLayout line, Rect bounds)
    {
        if (!tryAgain.Shown)
        {
            return;
        }
        Draw(line, bounds.X, bounds.Y, Theme.Danger);
        DrawButton(scene, tryAgain);
    }

    private void DrawSignIn(GameScene scene, Rect box)
    {
        var main = scene.Main;
        Draw(scene.Texts.SignInTitle.Layout, box.X + 24, box.Y + 24, Theme.Text);
        Draw(scene.Texts.SignInLead.Layout, box.X + 24, box.Y + 62, Theme.Muted);
        var texts = scene.Texts;
        DrawFieldWithCaption(scene, scene.NameField, texts.NameCaption, texts.NameRule, main.err_Name.Visible);
        DrawFieldWithCaption(scene, scene.EmailField, texts.EmailCaption, texts.EmailRule, main.err_Email.Visible);
        DrawFieldWithCaption(scene, scene.WalletField, texts.WalletCaptionLong, texts.WalletRule, main.err_Wallet.Visible);
        Draw(texts.PasteHint.Layout, scene.WalletField.Bounds.X, scene.WalletField.Bounds.Bottom + 8, Theme.Faint);
        DrawButton(scene, scene.Register);
        DrawButton(scene, scene.CloseSignIn);
    }

    /// <summary>
    /// Draw is given the top of a line and DrawRight its vertical middle, which is why the caption
    /// at -24 and the rule at -15 share one row above the field.
    /// </summary>
    private void DrawFieldWithCaption(GameScene scene, TextField field, SceneText caption, SceneText rule, bool error)
    {
        var box = field.Bounds;
        Draw(caption.Layout, box.X, box.Y - 24, error ? Theme.Danger : Theme.Muted);
        if (error)
        {
            DrawRight(rule.Layout, box.Right, box.Y - 15, Theme.Danger);
        }
        DrawField(scene, field, error);
    }

    private void DrawOrder(GameScene scene, Rect box)
    {
        var shop = scene.Shop;
        DrawBadge(box.CenterX, box.Y + 56);
        var title = scene.Texts.OrderTitle.Layout;
        Draw(title, box.CenterX - WidthOf(title) / 2, box.Y + 100, Theme.Text);
        var greeting = scene.Texts.OrderGreeting.Layout;
        // The greeting gets at most 120 units of height; LineAt measures in pixels, hence the
        // scale.
        Draw(greeting, box.X + 28, box.Y + 150, Theme.Muted, last: greeting.LineAt(120 * viewport.Scale));
        // Everything below follows the greeting's height up to the same cap: a greeting 70 high
        // puts the line at box.Y + 236, one 200 high at box.Y + 286.
        var y = box.Y + 166 + Math.Min(HeightOf(greeting), 120);
        Fill(new Rect(box.X + 28, y, box.Width - 56, 1), Theme.Line);
        Rounded(new Rect(box.X + 28, y + 18, box.Width - 56, 86), 16, Theme.CardRaised);
        Draw(scene.Texts.OrderProduct.Layout, box.X + 48, y + 32, Theme.Accent);
        Draw(scene.Texts.OrderDescription.Layout, box.X + 48, y + 68, Theme.Text);
        DrawButton(scene, scene.OrderDone);
    }

    private void DrawReceipt(GameScene scene, Rect box)
    {
        var main = scene.Main;
        DrawBadge(box.CenterX, box.Y + 56);
        var texts = scene.Texts;
        var title = texts.ReceiptTitle.Layout;
        Draw(title, box.CenterX - WidthOf(title) / 2, box.Y + 98, Theme.Text);
        var amount = texts.ReceiptAmount.Layout;
        Draw(amount, box.CenterX - WidthOf(amount) / 2, box.Y + 134, Theme.Accent);
        var y = box.Y + 190;
        // Captions and values pair up by index, so both arrays must keep the same order. Three
        // rows would leave y at box.Y + 322.
        for (var i = 0; i < texts.ReceiptCaptions.Length; i++)
        {
            y = DrawReceiptRow(texts.ReceiptCaptions[i].Layout, texts.ReceiptValues[i].Layout, box, y);
        }
        Fill(new Rect(box.X + 28, y, box.Width - 56, 1), Theme.Line);
        Draw(texts.WalletCaption.Layout, box.X + 28, y + 10, Theme.Muted);
        var wallet = texts.ReceiptWallet.Layout;
        // The address starts 30 below y, so taking off 40 keeps 10 units free above the button:
        // with the button 200 below y, the room is 160.
        var room = scene.ReceiptDone.Bounds.Y - y - 40;
        Clip(new Rect(box.X + 28, y + 30, box.Width - 56, room));
        Draw(wallet, box.X + 28, y + 30, Theme.Text, last: wallet.LineAt(room * viewport.Scale));
        // The clip must end before the button is drawn, since the button lies below the clipped
        // area.
        Raylib.EndScissorMode();
        DrawButton(scene, scene.ReceiptDone);
    }

    /// <summary>
    /// Draws its separator on top and returns the next row's y, so the caller adds the line that
    /// closes the last row.
    /// </summary>
    private float DrawReceiptRow(TextLayout caption, TextLayout text, Rect box, float y)
    {
        Fill(new Rect(box.X + 28, y, box.Width - 56, 1), Theme.Line);
        DrawLeft(caption, box.X + 28, y + 22, Theme.Muted);
        // A value too long for its row keeps its start and ends in an ellipsis.
        DrawRight(text, box.Right - 28, y + 22, Theme.Text);
        return y + 44;
    }

    private void DrawBadge(float x, float y)
    {
        Circle(x, y, 30, Theme.Fade(Theme.Accent, 0.16f));
        Circle(x, y, 21, Theme.Accent);
        // A tick mark of two thick strokes.
        shapes.Line(Px(x - 9, y + 1), Px(x - 3, y + 8), Px(4), Theme.OnAccent);
        // Starts at the first stroke's end point, so the two join; move both together.
        shapes.Line(Px(x - 3, y + 8), Px(x + 10, y - 7), Px(4), Theme.OnAccent);
    }

    private void DrawToasts(GameScene scene)
    {
        var main = scene.Main;
        if (main.noticeSuccess.Visible)
        {
            DrawToast(scene.Arrangement.SuccessToastBounds, scene.Texts.Success.Layout, Theme.Accent, scene.SuccessToast);
        }
        if (main.noticeFailed.Visible)
        {
            // The failure toast takes the upper call's place when no success toast is showing, and
            // its own only when both are.
            DrawToast(main.noticeSuccess.Visible ? scene.Arrangement.FailedToastBounds : scene.Arrangement.SuccessToastBounds, scene.Texts.Failed.Layout, Theme.Danger, scene.FailedToast);
        }
    }

    private void DrawToast(Rect box, TextLayout message, Color colour, float eased)
    {
        // At eased 0 the toast is transparent and 16 units above its place, at 0.25 it is 12
        // above, at 1 it rests there. The box is moved before anything is drawn, so all parts
        // slide together.
        box = box.Offset(0, -16 * (1 - eased));
        Rounded(box.Offset(0, 4), 16, Theme.Fade(Theme.Background, 0.7f * eased));
        Rounded(box, 16, Theme.Fade(Theme.CardRaised, eased));
        Outline(box, 16, 1, Theme.Fade(colour, 0.8f * eased));
        Rounded(new Rect(box.X + 12, box.Y + 14, 5, box.Height - 28), 2, Theme.Fade(colour, eased));
        DrawLeft(message, box.X + 30, box.CenterY, Theme.Fade(Theme.Text, eased));
    }
}
