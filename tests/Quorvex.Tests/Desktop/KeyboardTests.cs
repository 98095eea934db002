using app;
using Quorvex.Desktop.Scene;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>Every control by keyboard alone: the order Tab walks, the ring, the arrows, and the whole road without the pointer.</summary>
public sealed class KeyboardTests
{
    private const string Wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE";

    /// <summary>Presses Tab until the keyboard stands on <paramref name="target"/>, at most once round the layer.</summary>
    private static SceneDriver TabTo(SceneDriver game, SceneObject target, bool back = false)
    {
        for (var presses = 0; presses < 60 && !ReferenceEquals(game.Scene.KeyFocus, target); presses++)
        {
            game.Key(UiKey.Tab, shift: back);
        }
        Assert.Same(target, game.Scene.KeyFocus);
        return game;
    }

    [Fact]
    public void The_whole_road_sign_in_a_miner_a_coin_pack_a_withdrawal_and_the_rules_by_keyboard_alone()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetWhole(SavedKeys.Balance, 150_00000);
        var game = new SceneDriver(prefs).Frame();
        var scene = game.Scene;

        // The rules stand alone over the screen: Tab goes round the dialog's controls (Try again too, once the fetch
        // has failed, which may land before or after the first Tab), Space presses Accept.
        Assert.Same(scene.RulesLayer, scene.ActiveLayer);
        TabTo(game, scene.AcceptRules);
        Assert.True(scene.FocusRingShown);
        game.Key(UiKey.Space);
        Assert.Equal(1, prefs.GetInt(SavedKeys.IsRules));
        Assert.Same(scene.MainLayer, scene.ActiveLayer);

        // The header comes first: Sign in, then the form with the caret in its first field, and Register by Space.
        game.Key(UiKey.Tab);
        Assert.Same(scene.SignInOpen, scene.KeyFocus);
        game.Key(UiKey.Enter);
        Assert.Same(scene.NameField, scene.KeyFocus);
        game.Type("Sofia Keys").Key(UiKey.Tab).Type("sofia@example.org").Key(UiKey.Tab).Type(Wallet).Key(UiKey.Tab);
        Assert.Same(scene.Register, scene.KeyFocus);
        game.Key(UiKey.Space);
        Assert.True(scene.SignedIn);
        Assert.Equal("Sofia Keys", prefs.GetString(SavedKeys.Name));

        // The bar follows the header; the arrows move along it, Enter opens the area.
        TabTo(game, scene.Nav[(int)Area.Mine]).Key(UiKey.Right);
        Assert.Same(scene.Nav[(int)Area.Shop], scene.KeyFocus);
        game.Key(UiKey.Enter);
        Assert.Equal(Area.Shop, scene.Area);

        // A miner: the panel after the rest of the bar, its tabs, then the first Get; its confirmation closed by Enter,
        // the keyboard back on Get.
        game.Key(UiKey.Tab).Key(UiKey.Tab).Key(UiKey.Tab);
        Assert.Same(scene.MinersTab, scene.KeyFocus);
        game.Key(UiKey.Tab).Key(UiKey.Tab);
        Assert.Same(scene.BuyMiner[0], scene.KeyFocus);
        game.Key(UiKey.Down).Key(UiKey.Down).Key(UiKey.Up);
        Assert.Same(scene.BuyMiner[1], scene.KeyFocus);
        game.Key(UiKey.Enter);
        Assert.Same(scene.OrderLayer, scene.ActiveLayer);
        game.Key(UiKey.Enter);
        Assert.Same(scene.MainLayer, scene.ActiveLayer);
        Assert.Same(scene.BuyMiner[1], scene.KeyFocus);
        Assert.Equal(1, prefs.GetWhole(MinerKinds.All[1].CountKey));

        // A coin pack: back to the tabs, across to Coin packs, down the list to the largest pack.
        TabTo(game, scene.MinersTab, back: true).Key(UiKey.Right);
        Assert.Same(scene.CoinsTab, scene.KeyFocus);
        game.Key(UiKey.Space).Key(UiKey.Tab);
        Assert.Same(scene.BuyCoin[0], scene.KeyFocus);
        for (var i = 0; i < 10; i++)
        {
            game.Key(UiKey.Down);
        }
        Assert.Same(scene.BuyCoin[^1], scene.KeyFocus);
        game.Key(UiKey.Enter).Key(UiKey.Enter);
        Assert.Equal(200_00000, prefs.GetWhole(SavedKeys.Balance));

        // A withdrawal: the bar's Withdraw, the amount typed, Enter in the field withdraws, Enter closes the receipt.
        TabTo(game, scene.Nav[(int)Area.Withdraw]).Key(UiKey.Enter);
        TabTo(game, scene.AmountField).Type("150").Key(UiKey.Enter);
        Assert.Same(scene.ReceiptLayer, scene.ActiveLayer);
        game.Key(UiKey.Enter);
        Assert.Same(scene.MainLayer, scene.ActiveLayer);
        Assert.Equal(50_00000, prefs.GetWhole(SavedKeys.Balance));
        Assert.Single(prefs.Posts);
    }

    [Fact]
    public void Tab_walks_the_header_the_bar_then_the_panel_and_keeps_its_place_across_an_arrangement_switch()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SavedKeys.IsRules, 1);
        var game = new SceneDriver(prefs).Frame();
        var scene = game.Scene;
        game.Key(UiKey.Tab);
        var walked = new List<SceneObject>();
        while (walked.Count == 0 || !ReferenceEquals(scene.KeyFocus, walked[0]))
        {
            walked.Add(scene.KeyFocus!);
            game.Key(UiKey.Tab);
            Assert.True(walked.Count < 60, "Tab never came round");
        }
        // Portrait on the Mine tab: Sign in, the four bar controls; the board holds no control.
        Assert.Equal([scene.SignInOpen, .. scene.Nav], walked);

        TabTo(game, scene.Nav[(int)Area.Shop]).Key(UiKey.Enter);
        TabTo(game, scene.BuyMiner[0]).Key(UiKey.Down);
        Assert.Same(scene.BuyMiner[1], scene.KeyFocus);
        // Landscape and back: the same control keeps the keyboard and the ring, wherever it now stands.
        game.Devices.Size = (1200, 675);
        game.Frame();
        Assert.True(scene.Arrangement.IsLandscape);
        Assert.Same(scene.BuyMiner[1], scene.KeyFocus);
        Assert.True(scene.FocusRingShown && scene.BuyMiner[1].Focused);
        game.Key(UiKey.Down);
        Assert.Same(scene.BuyMiner[2], scene.KeyFocus);
        game.Devices.Size = (540, 960);
        game.Frame().Key(UiKey.Tab, shift: true);
        Assert.Same(scene.BuyMiner[1], scene.KeyFocus);
    }

    [Fact]
    public void The_pointer_takes_the_ring_away_and_a_dialog_keeps_the_keyboard_to_itself()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SavedKeys.IsRules, 1);
        var game = new SceneDriver(prefs).Frame();
        var scene = game.Scene;
        game.Key(UiKey.Tab).Key(UiKey.Enter);
        Assert.Same(scene.SignInLayer, scene.ActiveLayer);
        // Round the form only: its three fields, Register and Close, never the screen behind it.
        var walked = new HashSet<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            walked.Add(game.Key(UiKey.Tab).Scene.KeyFocus!);
        }
        Assert.Equal(new HashSet<SceneObject> { scene.NameField, scene.EmailField, scene.WalletField, scene.Register, scene.CloseSignIn }, walked);
        TabTo(game, scene.CloseSignIn).Key(UiKey.Space);
        Assert.Same(scene.MainLayer, scene.ActiveLayer);
        Assert.Same(scene.SignInOpen, scene.KeyFocus);
        Assert.True(scene.FocusRingShown);

        game.Click(scene.Nav[(int)Area.Profile]);
        Assert.False(scene.FocusRingShown);
        // Tab goes on from what the pointer pressed.
        game.Key(UiKey.Tab);
        Assert.Same(scene.Quit, scene.KeyFocus);
    }
}
