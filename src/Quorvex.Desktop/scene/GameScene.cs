using app;
using Quorvex.Contract;
using Quorvex.Hosting;
using Quorvex.Scenes;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// The whole screen as a tree of plain objects: panels holding the controls, fields and scroll areas with their
/// places, bound to the two controllers' operations; each dialog's panel is a layer that takes the input while it
/// is on top. The scene lays its texts out in its update; the renderer draws it and the input feeds it; tests build
/// it without a window.
/// </summary>
public sealed partial class GameScene
{
    public const string TryAgainCaption = "Try again";

    public GameScene(Engine engine, Scripting main, Purchasing shop, IClipboard clipboard)
    {
        Engine = engine;
        Main = main;
        Shop = shop;
        Clipboard = clipboard;

        // The fields are the controllers' input labels, so the game reads exactly what the player typed; the two
        // addresses the withdrawal form carries hold no more than the relay takes.
        main.NameID = NameField = new TextField(nameof(main.NameID), "Your name");
        main.EmailID = EmailField = new TextField(nameof(main.EmailID), "you@example.com", MailForm.Email.MaxLength);
        main.WalletID = WalletField = new TextField(nameof(main.WalletID), "Paste your TRON address", MailForm.Wallet.MaxLength);
        main.amount = AmountField = new TextField(nameof(main.amount), "100 to 200");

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

        // The tree: the main screen with its four areas, and each dialog and notice over it; every label the game
        // writes sits where it is drawn, so its changes mark the picture. The parts the Mine tab keeps as a still
        // picture (header, chips, board, bottom bar) are marked so.
        Root = new Panel("Root");
        Screen = Root.Add(new Panel("Screen"));
        Header = Screen.Add(new Panel("Header") { Still = true });
        Header.Add(main.Welcome);
        Header.Add(main.Name1);
        Header.Add(main.Curs1);
        SignInOpen = Header.Add(new Button(nameof(main.SignIn_OpenButton), "Sign in").Bind(main.SignIn_OpenButton));
        Screen.Add(main.Balance1);
        var chips = Screen.Add(new Panel("Chips") { Still = true });
        chips.Add(main.mineron);
        chips.Add(main.coinon);
        MinePanel = Screen.Add(new Panel(nameof(Area.Mine)) { Still = true });
        MinePanel.Add(engine.Scene.Board);
        ShopPanel = Screen.Add(new Panel(nameof(Area.Shop), visible: false));
        WithdrawPanel = Screen.Add(new Panel(nameof(Area.Withdraw), visible: false));
        ProfilePanel = Screen.Add(new Panel(nameof(Area.Profile), visible: false));

        MinersTab = ShopPanel.Add(new Button(nameof(main.Click_MinerTools), "Miners").Bind(main.Click_MinerTools));
        CoinsTab = ShopPanel.Add(new Button(nameof(main.Click_BuyCoins), "Coin packs").Bind(main.Click_BuyCoins));
        ShopPanel.Add(main.TABMinerTools);
        ShopPanel.Add(main.TABBuyCoins);
        var kinds = MinerKinds.All;
        MinerOffers = new MinerOffer[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            var get = kind.Pick<Action>(shop.OnOrderCompleteM1, shop.OnOrderCompleteM2, shop.OnOrderCompleteM3, shop.OnOrderCompleteM4, shop.OnOrderCompleteM5, shop.OnOrderCompleteM6, shop.OnOrderCompleteM7);
            var buy = main.TABMinerTools.Add(new Button(get.Method.Name, "Get").Bind(get));
            MinerOffers[i] = new MinerOffer(kind, buy, main.TABMinerTools.Add(kind.Pick(main.m1on, main.m2on, main.m3on, main.m4on, main.m5on, main.m6on, main.m7on)));
        }
        var packs = CoinPacks.All;
        CoinOffers = new CoinOffer[packs.Count];
        for (var i = 0; i < packs.Count; i++)
        {
            var operation = CoinOperation(shop, packs[i]);
            CoinOffers[i] = new CoinOffer(packs[i], main.TABBuyCoins.Add(new Button(operation.Method.Name, "Buy").Bind(operation)));
        }

        WithdrawPanel.Add(main.Balance2);
        WithdrawPanel.Add(main.Name3);
        WithdrawPanel.Add(main.Wallet2);
        WithdrawPanel.Add(main.WDinfo);
        AmountField = WithdrawPanel.Add(AmountField);
        Withdraw = WithdrawPanel.Add(new Button(nameof(main.Withdrawal_Submit), "Withdraw").Bind(main.Withdrawal_Submit));
        InfoScroll = WithdrawPanel.Add(new ScrollArea("WithdrawalInfo"));
        WithdrawPanel.Add(main.wdInfoUnreachable);
        InfoTryAgain = main.wdInfoUnreachable.Add(new Button("InfoTryAgain", TryAgainCaption) { Look = ButtonLook.Secondary }.Bind(main.ServerTexts_TryAgain));
        ProfilePanel.Add(main.Name2);
        ProfilePanel.Add(main.Email1);
        ProfilePanel.Add(main.Wallet1);
        ProfilePanel.Add(main.Curs2);
        ProfilePanel.Add(main.refusedRequests);
        ChangeDetails = ProfilePanel.Add(new Button("ChangeDetails", "Change details") { Look = ButtonLook.Secondary }.Bind(OpenChangeDetails));
        Quit = ProfilePanel.Add(new Button(nameof(main.QuitApp), "Quit game") { Look = ButtonLook.Danger }.Bind(main.QuitApp));
        Nav =
        [
            new Button("Nav" + nameof(Area.Mine), "Mine").Bind(ShowMine),
            new Button("Nav" + nameof(Area.Shop), "Shop").Bind(ShowShop),
            new Button("Nav" + nameof(Area.Withdraw), "Withdraw").Bind(ShowWithdraw),
            new Button("Nav" + nameof(Area.Profile), "Profile").Bind(ShowProfile),
        ];
        var navBar = Screen.Add(new Panel("NavBar") { Still = true });
        for (var i = 0; i < Nav.Length; i++)
        {
            navBar.Add(Nav[i]);
        }

        Root.Add(main.RulesBox);
        main.RulesBox.Add(main.readfirst);
        RulesScroll = main.RulesBox.Add(new ScrollArea("RulesText"));
        main.RulesBox.Add(main.rulesUnreachable);
        RulesTryAgain = main.rulesUnreachable.Add(new Button("RulesTryAgain", TryAgainCaption) { Look = ButtonLook.Secondary }.Bind(main.ServerTexts_TryAgain));
        AcceptRules = main.RulesBox.Add(new Button(nameof(main.IAcceptRules), "I accept the rules").Bind(main.IAcceptRules));
        Root.Add(main.CanvasLogin);
        main.CanvasLogin.Add(main.err_Name);
        main.CanvasLogin.Add(main.err_Email);
        main.CanvasLogin.Add(main.err_Wallet);
        main.CanvasLogin.Add(NameField);
        main.CanvasLogin.Add(EmailField);
        main.CanvasLogin.Add(WalletField);
        Register = main.CanvasLogin.Add(new Button(nameof(main.SignIn_RegisterButton), "Register").Bind(main.SignIn_RegisterButton));
        CloseSignIn = main.CanvasLogin.Add(new Button(nameof(main.SignIn_CloseButton), "Close") { Look = ButtonLook.Secondary }.Bind(main.SignIn_CloseButton));
        Root.Add(shop.orderSuccess);
        shop.orderSuccess.Add(shop.oTitle);
        shop.orderSuccess.Add(shop.oSubtitle);
        shop.orderSuccess.Add(shop.oProduct);
        shop.orderSuccess.Add(shop.oDescription);
        OrderDone = shop.orderSuccess.Add(new Button(nameof(shop.DoneButton2), "Done").Bind(shop.DoneButton2));
        Root.Add(main.wdSuccess);
        foreach (var label in (Label[])[main.wdDate, main.wdTime, main.wdAmount, main.wdName, main.wdTXID, main.wdWallet])
        {
            main.wdSuccess.Add(label);
        }
        ReceiptDone = main.wdSuccess.Add(new Button(nameof(main.DoneButton), "Done").Bind(main.DoneButton));
        Root.Add(main.noticeSuccess).Add(main.Xsuccess);
        Root.Add(main.noticeFailed).Add(main.Xfailed);
        // Not drawn; held so that every object the game changes has its place.
        Root.Add(main.HandsOn);

        MainLayer = new Layer("Main", Screen, default, Withdraw, modal: false);
        RulesLayer = new Layer("Rules", main.RulesBox, default, AcceptRules);
        SignInLayer = new Layer("SignIn", main.CanvasLogin, default, Register, CloseSignIn);
        OrderLayer = new Layer("Order", shop.orderSuccess, default, OrderDone, OrderDone);
        ReceiptLayer = new Layer("Receipt", main.wdSuccess, default, ReceiptDone, ReceiptDone);
        Layers = [MainLayer, RulesLayer, SignInLayer, OrderLayer, ReceiptLayer];
        Texts = new SceneTexts(this);
        Places = new ScenePlaces(this);
        Arrange(Arrangement.Portrait);
        Sync();
    }

    /// <summary>
    /// The top of the tree: the main screen, the dialogs and the notices. Its <see cref="SceneObject.Revision"/>
    /// rises with every change to the picture, its <see cref="SceneObject.StillRevision"/> with every change to the
    /// Mine tab's still part.
    /// </summary>
    public Panel Root { get; }

    /// <summary>The main screen: the header, the four areas and the bottom bar.</summary>
    public Panel Screen { get; }

    /// <summary>The greeting, the player's name, the price and the Sign in control (or the avatar).</summary>
    public Panel Header { get; }

    public Panel MinePanel { get; }

    public Panel ShopPanel { get; }

    public Panel WithdrawPanel { get; }

    public Panel ProfilePanel { get; }

    /// <summary>The miners list, one row per kind in the order of <see cref="MinerKinds.All"/>.</summary>
    public MinerOffer[] MinerOffers { get; }

    /// <summary>The coin packs list, one row per pack in the order of <see cref="CoinPacks.All"/>.</summary>
    public CoinOffer[] CoinOffers { get; }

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

    /// <summary>The Get control of each miner offer, M1 to M7.</summary>
    public Button[] BuyMiner => [.. MinerOffers.Select(o => o.Buy)];

    /// <summary>The Buy control of each coin pack, in the order of <see cref="CoinPacks.All"/>.</summary>
    public Button[] BuyCoin => [.. CoinOffers.Select(o => o.Buy)];

    public Button Withdraw { get; }

    public Button Quit { get; }

    /// <summary>Opens the sign-in form again for a signed-in player, holding the saved details to correct.</summary>
    public Button ChangeDetails { get; }

    /// <summary>Whether the player has registered; the header shows the avatar instead of the Sign in control.</summary>
    public bool SignedIn
    {
        get => signedIn;
        private set => Mark(ref signedIn, value, Header);
    }

    /// <summary>Whether every board cell holds a card: the board and the shop say so, and Get looks unavailable.</summary>
    public bool BoardFull
    {
        get => boardFull;
        private set => Mark(ref boardFull, value, MinePanel);
    }

    /// <summary>Whether one press of Escape counts toward quitting, so the hint asks for the second.</summary>
    public bool QuitHintShown
    {
        get => quitHintShown;
        private set => Mark(ref quitHintShown, value, Root);
    }

    /// <summary>Why the last save did not reach the disk, while it stays unsaved; null once a save succeeds.</summary>
    public string? SaveProblem
    {
        get => saveProblem;
        private set => Mark(ref saveProblem, value, Root);
    }

    /// <summary>The bottom bar (the rail in landscape, without Mine), one control per <see cref="Desktop.Scene.Area"/>.</summary>
    public Button[] Nav { get; }

    public Button Register { get; }

    public Button CloseSignIn { get; }

    public Button AcceptRules { get; }

    /// <summary>Under the rules' error text while they could not be had: fetches both texts again.</summary>
    public Button RulesTryAgain { get; }

    /// <summary>Under the withdrawal information's error text while it could not be had: fetches both texts again.</summary>
    public Button InfoTryAgain { get; }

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

    /// <summary>Every caption and label the screen shows, laid out in <see cref="Layout"/>.</summary>
    public SceneTexts Texts { get; }

    public TextField? Focus { get; private set; }

    private Layer? lastActive;
    private bool signedIn;
    private bool boardFull;
    private bool quitHintShown;
    private string? saveProblem;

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

    /// <summary>Shows one area of the main screen (in landscape, beside the board); the others hide with everything they hold.</summary>
    public void ShowArea(Area area)
    {
        Area = area;
        if (area != Area.Mine)
        {
            panelArea = area;
        }
        ShowPanels();
        Sync();
    }

    /// <summary>
    /// Brings the few flags that follow saved state up to date (signed in, a full board, the quit hint), moves the
    /// keyboard to an opened form, and drops presses, hover and focus that a hidden or covered control still holds.
    /// </summary>
    public void Sync()
    {
        SignedIn = Engine.Prefs.GetInt(SavedKeys.IsRegister) != 0;
        BoardFull = Engine.Scene.CellCards.IndexOf((Card?)null) < 0;
        QuitHintShown = Main.clicks == 1;
        SaveProblem = Engine.SaveProblem;
        // Signing in stays reachable however the form was closed; once signed in the profile reopens it.
        SignInOpen.Visible = !SignedIn;
        ChangeDetails.Visible = SignedIn;
        foreach (var offer in MinerOffers)
        {
            offer.Buy.Unavailable = BoardFull;
        }

        var active = ActiveLayer;
        if (!ReferenceEquals(active, lastActive))
        {
            // A dialog that opens with fields takes the keyboard at its first one, as desktop forms do.
            lastActive = active;
            SetFocus(active.Modal && active.Fields.Length > 0 ? active.Fields[0] : null);
        }
        foreach (var layer in Layers)
        {
            foreach (var button in layer.Buttons)
            {
                if (!ReferenceEquals(layer, active) || !button.Shown)
                {
                    button.Release();
                }
            }
        }
        if (Focus is { } focus && (!focus.Shown || Array.IndexOf(active.Fields, focus) < 0))
        {
            SetFocus(null);
        }
    }

    /// <summary>Sets one of the scene's own flags, marking the part of the tree that draws it when it really changes.</summary>
    private static void Mark<T>(ref T field, T value, SceneObject drawnBy)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            drawnBy.Invalidate();
        }
    }

    private static Action CoinOperation(Purchasing shop, CoinPack pack) => pack.Amount switch
    {
        2 => shop.OnOrderCompleteC2,
        3 => shop.OnOrderCompleteC3,
        5 => shop.OnOrderCompleteC5,
        10 => shop.OnOrderCompleteC10,
        20 => shop.OnOrderCompleteC20,
        30 => shop.OnOrderCompleteC30,
        50 => shop.OnOrderCompleteC50,
        _ => throw new ArgumentOutOfRangeException(nameof(pack), pack, "No operation sells this pack."),
    };

    public void SetFocus(TextField? field)
    {
        if (ReferenceEquals(field, Focus))
        {
            return;
        }
        if (Focus is { } old)
        {
            old.Focused = false;
            old.MoveEnd();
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
