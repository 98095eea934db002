/*
 * Paints the dialog that lies over the main screen, and the success and failure toasts. DrawDialog
 * dims the window, lays down the box, then compares the layer by reference with the scene's own to
 * choose the contents. The methods below it only read the scene and its labels, and place things
 * in logical units, mostly measured from the box, with later drawing covering earlier. Toasts go a
 * separate way: DrawToasts reads the two notices and animates each from its own start time.
 */
using app;
using Quorvex.Scenes;
using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>The dialogs over the main screen and the two notices as toasts.</summary>
internal sealed unsafe partial class Renderer
{
    private const string RulesTitle = "Rules";
    private const string RulesLead = "Please read them and accept before you play.";
    private const string SignInTitle = "Sign in";
    private const string SignInLead = "Your name, your e-mail and the TRON wallet that receives withdrawals.";
    private const string NameCaption = "Name";
    private const string NameRule = "at least 3 characters";
    /// <summary>
    /// The upper limit comes from the mail form and follows it; the 13 is a literal that has to be
    /// kept in step by hand.
    /// </summary>
    private static readonly string EmailRule = $"13 to {Quorvex.Contract.MailForm.Email.MaxLength} characters";
    private const string WalletCaptionLong = "Wallet address";
    private const string WalletRule = "at least 20 characters";
    private const string PasteHint = "Ctrl+V pastes the address you copied.";
    private const string ReceiptTitle = "Withdrawal requested";
    private const string DateCaption = "Date";
    private const string TimeCaption = "Time";
    private const string ReceiptAmountCaption = "Amount";
    private const string ReceiptNameCaption = "Name";
    private const string TransactionCaption = "Transaction";

    private void DrawDialog(GameScene scene, Layer layer)
    {
        // The scrim has to come first: it dims what is already on screen, and would dim the box
        // too if painted later.
        Fill(new Rect(0, 0, Viewport.LogicalWidth, Viewport.LogicalHeight), Theme.Scrim);
        var box = layer.Bounds;
        // The shadow is the same box 6 units lower, so once the card covers it only a lower rim is
        // left to see.
        Rounded(box.Offset(0, 6), 26, Theme.Fade(Theme.Background, 0.6f));
        Rounded(box, 26, Theme.Card);
        Outline(box, 26, 1, Theme.Line);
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
        Draw(Block(RulesTitle, TextStyle.Heading), box.X + 24, box.Y + 24, Theme.Text);
        Draw(Block(RulesLead, TextStyle.Small), GameScene.RulesLeadBounds.X, GameScene.RulesLeadBounds.Y, Theme.Muted);
        var text = scene.RulesScroll.Bounds;
        // Negative insets push the edges outward, so the backdrop reaches past the text by the
        // margin on each side.
        Rounded(text.Inset(-GameScene.RulesBackdropMargin, -GameScene.RulesBackdropMargin), 14, Theme.Background);
        DrawScrollText(scene.RulesScroll, scene.RulesText, Theme.Text);
        DrawUnreachable(scene.RulesTryAgain, GameScene.RulesUnreachableBounds);
        DrawButton(scene.AcceptRules, ButtonLook.Primary);
    }

    /// <summary>The line over a text that could not be had, and its Try again control; nothing while the text came.</summary>
    private void DrawUnreachable(Button tryAgain, Rect line)
    {
        // The button's Shown is the one flag for the failure, so message and button appear and go
        // together.
        if (!tryAgain.Shown)
        {
            return;
        }
        Draw(Block(Scripting.ServerUnreachable, TextStyle.Strong, line.Width), line.X, line.Y, Theme.Danger);
        DrawButton(tryAgain, ButtonLook.Secondary);
    }

    private void DrawSignIn(GameScene scene, Rect box)
    {
        var main = scene.Main;
        Draw(Block(SignInTitle, TextStyle.Heading), box.X + 24, box.Y + 24, Theme.Text);
        Draw(Block(SignInLead, TextStyle.Small, box.Width - 48), box.X + 24, box.Y + 62, Theme.Muted);
        // Errors are not worked out here: a field turns red when the matching err_ label is
        // visible.
        DrawFieldWithCaption(scene.NameField, NameCaption, NameRule, main.err_Name.Visible);
        DrawFieldWithCaption(scene.EmailField, EmailCaption, EmailRule, main.err_Email.Visible);
        DrawFieldWithCaption(scene.WalletField, WalletCaptionLong, WalletRule, main.err_Wallet.Visible);
        Draw(Block(PasteHint, TextStyle.Caption), scene.WalletField.Bounds.X, scene.WalletField.Bounds.Bottom + 8, Theme.Faint);
        DrawButton(scene.Register, ButtonLook.Primary);
        DrawButton(scene.CloseSignIn, ButtonLook.Secondary);
    }

    /// <summary>
    /// The caption is always drawn and only changes colour; the rule joins it, flush with the
    /// field's right edge, when there is an error.
    /// </summary>
    private void DrawFieldWithCaption(TextField field, string caption, string rule, bool error)
    {
        var box = field.Bounds;
        Draw(Block(caption, TextStyle.Caption), box.X, box.Y - 24, error ? Theme.Danger : Theme.Muted);
        if (error)
        {
            DrawRight(Block(rule, TextStyle.Caption), box.Right, box.Y - 15, Theme.Danger);
        }
        DrawField(field, error);
    }

    private void DrawOrder(GameScene scene, Rect box)
    {
        var shop = scene.Shop;
        DrawBadge(box.CenterX, box.Y + 56);
        var title = Block(shop.oTitle, TextStyle.Heading);
        Draw(title, box.CenterX - WidthOf(title) / 2, box.Y + 100, Theme.Text);
        var greeting = Block(shop.oSubtitle, TextStyle.Small, box.Width - 56);
        // LineAt is given window pixels, hence the scale, while HeightOf below is compared with
        // logical units. Drawing stops at the line found 120 units down.
        Draw(greeting, box.X + 28, box.Y + 150, Theme.Muted, last: greeting.LineAt(120 * viewport.Scale));
        // The greeting starts at 150, so 166 leaves 16 units under it. A greeting 40 high puts the
        // rule at box.Y + 206; one 300 high counts as 120 and gives 286, so the product card is
        // never pushed lower than that.
        var y = box.Y + 166 + Math.Min(HeightOf(greeting), 120);
        Fill(new Rect(box.X + 28, y, box.Width - 56, 1), Theme.Line);
        Rounded(new Rect(box.X + 28, y + 18, box.Width - 56, 86), 16, Theme.CardRaised);
        Draw(Block(shop.oProduct, TextStyle.Title), box.X + 48, y + 32, Theme.Accent);
        Draw(Block(shop.oDescription, TextStyle.Small), box.X + 48, y + 68, Theme.Text);
        DrawButton(scene.OrderDone, ButtonLook.Primary);
    }

    private void DrawReceipt(GameScene scene, Rect box)
    {
        var main = scene.Main;
        DrawBadge(box.CenterX, box.Y + 56);
        var title = Block(ReceiptTitle, TextStyle.Title);
        Draw(title, box.CenterX - WidthOf(title) / 2, box.Y + 98, Theme.Text);
        var amount = Block(main.wdAmount, TextStyle.Heading);
        Draw(amount, box.CenterX - WidthOf(amount) / 2, box.Y + 134, Theme.Accent);
        var y = box.Y + 190;
        // Each row returns where the next begins, 44 units on, so five rows carry y from box.Y +
        // 190 to box.Y + 410.
        y = DrawReceiptRow(DateCaption, main.wdDate, box, y);
        y = DrawReceiptRow(TimeCaption, main.wdTime, box, y);
        y = DrawReceiptRow(ReceiptAmountCaption, main.wdAmount, box, y);
        y = DrawReceiptRow(ReceiptNameCaption, main.wdName, box, y);
        y = DrawReceiptRow(TransactionCaption, main.wdTXID, box, y);
        Fill(new Rect(box.X + 28, y, box.Width - 56, 1), Theme.Line);
        Draw(Block(WalletCaption, TextStyle.Caption), box.X + 28, y + 10, Theme.Muted);
        var wallet = Block(main.wdWallet, TextStyle.Small, box.Width - 56);
        // The wallet text starts at y + 30, so this height ends it 10 units above the Done button.
        var room = scene.ReceiptDone.Bounds.Y - y - 40;
        Clip(new Rect(box.X + 28, y + 30, box.Width - 56, room));
        Draw(wallet, box.X + 28, y + 30, Theme.Text, last: wallet.LineAt(room * viewport.Scale));
        // The button lies below the clipped area and would be cut away if the scissor were still
        // on.
        Raylib.EndScissorMode();
        DrawButton(scene.ReceiptDone, ButtonLook.Primary);
    }

    private float DrawReceiptRow(string caption, Label value, Rect box, float y)
    {
        Fill(new Rect(box.X + 28, y, box.Width - 56, 1), Theme.Line);
        DrawLeft(Block(caption, TextStyle.Small), box.X + 28, y + 22, Theme.Muted);
        // A value too long for its row keeps its start and ends in an ellipsis.
        var text = Block(value, TextStyle.Strong, fit: box.Width - 158);
        // Ending 28 units from the right and at most box.Width - 158 wide, the value starts no
        // further left than box.X + 130, which leaves 102 units for the caption.
        DrawRight(text, box.Right - 28, y + 22, Theme.Text);
        return y + 44;
    }

    private void DrawBadge(float x, float y)
    {
        Circle(x, y, 30, Theme.Fade(Theme.Accent, 0.16f));
        Circle(x, y, 21, Theme.Accent);
        // A tick mark of two thick strokes.
        shapes.Line(Px(x - 9, y + 1), Px(x - 3, y + 8), Px(4), Theme.OnAccent);
        // Starts where the first stroke ended, so the two join. Px turns logical units into the
        // window pixels that shapes works in.
        shapes.Line(Px(x - 3, y + 8), Px(x + 10, y - 7), Px(4), Theme.OnAccent);
    }

    private void DrawToasts(GameScene scene)
    {
        var main = scene.Main;
        if (main.noticeSuccess.Visible)
        {
            DrawToast(GameScene.SuccessToastBounds, main.Xsuccess, Theme.Accent, successSince);
        }
        if (main.noticeFailed.Visible)
        {
            // A failure on its own takes the upper slot; it uses its own slot only while the
            // success notice is visible, and moves when that one goes.
            DrawToast(main.noticeSuccess.Visible ? GameScene.FailedToastBounds : GameScene.SuccessToastBounds, main.Xfailed, Theme.Danger, failedSince);
        }
    }

    private void DrawToast(Rect box, Label message, Color colour, double since)
    {
        // Clamping holds t at 1 once ToastSeconds have passed, so the toast then stays put until
        // its label is hidden; there is no fade out.
        var t = (float)Math.Clamp((now - since) / ToastSeconds, 0, 1);
        // Fast at first, then slowing: t = 0.5 gives 0.75, which leaves the toast 4 of its 16
        // units above its place and at three quarters of its opacity.
        var eased = 1 - (1 - t) * (1 - t);
        box = box.Offset(0, -16 * (1 - eased));
        Rounded(box.Offset(0, 4), 16, Theme.Fade(Theme.Background, 0.7f * eased));
        Rounded(box, 16, Theme.Fade(Theme.CardRaised, eased));
        Outline(box, 16, 1, Theme.Fade(colour, 0.8f * eased));
        Rounded(new Rect(box.X + 12, box.Y + 14, 5, box.Height - 28), 2, Theme.Fade(colour, eased));
        DrawLeft(Block(message, TextStyle.Body, fit: box.Width - 44), box.X + 30, box.CenterY, Theme.Fade(Theme.Text, eased));
    }
}
