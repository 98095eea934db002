/*
 * Plays the desktop game without a window and checks what its scene does with pointer, keyboard
 * and wheel input. Each test that plays the game builds its own SceneDriver over in-memory
 * preferences, so no saved state passes between tests. Input goes in through the driver a frame at
 * a time; the results are then read from the scene's controls, the engine's board and the saved
 * preferences. Controls are hit by their Bounds, so a frame has to lay the scene out before the
 * first click.
 */
using app;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

public sealed class SceneTests
{
    /// <summary>
    /// The preferences are filled before the driver is built, so the game already finds them as it
    /// starts. The one frame run here gives the controls the bounds that the tests read and click.
    /// </summary>
    private static SceneDriver Started(Action<PreferenceStore>? prepare = null)
    {
        var prefs = PreferenceStore.InMemory();
        prepare?.Invoke(prefs);
        return new SceneDriver(prefs).Frame();
    }

    /// <summary>
    /// With IsRules saved as 1 the rules box stays closed, so clicks reach the main screen from the
    /// first frame on. With 0 the box would take them.
    /// </summary>
    private static SceneDriver RulesAccepted() => Started(p => p.SetInt("IsRules", 1));

    [Fact]
    public void Every_control_is_bound_and_placed_inside_the_screen()
    {
        var scene = Started().Scene;
        // One set serves every layer, so a name used again on another layer fails as well: Add
        // returns false for a name it already holds.
        var names = new HashSet<string>();
        foreach (var layer in scene.Layers)
        {
            Assert.True(layer.Bounds.Width > 0);
            foreach (var button in layer.Buttons)
            {
                Assert.True(button.Enabled, button.Name);
                Assert.True(names.Add(button.Name), $"{button.Name} appears twice");
                // Bounds are in logical units, not scaled by the window. A control may touch the
                // right or bottom edge, but not pass it, and an empty box fails.
                Assert.True(button.Bounds is { X: >= 0, Y: >= 0, Width: > 0, Height: > 0 } b && b.Right <= Viewport.LogicalWidth && b.Bottom <= Viewport.LogicalHeight, button.Name);
            }
        }
        string[] operations =
        [
            "SignIn_OpenButton", "SignIn_CloseButton", "SignIn_RegisterButton", "Withdrawal_Submit", "DoneButton", "IAcceptRules",
            "Click_MinerTools", "Click_BuyCoins", "QuitApp", "DoneButton2",
            "OnOrderCompleteM1", "OnOrderCompleteM2", "OnOrderCompleteM3", "OnOrderCompleteM4", "OnOrderCompleteM5", "OnOrderCompleteM6", "OnOrderCompleteM7",
            "OnOrderCompleteC2", "OnOrderCompleteC3", "OnOrderCompleteC5", "OnOrderCompleteC10", "OnOrderCompleteC20", "OnOrderCompleteC30", "OnOrderCompleteC50",
        ];
        // Except leaves the operations that no button is named after. The check runs one way only,
        // so a new button needs no entry in the list.
        Assert.Empty(operations.Except(names));
        // The shop lists each offer beside the control that buys it.
        for (var i = 0; i < app.MinerKinds.All.Length; i++)
        {
            // One index walks both tables and both button arrays, so the order of the buttons must
            // follow the order of the offers, and there must be a coin pack for each miner kind.
            Assert.Equal("OnOrderComplete" + app.MinerKinds.All[i].Code, scene.BuyMiner[i].Name);
            Assert.Equal(FormattableString.Invariant($"OnOrderCompleteC{app.CoinPacks.All[i].Amount}"), scene.BuyCoin[i].Name);
        }
        // Same object, not just equal text: what the player types into the scene's field is
        // exactly what the controller reads.
        Assert.Same(scene.NameField, scene.Main.NameID);
        Assert.Same(scene.EmailField, scene.Main.EmailID);
        Assert.Same(scene.WalletField, scene.Main.WalletID);
        Assert.Same(scene.AmountField, scene.Main.amount);
    }

    /// <summary>
    /// The two rows switch both saved flags together. The sign-in button follows the hint, while
    /// the tabs, the hidden panels and the starting area must come out alike in both rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 1, false, false)]
    public void At_start_only_the_rules_box_and_the_hint_depend_on_the_saved_state(int rules, int registered, bool rulesShown, bool hintShown)
    {
        var game = Started(p =>
        {
            p.SetInt("IsRules", rules);
            p.SetInt("IsRegister", registered);
        });
        var main = game.Scene.Main;
        Assert.Equal((rulesShown, hintShown), (main.RulesBox.Visible, main.HandsOn.Visible));
        Assert.Equal(hintShown, game.Scene.SignInOpen.Visible);
        Assert.True(main.TABMinerTools.Visible);
        Assert.False(main.TABBuyCoins.Visible);
        Panel[] hidden = [main.noticeSuccess, main.noticeFailed, main.wdSuccess, game.Scene.Shop.orderSuccess, main.CanvasLogin, main.err_Name, main.err_Email, main.err_Wallet];
        Assert.All(hidden, panel => Assert.False(panel.Visible, panel.Name));
        Assert.Equal(Area.Mine, game.Scene.Area);
    }

    [Fact]
    public void A_control_without_an_operation_is_disabled_and_one_binds_only_once()
    {
        var button = new Button("Nothing", "Nothing") { Bounds = new Rect(0, 0, 10, 10) };
        button.PointerMoved(true);
        button.PointerDown();
        Assert.False(button.Enabled);
        Assert.False(button.Hovered);
        Assert.False(button.PointerUp(true));

        var runs = 0;
        button.Bind(() => runs++);
        // The refused second Bind leaves the first operation in place, so the press below raises
        // the count to 1, not 2.
        Assert.Throws<InvalidOperationException>(() => button.Bind(() => runs++));
        button.PointerDown();
        Assert.True(button.PointerUp(true));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_control_fires_on_release_inside_and_not_when_the_press_is_dragged_off()
    {
        var game = RulesAccepted();
        var shop = game.Scene.Nav[(int)Area.Shop].Bounds;
        game.Press(shop.CenterX, shop.CenterY);
        Assert.True(game.Scene.Nav[(int)Area.Shop].Pressed);
        Assert.Equal(Area.Mine, game.Scene.Area);
        // The release lies 40 units above the button's top edge. The press is dropped without
        // running the operation, and Pressed must still clear, or the button would stay drawn as
        // held.
        game.Release(shop.CenterX, shop.Y - 40);
        Assert.Equal(Area.Mine, game.Scene.Area);
        Assert.False(game.Scene.Nav[(int)Area.Shop].Pressed);

        game.PointAt(shop.CenterX, shop.CenterY);
        Assert.True(game.Scene.Nav[(int)Area.Shop].Hovered);
        game.Click(shop);
        Assert.Equal(Area.Shop, game.Scene.Area);
    }

    [Fact]
    public void The_rules_box_blocks_the_screen_behind_it_until_accepted()
    {
        var game = Started();
        var scene = game.Scene;
        Assert.Same(scene.RulesLayer, scene.ActiveLayer);
        // The click lands on the Shop button's own position, yet the rules layer is the active
        // one, so the area stays Mine. The same click works once the rules are accepted.
        game.Click(scene.Nav[(int)Area.Shop]);
        Assert.Equal(Area.Mine, scene.Area);

        game.Click(scene.AcceptRules);
        Assert.False(scene.Main.RulesBox.Visible);
        Assert.Same(scene.MainLayer, scene.ActiveLayer);
        game.Click(scene.Nav[(int)Area.Shop]);
        Assert.Equal(Area.Shop, scene.Area);
    }

    [Fact]
    public void Sign_in_by_typing_tabbing_pasting_and_enter()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        game.Click(scene.SignInOpen);
        Assert.Same(scene.SignInLayer, scene.ActiveLayer);

        game.Click(scene.NameField.Bounds).Type("Zoë Ковальчук");
        game.Key(UiKey.Tab).Type("zoe@example.org");
        // The line break at the end, as copied text often carries, must not reach the one-line
        // field; the text expected below ends without it.
        game.Clipboard.Text = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE\r\n";
        game.Key(UiKey.Tab).Key(UiKey.V, ctrl: true);
        Assert.Same(scene.WalletField, scene.Focus);
        Assert.Equal("TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE", scene.Main.WalletID.Text);

        // Two steps back from the wallet pass the email field and reach the name. Arriving by Tab
        // selects the text already there.
        game.Key(UiKey.Tab, shift: true).Key(UiKey.Tab, shift: true);
        Assert.Same(scene.NameField, scene.Focus);
        Assert.True(scene.NameField.Editor.HasSelection);

        // Enter submits the whole form from whichever field has the focus, here the first one.
        // Closing the dialog also drops the focus and makes the main layer active again.
        game.Key(UiKey.Enter);
        Assert.False(scene.Main.CanvasLogin.Visible);
        Assert.Equal("Zoë Ковальчук", game.Game.Engine.Prefs.GetString("name"));
        Assert.Equal("Welcome back,", scene.Main.Welcome.Text);
        Assert.Null(scene.Focus);
        Assert.Same(scene.MainLayer, scene.ActiveLayer);
    }

    [Fact]
    public void Typing_goes_only_to_the_focused_field_and_an_opened_form_focuses_its_first()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        // Nothing has the focus yet, so these letters are dropped; the name checked at the end is
        // "Ann" alone.
        game.Type("lost");
        game.Click(scene.SignInOpen);
        Assert.Same(scene.NameField, scene.Focus);
        game.Type("Ann");
        // After "ab", Left puts the caret between the letters, Backspace removes the "a" before it
        // and Delete the "b" after it, so only "xy" remains.
        game.Click(scene.EmailField.Bounds).Type("ab").Key(UiKey.Left).Key(UiKey.Backspace).Key(UiKey.Delete).Type("xy");
        Assert.Equal("xy", scene.EmailField.Text);
        Assert.Equal("Ann", scene.NameField.Text);
        // The click at the screen's corner hits no field and so clears the focus, which is why
        // "gone" changes none of the three texts.
        game.Click(new Rect(0, 0, 10, 10)).Type("gone");
        Assert.Null(scene.Focus);
        Assert.Equal(("Ann", "xy", ""), (scene.NameField.Text, scene.EmailField.Text, scene.WalletField.Text));
    }

    [Fact]
    public void A_closed_dialog_takes_its_focus_with_it()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        game.Click(scene.SignInOpen).Click(scene.WalletField.Bounds);
        Assert.True(scene.WalletField.Focused);
        game.Click(scene.CloseSignIn).Type("x");
        Assert.Null(scene.Focus);
        Assert.False(scene.WalletField.Focused);
        Assert.Equal("", scene.WalletField.Text);
    }

    [Fact]
    public void Escape_is_the_back_key_and_two_presses_quit()
    {
        var game = RulesAccepted();
        game.Key(UiKey.Escape);
        Assert.Equal(1, game.Scene.Main.clicks);
        Assert.False(game.Game.Engine.QuitRequested);
        // Ten frames pass between the two presses, so the first one has to stay counted for longer
        // than the frame it came in.
        game.Frames(10).Key(UiKey.Escape);
        Assert.True(game.Game.Engine.QuitRequested);
    }

    [Fact]
    public void A_bought_miner_stands_in_the_first_free_cell_and_its_confirmation_closes()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        // Index 2 is the third offer, kind 3. The board starts empty, so its first free cell is
        // cell 0.
        game.Click(scene.Nav[(int)Area.Shop]).Click(scene.BuyMiner[2]);
        Assert.Same(scene.OrderLayer, scene.ActiveLayer);
        Assert.Equal(3, game.Game.Engine.Scene.CellCards[0]?.Kind);
        Assert.Equal("Quorvex M3", scene.Shop.oTitle.Text);

        // Enter closes the confirmation just as the OrderDone button does further down.
        game.Key(UiKey.Enter);
        Assert.False(scene.Shop.orderSuccess.Visible);
        game.Click(scene.CoinsTab);
        Assert.True(scene.BuyCoin[6].Shown);
        Assert.False(scene.BuyMiner[2].Shown);
        game.Click(scene.BuyCoin[6]).Click(scene.OrderDone);
        Assert.Equal(50, game.Game.Engine.Prefs.GetWhole("coin"));
    }

    [Fact]
    public void Enter_in_the_amount_field_submits_the_withdrawal()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        game.Click(scene.Nav[(int)Area.Withdraw]).Click(scene.AmountField.Bounds).Type("150").Key(UiKey.Enter);
        Assert.Equal(150, scene.Main.shibcoin);
        Assert.True(scene.Main.noticeFailed.Visible);
        Assert.Equal("Please, sign in first!", scene.Main.Xfailed.Text);
    }

    /// <summary>
    /// The field first holds 120, which every balance here covers. Row one takes 200 from 300 and
    /// leaves 100; row two asks for more than the 150 held; row three refuses 50 although 300 would
    /// cover it. A check against the stale 120 could let the last two through.
    /// </summary>
    [Theory]
    [InlineData("200", 300, 200)]
    [InlineData("200", 150, 0)]
    [InlineData("50", 300, 0)]
    public void An_amount_changed_in_the_frame_of_the_press_is_the_one_checked_deducted_and_posted(string pasted, int balance, int deducted)
    {
        var game = Started(p =>
        {
            p.SetInt("IsRules", 1);
            p.SetInt(SavedKeys.IsRegister, 1);
            p.SetString(SavedKeys.Name, TestGame.PlayerName);
            p.SetString(SavedKeys.Email, TestGame.PlayerEmail);
            p.SetString(SavedKeys.Wallet, TestGame.PlayerWallet);
            p.SetWhole(SavedKeys.Balance, Trx.Units(balance));
        });
        var scene = game.Scene;
        var prefs = game.Game.Engine.Prefs;
        // The extra frame at the end lets the controller read the typed 120, so that a stale
        // amount exists when the paste comes.
        game.Click(scene.Nav[(int)Area.Withdraw]).Click(scene.AmountField.Bounds).Type("120").Frame();
        Assert.Equal(120, scene.Main.shibcoin);

        // Paste over the whole field and press Enter before the refresh reads the field again.
        game.Clipboard.Text = pasted;
        // All three keys go into one frame. Separate Key calls would run a frame after each and
        // let the refresh catch up before Enter.
        game.Frame(f =>
        {
            f.Press(new KeyPress(UiKey.A, false, true));
            f.Press(new KeyPress(UiKey.V, false, true));
            f.Press(new KeyPress(UiKey.Enter, false, false));
        });

        Assert.Equal(Trx.Units(balance - deducted), prefs.GetWhole(SavedKeys.Balance));
        Assert.Equal(deducted == 0 ? [] : [deducted], prefs.Posts.Select(OutboxPost.AmountOf));
    }

    [Fact]
    public void The_wheel_scrolls_only_the_area_under_the_pointer()
    {
        var game = Started();
        // The texts' requests end at their own moment and lay the box out anew; let them land first.
        for (var i = 0; i < 500 && game.Game.Engine.Scheduler.RunningRoutines > 0; i++)
        {
            // The sleep gives the requests real time to finish, since the game's clock is moved by
            // hand; the frame then lets the waiting routines go on.
            Thread.Sleep(5);
            game.Frame();
        }
        var rules = game.Scene.RulesScroll;
        // Content 100 units taller than the box limits the offset to 0 through 100. Negative
        // notches scroll down: one moves a single WheelStep, ten stop at 100, and turning the
        // wheel 30 units below the box moves nothing.
        rules.SetContentHeight(rules.Bounds.Height + 100);
        game.Wheel(rules.Bounds.CenterX, rules.Bounds.CenterY, -1);
        Assert.Equal(GameScene.WheelStep, rules.Offset);
        game.Wheel(rules.Bounds.CenterX, rules.Bounds.CenterY, -10);
        Assert.Equal(100, rules.Offset);
        game.Wheel(rules.Bounds.CenterX, rules.Bounds.Bottom + 30, 10);
        Assert.Equal(100, rules.Offset);
        game.Wheel(rules.Bounds.CenterX, rules.Bounds.CenterY, 10);
        Assert.Equal(0, rules.Offset);
    }

    [Fact]
    public void A_control_shows_only_with_every_panel_above_it_and_a_hidden_fields_focus_goes()
    {
        var game = RulesAccepted();
        var scene = game.Scene;
        var buy = scene.BuyMiner[0];
        // Visible is the control's own flag, while Shown also needs every panel above it to be
        // visible. The button is on a visible tab, but the shop around that tab is still closed.
        Assert.True(buy.Visible);
        Assert.False(buy.Shown);
        game.Click(scene.Nav[(int)Area.Shop]);
        Assert.True(buy.Shown);
        game.Click(scene.CoinsTab);
        Assert.False(buy.Shown);
        Assert.Same(scene.Main.TABMinerTools, buy.Parent);
        Assert.Same(scene.ShopPanel, buy.Parent!.Parent);

        game.Click(scene.Nav[(int)Area.Withdraw]).Click(scene.AmountField.Bounds);
        Assert.Same(scene.AmountField, scene.Focus);
        // Leaving the area hides the focused field, so the "9" must have nowhere to go.
        game.Click(scene.Nav[(int)Area.Profile]).Type("9");
        Assert.Null(scene.Focus);
        Assert.Equal("", scene.AmountField.Text);

        var panel = new Panel("Outer");
        var inner = panel.Add(new Panel("Inner"));
        // The first Add would make a panel its own ancestor, the second would give one panel two
        // parents. Both are refused, which keeps the tree walkable from any node up to the root.
        Assert.Throws<InvalidOperationException>(() => inner.Add(panel));
        Assert.Throws<InvalidOperationException>(() => new Panel("Other").Add(inner));
    }

    [Fact]
    public void Both_controllers_place_cards_from_one_set_of_templates()
    {
        var game = RulesAccepted();
        var scene = game.Game.Engine.Scene;
        var templates = app.MinerKinds.All.Select(k => scene.TemplateOf(k.Number)).ToArray();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], templates.Select(t => t.Kind));
        Assert.Equal(templates, scene.Templates);
        game.Click(game.Scene.Nav[(int)Area.Shop]).Click(game.Scene.BuyMiner[2]);
        Assert.Same(templates[2], game.Game.Engine.Scene.CellCards[0]!.Template);
        // The board lays out the bought miner again, from the very template the shop placed it from.
        game.Game.Main.LoadGame();
        // LoadGame runs while the bought card still stands on the board, so there are two cards:
        // the one the shop placed and the one laid out from the saved purchase.
        Assert.Equal(2, game.Game.Engine.Scene.Cards.Count);
        Assert.All(game.Game.Engine.Scene.Cards, card => Assert.Same(templates[2], card.Template));
    }
}
