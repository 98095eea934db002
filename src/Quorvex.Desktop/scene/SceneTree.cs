using app;
using Quorvex.Contract;
using Quorvex.Hosting;
using Quorvex.Scenes;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// The screen as a tree of plain objects, built once: panels holding the controls, fields and scroll areas, bound to
/// the two controllers' operations and to the scene's own (showing an area, opening the form to change details), with
/// each dialog's panel a layer that takes the input while it is on top. Where each stands is the
/// <see cref="ScenePlaces"/> table's business; what it shows is the scene's.
/// </summary>
public sealed class SceneTree
{
    public SceneTree(Engine engine, Scripting main, Purchasing shop, Action<Area> show, Action openChangeDetails)
    {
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
            var get = shop.OperationFor(kind);
            var buy = main.TABMinerTools.Add(new Button(get.Method.Name, "Get").Bind(get));
            MinerOffers[i] = new MinerOffer(kind, buy, main.TABMinerTools.Add(kind.Pick(main.m1on, main.m2on, main.m3on, main.m4on, main.m5on, main.m6on, main.m7on)));
        }
        var packs = CoinPacks.All;
        CoinOffers = new CoinOffer[packs.Count];
        for (var i = 0; i < packs.Count; i++)
        {
            var operation = shop.OperationFor(packs[i]);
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
        InfoTryAgain = main.wdInfoUnreachable.Add(new Button("InfoTryAgain", GameScene.TryAgainCaption) { Look = ButtonLook.Secondary }.Bind(main.ServerTexts_TryAgain));
        ProfilePanel.Add(main.Name2);
        ProfilePanel.Add(main.Email1);
        ProfilePanel.Add(main.Wallet1);
        ProfilePanel.Add(main.Curs2);
        ProfilePanel.Add(main.refusedRequests);
        ChangeDetails = ProfilePanel.Add(new Button("ChangeDetails", "Change details") { Look = ButtonLook.Secondary }.Bind(openChangeDetails));
        Quit = ProfilePanel.Add(new Button(nameof(main.QuitApp), "Quit game") { Look = ButtonLook.Danger }.Bind(main.QuitApp));
        Nav =
        [
            new Button("Nav" + nameof(Area.Mine), "Mine").Bind(() => show(Area.Mine)),
            new Button("Nav" + nameof(Area.Shop), "Shop").Bind(() => show(Area.Shop)),
            new Button("Nav" + nameof(Area.Withdraw), "Withdraw").Bind(() => show(Area.Withdraw)),
            new Button("Nav" + nameof(Area.Profile), "Profile").Bind(() => show(Area.Profile)),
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
        RulesTryAgain = main.rulesUnreachable.Add(new Button("RulesTryAgain", GameScene.TryAgainCaption) { Look = ButtonLook.Secondary }.Bind(main.ServerTexts_TryAgain));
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

    public TextField NameField { get; }

    public TextField EmailField { get; }

    public TextField WalletField { get; }

    public TextField AmountField { get; }

    public Button SignInOpen { get; }

    public Button MinersTab { get; }

    public Button CoinsTab { get; }

    public Button Withdraw { get; }

    public Button Quit { get; }

    /// <summary>Opens the sign-in form again for a signed-in player, holding the saved details to correct.</summary>
    public Button ChangeDetails { get; }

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
}
