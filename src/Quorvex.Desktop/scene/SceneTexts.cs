using app;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// Every text the screen shows, each with its style and room, laid out by the scene's layout step; the renderer
/// draws these layouts and lays out nothing itself. Widths and wraps are in logical units, read from the arrangement the screen stands in.
/// </summary>
public sealed class SceneTexts
{
    /// <summary>
    /// Update reaches texts through this list alone, so a SceneText that isn't added here keeps an
    /// empty layout however often its source changes.
    /// </summary>
    private readonly List<SceneText> all = [];

    public SceneTexts(GameScene scene)
    {
        var main = scene.Main;
        var shop = scene.Shop;

        // The header, the balance card and the board.
        Welcome = Add(main.Welcome, TextStyle.Small);
        Name = Add(main.Name1, TextStyle.Title, fit: a => a.NameBounds.Width);
        Initial = Add(new SceneText(() => scene.Initial, TextStyle.Title));
        ProfileInitial = Add(new SceneText(() => scene.Initial, TextStyle.Title));
        Price = Add(main.Curs1, TextStyle.Caption, fit: a => a.PriceTextBounds.Width);
        BalanceCaption = Add("BALANCE", TextStyle.Caption);
        Balance = Add(main.Balance1, TextStyle.Huge);
        Miners = Add(main.mineron, TextStyle.Small);
        Coins = Add(main.coinon, TextStyle.Small);
        BoardCaption = Add("Mining board", TextStyle.Strong);
        BoardState = Add(new SceneText(() => scene.BoardFull ? BoardFullCaption : CellsCaption, TextStyle.Caption));
        CellNumbers = [.. Enumerable.Range(1, Scenes.Scene.Cells).Select(n => Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture), TextStyle.Caption))];
        KindCodes = [.. MinerKinds.All.Select(k => Add(k.Code, TextStyle.Strong))];

        // The shop.
        BoardFullNote = Add(GameScene.BoardFullNote, TextStyle.Small, fit: a => a.ShopNoteBounds.Width);
        Owned = [.. scene.MinerOffers.Select(_ => Add("owned", TextStyle.Caption))];
        MinerTitles = [.. scene.MinerOffers.Select(o => Add(o.Kind.Title, TextStyle.Strong))];
        MinerDescriptions = [.. scene.MinerOffers.Select(o => Add(o.Kind.Description, TextStyle.Caption))];
        MinerCounts = [.. scene.MinerOffers.Select(o => Add(o.Count, TextStyle.Strong))];
        PackTitles = [.. scene.CoinOffers.Select(o => Add(o.Pack.Title, TextStyle.Strong))];
        PackDescriptions = [.. scene.CoinOffers.Select(o => Add(o.Pack.Description, TextStyle.Caption))];

        // Withdraw.
        WithdrawTitle = Add("Withdraw TRX", TextStyle.Title);
        Available = Add("Available", TextStyle.Caption);
        WithdrawBalance = Add(main.Balance2, TextStyle.Heading);
        WithdrawName = Add(main.Name3, TextStyle.Body, fit: a => a.WithdrawNameBounds.Width);
        WithdrawWallet = Add(main.Wallet2, TextStyle.Caption, fit: a => a.WithdrawWalletBounds.Width);
        AmountCaption = Add("Amount (TRX)", TextStyle.Caption);
        InfoCaption = Add("About withdrawals", TextStyle.Strong);
        InfoUnreachable = Add(Scripting.ServerUnreachable, TextStyle.Strong, wrap: a => a.InfoUnreachableBounds.Width);

        // Profile.
        ProfileName = Add(main.Name2, TextStyle.Heading, fit: a => a.ProfileNameBounds.Width);
        EmailCaption = Add("E-mail", TextStyle.Caption);
        WalletCaption = Add("Wallet", TextStyle.Caption);
        PriceCaption = Add("TRON price", TextStyle.Caption);
        // A long e-mail or wallet ends in an ellipsis where it would push the withdrawals' lines off the card.
        Func<Arrangement, float> valueRoom = a => a.ProfileValueRoom(main.withdrawalLines[0].Text.Length > 0 ? main.withdrawalLines.Length : 0);
        ProfileEmail = Add(main.Email1, TextStyle.Body, wrap: a => a.ProfileValueWidth, most: valueRoom);
        ProfileWallet = Add(main.Wallet1, TextStyle.Body, wrap: a => a.ProfileValueWidth, most: valueRoom);
        ProfilePrice = Add(main.Curs2, TextStyle.Body, wrap: a => a.ProfileValueWidth, most: a => a.ProfileValueRoom(0));
        WithdrawalsCaption = Add("Withdrawals", TextStyle.Caption);
        WithdrawalLines = [.. main.withdrawalLines.Select(l => Add(l, TextStyle.Small, fit: a => a.ProfileValueWidth))];
        WithdrawalsEarlier = Add(main.withdrawalsEarlier, TextStyle.Caption, fit: a => a.ProfileValueWidth - 120);
        QuitHint = Add("Escape twice also quits; your progress is saved.", TextStyle.Caption);
        BackHint = Add("Press Escape again to quit", TextStyle.Small);

        // The dialogs.
        RulesTitle = Add("Rules", TextStyle.Heading);
        RulesLead = Add("Please read them and accept before you play.", TextStyle.Small);
        RulesUnreachable = Add(Scripting.ServerUnreachable, TextStyle.Strong, wrap: a => a.RulesUnreachableBounds.Width);
        SignInTitle = Add("Sign in", TextStyle.Heading);
        SignInLead = Add("Your name, your e-mail and the TRON wallet that receives withdrawals.", TextStyle.Small, wrap: a => a.SignInLeadBounds.Width);
        NameCaption = Add("Name", TextStyle.Caption);
        SignInEmailCaption = Add("E-mail", TextStyle.Caption);
        NameRule = Add("at least 3 characters", TextStyle.Caption);
        EmailRule = Add($"13 to {Contract.MailForm.Email.MaxLength} characters", TextStyle.Caption);
        WalletCaptionLong = Add("Wallet address", TextStyle.Caption);
        WalletRule = Add("at least 20 characters", TextStyle.Caption);
        PasteHint = Add("Ctrl+V pastes the address you copied.", TextStyle.Caption);
        OrderTitle = Add(shop.oTitle, TextStyle.Heading);
        OrderGreeting = Add(shop.oSubtitle, TextStyle.Small, wrap: a => a.OrderGreetingBounds.Width);
        OrderProduct = Add(shop.oProduct, TextStyle.Title);
        OrderDescription = Add(shop.oDescription, TextStyle.Small);
        ReceiptTitle = Add("Withdrawal requested", TextStyle.Title);
        ReceiptAmount = Add(main.wdAmount, TextStyle.Heading);
        ReceiptCaptions = [Add("Date", TextStyle.Small), Add("Time", TextStyle.Small), Add("Amount", TextStyle.Small), Add("Name", TextStyle.Small), Add("Transaction", TextStyle.Small)];
        ReceiptValues = [.. new[] { main.wdDate, main.wdTime, main.wdAmount, main.wdName, main.wdTXID }.Select(l => Add(l, TextStyle.Strong, fit: a => a.ReceiptValueWidth))];
        ReceiptWalletCaption = Add("Wallet", TextStyle.Caption);
        ReceiptWallet = Add(main.wdWallet, TextStyle.Small, wrap: a => a.ReceiptWalletBounds.Width);

        // Notices over everything.
        Success = Add(main.Xsuccess, TextStyle.Body, fit: a => Arrangement.ToastTextBounds(a.SuccessToastBounds).Width);
        Failed = Add(main.Xfailed, TextStyle.Body, fit: a => Arrangement.ToastTextBounds(a.SuccessToastBounds).Width);
        SaveProblem = Add(new SceneText(() => scene.SaveProblem ?? "", TextStyle.Small, wrap: a => a.SaveProblemTextWidth));

        // Every control's caption and every field's placeholder.
        foreach (var layer in scene.Layers)
        {
            foreach (var button in layer.Buttons)
            {
                var style = Array.IndexOf(scene.Nav, button) >= 0 ? TextStyle.Caption : TextStyle.Strong;
                captions[button] = Add(new SceneText(() => button.Caption, style));
            }
            foreach (var field in layer.Fields)
            {
                placeholders[field] = Add(new SceneText(() => field.Placeholder, TextStyle.Body));
                errorMarks[field] = Add("!", TextStyle.Strong);
            }
        }
    }

    /// <summary>
    /// As constants, these two give the same string object each time, so BoardState is laid out
    /// again only when BoardFull flips, or the fonts or scale change.
    /// </summary>
    private const string BoardFullCaption = "Board full";
    private const string CellsCaption = "20 cells";

    private readonly Dictionary<Button, SceneText> captions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextField, SceneText> placeholders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextField, SceneText> errorMarks = new(ReferenceEqualityComparer.Instance);

    public SceneText Welcome { get; }
    public SceneText Name { get; }
    public SceneText Initial { get; }

    /// <summary>The same initial on the profile card.</summary>
    public SceneText ProfileInitial { get; }
    public SceneText Price { get; }
    public SceneText BalanceCaption { get; }
    public SceneText Balance { get; }
    public SceneText Miners { get; }
    public SceneText Coins { get; }
    public SceneText BoardCaption { get; }
    public SceneText BoardState { get; }
    public SceneText[] CellNumbers { get; }
    public SceneText[] KindCodes { get; }
    public SceneText BoardFullNote { get; }
    public SceneText[] Owned { get; }
    public SceneText[] MinerTitles { get; }
    public SceneText[] MinerDescriptions { get; }
    public SceneText[] MinerCounts { get; }
    public SceneText[] PackTitles { get; }
    public SceneText[] PackDescriptions { get; }
    public SceneText WithdrawTitle { get; }
    public SceneText Available { get; }
    public SceneText WithdrawBalance { get; }
    public SceneText WithdrawName { get; }
    public SceneText WithdrawWallet { get; }
    public SceneText AmountCaption { get; }
    public SceneText InfoCaption { get; }
    public SceneText InfoUnreachable { get; }
    public SceneText ProfileName { get; }
    public SceneText EmailCaption { get; }
    public SceneText WalletCaption { get; }
    public SceneText PriceCaption { get; }
    public SceneText ProfileEmail { get; }
    public SceneText ProfileWallet { get; }
    public SceneText ProfilePrice { get; }
    public SceneText WithdrawalsCaption { get; }
    public SceneText[] WithdrawalLines { get; }
    public SceneText WithdrawalsEarlier { get; }
    public SceneText QuitHint { get; }
    public SceneText BackHint { get; }
    public SceneText RulesTitle { get; }
    public SceneText RulesLead { get; }
    public SceneText RulesUnreachable { get; }
    public SceneText SignInTitle { get; }
    public SceneText SignInLead { get; }
    public SceneText NameCaption { get; }
    public SceneText SignInEmailCaption { get; }
    public SceneText NameRule { get; }
    public SceneText EmailRule { get; }
    public SceneText WalletCaptionLong { get; }
    public SceneText WalletRule { get; }
    public SceneText PasteHint { get; }
    public SceneText OrderTitle { get; }
    public SceneText OrderGreeting { get; }
    public SceneText OrderProduct { get; }
    public SceneText OrderDescription { get; }
    public SceneText ReceiptTitle { get; }
    public SceneText ReceiptAmount { get; }
    public SceneText[] ReceiptCaptions { get; }
    public SceneText[] ReceiptValues { get; }
    public SceneText ReceiptWalletCaption { get; }
    public SceneText ReceiptWallet { get; }
    public SceneText Success { get; }
    public SceneText Failed { get; }
    public SceneText SaveProblem { get; }

    /// <summary>Every text of the screen, in the order they were made.</summary>
    public IReadOnlyList<SceneText> All => all;

    /// <summary>The caption of a control of the scene.</summary>
    public SceneText CaptionOf(Button button) => captions[button];

    /// <summary>The placeholder of a field of the scene.</summary>
    public SceneText PlaceholderOf(TextField field) => placeholders[field];

    /// <summary>The mark a field shows while what it holds is refused.</summary>
    public SceneText ErrorMarkOf(TextField field) => errorMarks[field];

    /// <summary>Lays out what changed since the last call.</summary>
    public void Update(ITextMetrics metrics, float scale, Arrangement arrangement)
    {
        // Cheap to call every frame, as unchanged entries return early. The metrics must already
        // be fitted to this scale: FixedMetrics, for one, holds no glyph metrics until its Fit has
        // run.
        foreach (var text in all)
        {
            text.Update(metrics, scale, arrangement);
        }
    }

    private SceneText Add(SceneText text)
    {
        all.Add(text);
        return text;
    }

    /// <summary>
    /// For text that stays as it is: the string is captured once, and only a change of fonts, scale
    /// or room lays it out again.
    /// </summary>
    private SceneText Add(string text, TextStyle style, Func<Arrangement, float>? wrap = null, Func<Arrangement, float>? fit = null) => Add(new SceneText(text, style, wrap, fit));

    private SceneText Add(Scenes.Label label, TextStyle style, Func<Arrangement, float>? wrap = null, Func<Arrangement, float>? fit = null, Func<Arrangement, float>? most = null) =>
        Add(new SceneText(() => label.Text, style, wrap, fit, most));
}
