/*
 * Paints dialogs and toasts back to front, so a later call covers what an earlier one laid down.
 * DrawDialog dims the screen, draws the frame the dialogs share, then hands over to the method for
 * that dialog's content. Those methods read bounds, texts and controls from the scene and change
 * none of them here, so the scene must be arranged before they run. DrawToasts works apart from
 * the layers: it goes by the notices' visibility in scene.Main and passes on an eased value that
 * sets both position and opacity.
 */
using Quorvex.Scenes;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Render;

/// <summary>The dialogs over the main screen and the two notices as toasts.</summary>
internal sealed partial class Renderer
{

    /// <summary>
    /// The content is chosen by the layer's identity, not by its kind or bounds. A layer that
    /// matches none of the four still gets the scrim and an empty box, so a new dialog needs its
    /// own branch here.
    /// </summary>
    private void DrawDialog(GameScene scene, Layer layer)
    {
        Fill(scene.Arrangement.Screen, Theme.Scrim);
        var box = layer.Bounds;
        // The shadow is the same box moved by the drop, and has to come before the card, which
        // then hides all but the part sticking out.
        Rounded(box.Offset(0, Theme.DialogShadowDrop), Theme.DialogRadius, Theme.Fade(Theme.Background, 0.6f));
        Rounded(box, Theme.DialogRadius, Theme.Card);
        Outline(box, Theme.DialogRadius, 1, Theme.Line);
        if (ReferenceEquals(layer, scene.RulesLayer))
        {
            DrawRules(scene);
        }
        else if (ReferenceEquals(layer, scene.SignInLayer))
        {
            DrawSignIn(scene);
        }
        else if (ReferenceEquals(layer, scene.OrderLayer))
        {
            DrawOrder(scene);
        }
        else if (ReferenceEquals(layer, scene.ReceiptLayer))
        {
            DrawReceipt(scene);
        }
    }

    private void DrawRules(GameScene scene)
    {
        Draw(scene.Texts.RulesTitle, Theme.Text);
        Draw(scene.Texts.RulesLead, Theme.Muted);
        Rounded(scene.Places.RulesBackdrop.Bounds, Theme.BackdropRadius, Theme.Background);
        // Drawn after the backdrop, which would otherwise cover the text.
        DrawScrollText(scene.RulesScroll, scene.RulesText, Theme.Text);
        DrawUnreachable(scene, scene.RulesTryAgain, scene.Texts.RulesUnreachable);
        DrawButton(scene, scene.AcceptRules);
    }

    /// <summary>The line over a text that could not be had, and its Try again control; nothing while the text came.</summary>
    private void DrawUnreachable(GameScene scene, Button tryAgain, SceneText line)
    {
        if (!tryAgain.Shown)
        {
            return;
        }
        Draw(line, Theme.Danger);
        DrawButton(scene, tryAgain);
    }

    private void DrawSignIn(GameScene scene)
    {
        var main = scene.Main;
        var texts = scene.Texts;
        Draw(texts.SignInTitle, Theme.Text);
        Draw(texts.SignInLead, Theme.Muted);
        DrawFieldWithCaption(scene, scene.NameField, texts.NameCaption, texts.NameRule, main.err_Name.Visible);
        DrawFieldWithCaption(scene, scene.EmailField, texts.SignInEmailCaption, texts.EmailRule, main.err_Email.Visible);
        DrawFieldWithCaption(scene, scene.WalletField, texts.WalletCaptionLong, texts.WalletRule, main.err_Wallet.Visible);
        Draw(texts.PasteHint, Theme.Faint);
        DrawButton(scene, scene.Register);
        DrawButton(scene, scene.CloseSignIn);
    }

    /// <summary>
    /// One flag drives the caption's colour, the rule line and the field's own look, so the three
    /// agree. The rule line is drawn only on an error.
    /// </summary>
    private void DrawFieldWithCaption(GameScene scene, TextField field, SceneText caption, SceneText rule, bool error)
    {
        Draw(caption, error ? Theme.Danger : Theme.Muted);
        if (error)
        {
            Draw(rule, Theme.Danger);
        }
        DrawField(scene, field, error);
    }

    private void DrawOrder(GameScene scene)
    {
        var texts = scene.Texts;
        DrawBadge(scene.Arrangement.OrderBadgeBounds);
        Draw(texts.OrderTitle, Theme.Text);
        Draw(texts.OrderGreeting, Theme.Muted);
        Fill(scene.Places.OrderRule.Bounds, Theme.Line);
        Rounded(scene.Places.OrderCard.Bounds, Theme.OfferRadius, Theme.CardRaised);
        Draw(texts.OrderProduct, Theme.Accent);
        Draw(texts.OrderDescription, Theme.Text);
        DrawButton(scene, scene.OrderDone);
    }

    private void DrawReceipt(GameScene scene)
    {
        var a = scene.Arrangement;
        var texts = scene.Texts;
        DrawBadge(a.ReceiptBadgeBounds);
        Draw(texts.ReceiptTitle, Theme.Text);
        Draw(texts.ReceiptAmount, Theme.Accent);
        for (var i = 0; i < texts.ReceiptCaptions.Length; i++)
        {
            Fill(a.ReceiptRuleBounds(i), Theme.Line);
            Draw(texts.ReceiptCaptions[i], Theme.Muted);
            // A value too long for its row keeps its start and ends in an ellipsis.
            Draw(texts.ReceiptValues[i], Theme.Text);
        }
        // The loop draws a rule for each caption, at indices 0 to Length - 1; this one, at index
        // Length, parts the last row from the wallet. With 4 captions the loop uses 0 to 3 and
        // this is 4.
        Fill(a.ReceiptRuleBounds(texts.ReceiptCaptions.Length), Theme.Line);
        Draw(texts.ReceiptWalletCaption, Theme.Muted);
        Draw(texts.ReceiptWallet, Theme.Text);
        DrawButton(scene, scene.ReceiptDone);
    }

    private void DrawBadge(Rect badge)
    {
        var (x, y) = (badge.CenterX, badge.CenterY);
        Circle(badge, Theme.Fade(Theme.Accent, 0.16f));
        Circle(x, y, Theme.BadgeInnerRadius, Theme.Accent);
        // A tick mark of two thick strokes.
        shapes.Line(Px(x - 9, y + 1), Px(x - 3, y + 8), Px(4), Theme.OnAccent);
        // Starts at the first stroke's end, 3 left of and 8 below the centre, so the two join;
        // move both points together.
        shapes.Line(Px(x - 3, y + 8), Px(x + 10, y - 7), Px(4), Theme.OnAccent);
    }

    private void DrawToasts(GameScene scene)
    {
        var main = scene.Main;
        if (main.noticeSuccess.Visible)
        {
            DrawToast(scene.Arrangement.SuccessToastBounds, scene.Texts.Success, Theme.Accent, scene.SuccessToast);
        }
        // Tested apart from the success notice, so both can show in one frame, with this one drawn
        // later.
        if (main.noticeFailed.Visible)
        {
            DrawToast(scene.Places.FailedToast.Bounds, scene.Texts.Failed, Theme.Danger, scene.FailedToast);
        }
    }

    /// <summary>
    /// At eased 0 the toast is a full ToastSlide above its place and fully faded; at 1 it is in
    /// place. At 0.25 it sits 0.75 of the slide up, with the shadow's opacity at 0.7 x 0.25 =
    /// 0.175.
    /// </summary>
    private void DrawToast(Rect box, SceneText message, Color colour, float eased)
    {
        // A notice slides down into its place as it appears.
        var slide = -Theme.ToastSlide * (1 - eased);
        // Moving the box once carries the shadow, outline and stripe along; the message has its
        // own position, so it is given the same slide separately.
        box = box.Offset(0, slide);
        Rounded(box.Offset(0, Theme.ToastShadowDrop), Theme.ToastRadius, Theme.Fade(Theme.Background, 0.7f * eased));
        Rounded(box, Theme.ToastRadius, Theme.Fade(Theme.CardRaised, eased));
        Outline(box, Theme.ToastRadius, 1, Theme.Fade(colour, 0.8f * eased));
        Rounded(Arrangement.ToastStripeBounds(box), Theme.BarRadius, Theme.Fade(colour, eased));
        Draw(message, Theme.Fade(Theme.Text, eased), slide);
    }
}
