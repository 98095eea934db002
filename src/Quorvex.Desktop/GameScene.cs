using app;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Desktop;

/// <summary>
/// The whole screen as plain objects: the controls, fields and scroll areas with their places, bound to the two
/// controllers' operations, and the layers they belong to. The renderer draws it and the input feeds it; tests build
/// it without a window.
/// </summary>
public sealed partial class GameScene
{
    public GameScene(Engine engine, Scripting main, Purchasing shop, IClipboard clipboard)
    {
        Engine = engine;
        Main = main;
        Shop = shop;
        Clipboard = clipboard;

        // The fields are the controllers' input labels, so the game reads exactly what the player typed.
        main.NameID = NameField = new TextField(nameof(main.NameID), "Your name") { Bounds = NameFieldBounds };
        main.EmailID = EmailField = new TextField(nameof(main.EmailID), "you@example.com") { Bounds = EmailFieldBounds };
        main.WalletID = WalletField = new TextField(nameof(main.WalletID), "Paste your TRON address") { Bounds = WalletFieldBounds };
        main.amount = AmountField = new TextField(nameof(main.amount), "100 to 200") { Bounds = AmountFieldBounds };

        // What the labels say until the game fills them.
        main.Curs1.Text = "Price $ - waiting for the market";
        main.Curs2.Text = "Price $ - waiting for the market";
        main.readfirst.Text = "Loading the rules...";
        main.WDinfo.Text = "Loading...";
        main.Name2.Text = "Guest";
        main.Name3.Text = "To : -";
        main.Email1.Text = "-";
        main.Wallet1.Text = "-";
        main.Wallet2.Text = "-";

        SignInOpen = new Button(nameof(main.SignIn_OpenButton), "Sign in") { Bounds = SignInOpenBounds }.Bind(main.SignIn_OpenButton);
        MinersTab = new Button(nameof(main.Click_MinerTools), "Miners") { Bounds = MinersTabBounds }.Bind(main.Click_MinerTools);
        CoinsTab = new Button(nameof(main.Click_BuyCoins), "Coin packs") { Bounds = CoinsTabBounds }.Bind(main.Click_BuyCoins);
        BuyMiner =
        [
            new Button(nameof(shop.OnOrderCompleteM1), "Get").Bind(shop.OnOrderCompleteM1),
            new Button(nameof(shop.OnOrderCompleteM2), "Get").Bind(shop.OnOrderCompleteM2),
            new Button(nameof(shop.OnOrderCompleteM3), "Get").Bind(shop.OnOrderCompleteM3),
            new Button(nameof(shop.OnOrderCompleteM4), "Get").Bind(shop.OnOrderCompleteM4),
            new Button(nameof(shop.OnOrderCompleteM5), "Get").Bind(shop.OnOrderCompleteM5),
            new Button(nameof(shop.OnOrderCompleteM6), "Get").Bind(shop.OnOrderCompleteM6),
            new Button(nameof(shop.OnOrderCompleteM7), "Get").Bind(shop.OnOrderCompleteM7),
        ];
        BuyCoin =
        [
            new Button(nameof(shop.OnOrderCompleteC2), "Buy").Bind(shop.OnOrderCompleteC2),
            new Button(nameof(shop.OnOrderCompleteC3), "Buy").Bind(shop.OnOrderCompleteC3),
            new Button(nameof(shop.OnOrderCompleteC5), "Buy").Bind(shop.OnOrderCompleteC5),
            new Button(nameof(shop.OnOrderCompleteC10), "Buy").Bind(shop.OnOrderCompleteC10),
            new Button(nameof(shop.OnOrderCompleteC20), "Buy").Bind(shop.OnOrderCompleteC20),
            new Button(nameof(shop.OnOrderCompleteC30), "Buy").Bind(shop.OnOrderCompleteC30),
            new Button(nameof(shop.OnOrderCompleteC50), "Buy").Bind(shop.OnOrderCompleteC50),
        ];
        for (var i = 0; i < BuyMiner.Length; i++)
        {
            BuyMiner[i].Bounds = BuyBounds(i);
            BuyCoin[i].Bounds = BuyBounds(i);
        }
        Withdraw = new Button(nameof(main.Withdrawal_Submit), "Withdraw") { Bounds = WithdrawBounds }.Bind(main.Withdrawal_Submit);
        Quit = new Button(nameof(main.QuitApp), "Quit game") { Bounds = QuitBounds }.Bind(main.QuitApp);
        ChangeDetails = new Button("ChangeDetails", "Change details") { Bounds = ChangeDetailsBounds }.Bind(OpenChangeDetails);
        Nav =
        [
            new Button("Nav" + nameof(Area.Mine), "Mine").Bind(ShowMine),
            new Button("Nav" + nameof(Area.Shop), "Shop").Bind(ShowShop),
            new Button("Nav" + nameof(Area.Withdraw), "Withdraw").Bind(ShowWithdraw),
            new Button("Nav" + nameof(Area.Profile), "Profile").Bind(ShowProfile),
        ];
        for (var i = 0; i < Nav.Length; i++)
        {
            Nav[i].Bounds = NavBounds(i);
        }

        Register = new Button(nameof(main.SignIn_RegisterButton), "Register") { Bounds = RegisterBounds }.Bind(main.SignIn_RegisterButton);
        CloseSignIn = new Button(nameof(main.SignIn_CloseButton), "Close") { Bounds = CloseSignInBounds }.Bind(main.SignIn_CloseButton);
        AcceptRules = new Button(nameof(main.IAcceptRules), "I accept the rules") { Bounds = AcceptRulesBounds }.Bind(main.IAcceptRules);
        ReceiptDone = new Button(nameof(main.DoneButton), "Done") { Bounds = ReceiptDoneBounds }.Bind(main.DoneButton);
        OrderDone = new Button(nameof(shop.DoneButton2), "Done") { Bounds = OrderDoneBounds }.Bind(shop.DoneButton2);

        RulesScroll = new ScrollArea("RulesText") { Bounds = RulesTextBounds };
        InfoScroll = new ScrollArea("WithdrawalInfo") { Bounds = InfoTextBounds };

        Button[] mainButtons = [SignInOpen, MinersTab, CoinsTab, .. BuyMiner, .. BuyCoin, Withdraw, ChangeDetails, Quit, .. Nav];
        MainLayer = new Layer("Main", null, new Rect(0, 0, Viewport.LogicalWidth, Viewport.LogicalHeight), mainButtons, [AmountField], [InfoScroll], null);
        RulesLayer = new Layer("Rules", main.RulesBox, RulesBoxBounds, [AcceptRules], [], [RulesScroll], AcceptRules);
        SignInLayer = new Layer("SignIn", main.CanvasLogin, SignInBoxBounds, [Register, CloseSignIn], [NameField, EmailField, WalletField], [], Register, CloseSignIn);
        OrderLayer = new Layer("Order", shop.orderSuccess, OrderBoxBounds, [OrderDone], [], [], OrderDone, OrderDone);
        ReceiptLayer = new Layer("Receipt", main.wdSuccess, ReceiptBoxBounds, [ReceiptDone], [], [], ReceiptDone, ReceiptDone);
        Layers = [MainLayer, RulesLayer, SignInLayer, OrderLayer, ReceiptLayer];
        Sync();
    }

    public Engine Engine { get; }

    public Scripting Main { get; }

    public Purchasing Shop { get; }

    public IClipboard Clipboard { get; }

    public Area Area { get; private set; } = Area.Mine;

    public TextField NameField { get; }

    public TextField EmailField { get; }

    public TextField WalletField { get; }

    public TextField AmountField { get; }

    public Button SignInOpen { get; }

    public Button MinersTab { get; }

    public Button CoinsTab { get; }

    /// <summary>The offers for M1 to M7.</summary>
    public Button[] BuyMiner { get; }

    /// <summary>The offers for the coin packs, in the order of <see cref="CoinPacks.All"/>.</summary>
    public Button[] BuyCoin { get; }

    public Button Withdraw { get; }

    public Button Quit { get; }

    /// <summary>Opens the sign-in form again for a signed-in player, holding the saved details to correct.</summary>
    public Button ChangeDetails { get; }

    /// <summary>Whether the player has registered; the header shows the avatar instead of the Sign in control.</summary>
    public bool SignedIn { get; private set; }

    /// <summary>Whether every board cell holds a card: the board and the shop say so, and Get looks unavailable.</summary>
    public bool BoardFull { get; private set; }

    /// <summary>Whether one press of Escape counts toward quitting, so the hint asks for the second.</summary>
    public bool QuitHintShown { get; private set; }

    /// <summary>The bottom bar, one control per <see cref="Desktop.Area"/>.</summary>
    public Button[] Nav { get; }

    public Button Register { get; }

    public Button CloseSignIn { get; }

    public Button AcceptRules { get; }

    public Button ReceiptDone { get; }

    public Button OrderDone { get; }

    public ScrollArea RulesScroll { get; }

    public ScrollArea InfoScroll { get; }

    public Layer MainLayer { get; }

    public Layer RulesLayer { get; }

    public Layer SignInLayer { get; }

    public Layer OrderLayer { get; }

    public Layer ReceiptLayer { get; }

    /// <summary>Bottom to top: a later shown layer covers the earlier ones.</summary>
    public Layer[] Layers { get; }

    public TextField? Focus { get; private set; }

    private Layer? lastActive;

    /// <summary>The layer that takes input: the top one shown.</summary>
    public Layer ActiveLayer
    {
        get
        {
            for (var i = Layers.Length - 1; i > 0; i--)
            {
                if (Layers[i].Shown)
                {
                    return Layers[i];
                }
            }
            return MainLayer;
        }
    }

    public void ShowArea(Area area)
    {
        Area = area;
        Sync();
    }

    /// <summary>Brings every control's visibility in line with the game's panels and the current area.</summary>
    public void Sync()
    {
        var shop = Area == Area.Shop;
        SignedIn = Engine.Prefs.GetInt(SavedKeys.IsRegister) != 0;
        BoardFull = Engine.Scene.CellCards.IndexOf((Card?)null) < 0;
        QuitHintShown = Main.clicks == 1;
        // Signing in stays reachable however the form was closed; once signed in the profile reopens it.
        SignInOpen.Visible = !SignedIn;
        ChangeDetails.Visible = SignedIn && Area == Area.Profile;
        MinersTab.Visible = shop;
        CoinsTab.Visible = shop;
        var miners = shop && Main.TABMinerTools.Visible;
        var coins = shop && !miners && Main.TABBuyCoins.Visible;
        foreach (var button in BuyMiner)
        {
            button.Visible = miners;
        }
        foreach (var button in BuyCoin)
        {
            button.Visible = coins;
        }
        Withdraw.Visible = Area == Area.Withdraw;
        AmountField.Visible = Area == Area.Withdraw;
        InfoScroll.Visible = Area == Area.Withdraw;
        Quit.Visible = Area == Area.Profile;
        MainLayer.Main = Area == Area.Withdraw ? Withdraw : null;

        var active = ActiveLayer;
        if (!ReferenceEquals(active, lastActive))
        {
            // A dialog that opens with fields takes the keyboard at its first one, as desktop forms do.
            lastActive = active;
            SetFocus(active.Panel is not null && active.Fields.Length > 0 ? active.Fields[0] : null);
        }
        foreach (var layer in Layers)
        {
            if (!ReferenceEquals(layer, active))
            {
                foreach (var button in layer.Buttons)
                {
                    button.Release();
                }
            }
        }
        foreach (var button in active.Buttons)
        {
            if (!button.Visible)
            {
                button.Release();
            }
        }
        if (Focus is { } focus && (!focus.Visible || Array.IndexOf(active.Fields, focus) < 0))
        {
            SetFocus(null);
        }
    }

    public void SetFocus(TextField? field)
    {
        if (ReferenceEquals(field, Focus))
        {
            return;
        }
        if (Focus is { } old)
        {
            old.Focused = false;
            old.Editor.MoveEnd();
        }
        Focus = field;
        if (field is not null)
        {
            field.Focused = true;
        }
    }

    private void OpenChangeDetails()
    {
        Main.SignIn_OpenButton();
        Fill(NameField, SavedKeys.Name);
        Fill(EmailField, SavedKeys.Email);
        Fill(WalletField, SavedKeys.Wallet);
        Sync();
    }

    /// <summary>An empty field takes the saved value, so a correction starts from what was registered.</summary>
    private void Fill(TextField field, string key)
    {
        if (field.Text.Length == 0)
        {
            field.Text = Engine.Prefs.GetString(key);
        }
    }

    private void ShowMine() => ShowArea(Area.Mine);

    private void ShowShop() => ShowArea(Area.Shop);

    private void ShowWithdraw() => ShowArea(Area.Withdraw);

    private void ShowProfile() => ShowArea(Area.Profile);
}
