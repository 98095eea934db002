using app;
using Quorvex.Hosting;
using Quorvex.Scenes;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// The screen the window shows: its state (the area shown, the focus, the flags that follow the save), the sync that
/// keeps them, input, layout and motion, over the tree <see cref="SceneTree"/> builds and the places
/// <see cref="ScenePlaces"/> gives. The scene lays its texts out in its update; the renderer draws it and the input
/// feeds it; tests build it without a window.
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

        Tree = new SceneTree(engine, main, shop, ShowArea, OpenChangeDetails);
        Texts = new SceneTexts(this);
        Places = new ScenePlaces(this);
        Arrange(Arrangement.Portrait);
        Sync();
    }

    public Engine Engine { get; }

    public Scripting Main { get; }

    public Purchasing Shop { get; }

    public IClipboard Clipboard { get; }

    /// <summary>Every object of the screen, built once; the scene keeps the state that moves them.</summary>
    public SceneTree Tree { get; }

    public Panel Root => Tree.Root;
    public Panel Screen => Tree.Screen;
    public Panel Header => Tree.Header;
    public Panel MinePanel => Tree.MinePanel;
    public Panel ShopPanel => Tree.ShopPanel;
    public Panel WithdrawPanel => Tree.WithdrawPanel;
    public Panel ProfilePanel => Tree.ProfilePanel;
    public MinerOffer[] MinerOffers => Tree.MinerOffers;
    public CoinOffer[] CoinOffers => Tree.CoinOffers;
    public TextField NameField => Tree.NameField;
    public TextField EmailField => Tree.EmailField;
    public TextField WalletField => Tree.WalletField;
    public TextField AmountField => Tree.AmountField;
    public Button SignInOpen => Tree.SignInOpen;
    public Button MinersTab => Tree.MinersTab;
    public Button CoinsTab => Tree.CoinsTab;
    public Button Withdraw => Tree.Withdraw;
    public Button Quit => Tree.Quit;
    public Button ChangeDetails => Tree.ChangeDetails;
    public Button[] Nav => Tree.Nav;
    public Button Register => Tree.Register;
    public Button CloseSignIn => Tree.CloseSignIn;
    public Button AcceptRules => Tree.AcceptRules;
    public Button RulesTryAgain => Tree.RulesTryAgain;
    public Button InfoTryAgain => Tree.InfoTryAgain;
    public Button ReceiptDone => Tree.ReceiptDone;
    public Button OrderDone => Tree.OrderDone;
    public ScrollArea RulesScroll => Tree.RulesScroll;
    public ScrollArea InfoScroll => Tree.InfoScroll;
    public Layer MainLayer => Tree.MainLayer;
    public Layer RulesLayer => Tree.RulesLayer;
    public Layer SignInLayer => Tree.SignInLayer;
    public Layer OrderLayer => Tree.OrderLayer;
    public Layer ReceiptLayer => Tree.ReceiptLayer;
    public Layer[] Layers => Tree.Layers;

    public Area Area { get; private set; } = Area.Mine;

    /// <summary>The Get control of each miner offer, M1 to M7.</summary>
    public Button[] BuyMiner => [.. MinerOffers.Select(o => o.Buy)];

    /// <summary>The Buy control of each coin pack, in the order of <see cref="CoinPacks.All"/>.</summary>
    public Button[] BuyCoin => [.. CoinOffers.Select(o => o.Buy)];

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
            var below = lastActive;
            var had = KeyFocus;
            lastActive = active;
            SetFocus(active.Modal && active.Fields.Length > 0 ? active.Fields[0] : null);
            LayerChanged(below, had, active);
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
}
