/*
 * Plays the game headlessly as a player would and checks what the scene, the labels and the saved
 * preferences hold afterwards. Most tests start from RulesAccepted, because the rules dialog
 * otherwise stands over the main screen, and then chain clicks and keys on the SceneDriver. Tests
 * that depend on glyph widths or wrapping pass the real font metrics. The last test needs no scene
 * and checks only the window size picked for a screen.
 */
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;
using Quorvex.Desktop.Platform;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>What a player trips over: the way back to the sign-in form, Escape in dialogs, a full board, long texts.</summary>
public sealed class PlayerPathTests
{
    private const string Wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE";

    /// <summary>
    /// The preference is stored before the driver is built, so the very first frame already opens
    /// without the rules dialog.
    /// </summary>
    private static SceneDriver RulesAccepted(ITextMetrics? metrics = null)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("IsRules", 1);
        return new SceneDriver(prefs, metrics: metrics).Frame();
    }

    /// <summary>
    /// Needs the form open with the caret in the name field. Home and Shift+End select the old name
    /// so that typing replaces it; the email and wallet are typed without selecting anything first.
    /// </summary>
    private static SceneDriver Register(SceneDriver game, string name, string email = "sofia@example.org", string wallet = Wallet)
    {
        var scene = game.Scene;
        game.Key(UiKey.Home).Key(UiKey.End, shift: true).Type(name);
        game.Key(UiKey.Tab).Type(email).Key(UiKey.Tab).Type(wallet);
        return game.Click(scene.Register);
    }

    [Fact]
    public void Closing_the_form_keeps_Sign_in_and_a_signed_in_player_can_change_the_details()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        game.Click(scene.SignInOpen).Click(scene.CloseSignIn);
        Assert.True(scene.SignInOpen.Shown);

        // The mistyped wallet is still accepted, which leaves a wrong detail for the second half
        // of the test to correct.
        Register(game.Click(scene.SignInOpen), "Sofia", wallet: "TQn9Y2khEsLJW1ChVWFMSMeRDow5Kc-TYPO");
        Assert.False(scene.SignInOpen.Shown);
        Assert.True(scene.SignedIn);
        // Signing in is not enough to show this control: it appears once the Profile area is
        // opened.
        Assert.False(scene.ChangeDetails.Shown);

        game.Click(scene.Nav[(int)Area.Profile]);
        Assert.True(scene.ChangeDetails.Shown);
        game.Click(scene.ChangeDetails);
        Assert.Same(scene.SignInLayer, scene.ActiveLayer);
        Assert.Equal("Sofia", scene.NameField.Text);
        // Ctrl+A selects the old wallet, so the typed one replaces it instead of joining it.
        game.Click(scene.WalletField.Bounds).Key(UiKey.A, ctrl: true).Type(Wallet).Click(scene.Register);
        Assert.Equal(Wallet, game.Game.Engine.Prefs.GetString("wallet"));
        Assert.Equal(Wallet, scene.Main.Wallet1.Text);
    }

    [Fact]
    public void A_fresh_start_fills_the_change_form_from_the_saved_details()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("IsRules", 1);
        prefs.SetInt("IsRegister", 1);
        prefs.SetString("name", "Ann Lee");
        prefs.SetString("email", "ann.lee@example.org");
        prefs.SetString("wallet", Wallet);
        var game = new SceneDriver(prefs).Frame();
        game.Click(game.Scene.Nav[(int)Area.Profile]).Click(game.Scene.ChangeDetails);
        Assert.Equal(("Ann Lee", "ann.lee@example.org", Wallet), (game.Scene.NameField.Text, game.Scene.EmailField.Text, game.Scene.WalletField.Text));
    }

    [Fact]
    public void Escape_closes_the_top_closable_dialog_and_counts_toward_quitting_only_where_nothing_closes()
    {
        // With no preferences the rules dialog is open, and Escape does not close it: the press
        // counts toward quitting and the dialog stays.
        var started = new SceneDriver().Frame();
        started.Key(UiKey.Escape);
        Assert.Equal(1, started.Scene.Main.clicks);
        Assert.True(started.Scene.QuitHintShown);
        Assert.True(started.Scene.Main.RulesBox.Visible);

        var game = RulesAccepted();
        var scene = game.Scene;
        game.Click(scene.SignInOpen).Key(UiKey.Escape);
        Assert.False(scene.Main.CanvasLogin.Visible);
        game.Click(scene.Nav[(int)Area.Shop]).Click(scene.BuyMiner[0]).Key(UiKey.Escape);
        Assert.False(scene.Shop.orderSuccess.Visible);
        // The receipt is shown directly, without making a withdrawal, and a frame runs before
        // Escape is pressed.
        scene.Main.wdSuccess.Show();
        game.Frame().Key(UiKey.Escape);
        Assert.False(scene.Main.wdSuccess.Visible);
        // Three Escapes have each closed a dialog, so none of them may have counted; the next one
        // finds nothing to close and does.
        Assert.Equal(0, scene.Main.clicks);
        Assert.False(game.Game.Engine.QuitRequested);

        game.Key(UiKey.Escape);
        Assert.Equal(1, scene.Main.clicks);
    }

    [Fact]
    public void A_full_board_shows_and_Get_changes_nothing()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        game.Click(scene.Nav[(int)Area.Shop]);
        // Buys one miner per cell, cycling through offers 0 to 6. Each confirmation is closed
        // before the next Get, and the board must not report itself full until the last cell is
        // taken.
        for (var i = 0; i < Quorvex.Scenes.Scene.Cells; i++)
        {
            Assert.False(scene.BoardFull);
            game.Click(scene.BuyMiner[i % 7]).Click(scene.OrderDone);
        }
        Assert.True(scene.BoardFull);
        var cards = game.Game.Engine.Scene.Cards.Count;
        game.Click(scene.BuyMiner[6]);
        Assert.Equal(cards, game.Game.Engine.Scene.Cards.Count);
    }

    [Fact]
    public void A_click_in_a_field_puts_the_caret_between_the_glyphs_under_it()
    {
        var game = RulesAccepted(SceneFonts.Real());
        var scene = game.Scene;
        var field = scene.AmountField;
        game.Click(scene.Nav[(int)Area.Withdraw]).Click(field.Bounds).Type("12345").Frame();
        var layout = field.Layout;
        // Glyph edges are in pixels, so the middle of a glyph is the mean of its two edges divided
        // by the scale, then moved right by the field's padding.
        float At(int glyph) => field.Bounds.X + Arrangement.FieldPadding + (layout.X[glyph] + layout.X[glyph + 1]) / 2 / scene.Viewport.Scale;
        // Just right of the middle of the second glyph, so the caret lands after it, at 2; left of
        // the middle it would belong at 1.
        game.Click(new Quorvex.Scenes.Rect(At(1) + 1, field.Bounds.Y, 2, field.Bounds.Height));
        Assert.Equal(2, field.Editor.Caret);
        game.Click(new Quorvex.Scenes.Rect(field.Bounds.X + 2, field.Bounds.Y, 2, field.Bounds.Height));
        Assert.Equal(0, field.Editor.Caret);
        Assert.Equal(0, field.CaretX);
    }

    [Fact]
    public void A_long_field_scrolls_to_keep_its_caret_in_view()
    {
        var game = RulesAccepted(SceneFonts.Real());
        var scene = game.Scene;
        game.Click(scene.SignInOpen).Type(new string('W', 80)).Frame();
        var field = scene.NameField;
        // The caret and the scroll are in pixels, so the width between the two paddings is scaled
        // before they are compared.
        var visible = (field.Bounds.Width - 2 * Arrangement.FieldPadding) * scene.Viewport.Scale;
        Assert.True(field.Scroll > 0);
        Assert.InRange(field.CaretX - field.Scroll, 0, visible);
        game.Key(UiKey.Home).Frame();
        Assert.Equal(0, field.Scroll);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    public void The_rules_scroll_as_far_as_their_wrapped_lines_reach(int width, int height)
    {
        var game = new SceneDriver(metrics: SceneFonts.Real());
        game.Devices.Size = (width, height);
        game.Answered().Scene.Main.readfirst.Text = string.Join("\r\n", Enumerable.Range(1, 150).Select(i => $"Rule {i}: play fair \u2013 one account per player, one wallet per account; requests below 100 TRX wait for the next round, thank you for your patience."));
        game.Frame();
        var scroll = game.Scene.RulesScroll;
        var rules = game.Scene.RulesText;
        // The 150 rules must make at least 300 lines, which proves that they wrap and that the
        // scroll range comes from wrapped lines.
        Assert.True(rules.Lines >= 300, $"{rules.Lines} lines");
        Assert.Equal(rules.Height / game.Scene.Viewport.Scale + 8, scroll.ContentHeight, 3);
        // A turn far beyond the end must stop where the last of the content meets the bottom of
        // the view.
        game.Wheel(scroll.Bounds.CenterX, scroll.Bounds.CenterY, -1000);
        Assert.Equal(scroll.ContentHeight - scroll.Bounds.Height, scroll.Offset, 3);
    }

    /// <summary>
    /// Landscape sizes are 16:9 and portrait ones 9:16. An 800 by 600 screen is wide but too small
    /// for landscape, so it gets a portrait window 552 high, 48 less than the screen, and 552 × 9 /
    /// 16 = 310.5 cut to 310 wide.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 1200, 675)]
    [InlineData(1920, 1080, 1440, 810)]
    [InlineData(2560, 1440, 1920, 1080)]
    [InlineData(1280, 1024, 960, 540)]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(768, 1366, 540, 960)]
    [InlineData(600, 800, 423, 752)]
    [InlineData(800, 600, 310, 552)]
    public void The_default_window_opens_landscape_on_a_wide_screen_with_the_room_and_portrait_on_a_tall_one(int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal((width, height), GameWindow.DefaultSize(screenWidth, screenHeight));
    }
}
