/*
 * Fills one table with rows that tie the scene's controls, texts and text-sized boxes to lambdas
 * giving their place, the rectangle they belong in and whether they show. The constructor does all
 * the wiring through small helpers that add one or more rows per item; nothing is measured then,
 * as the lambdas run when the table is applied. Applying it takes three steps in order:
 * PlaceControls moves the controls, the texts are laid out, and PlaceTexts sets boxes and texts
 * from control bounds and text sizes. PlaceTexts goes through the rows in the order they were
 * added, so a box must be added before a row that reads its Bounds. That same order gives the
 * keyboard its reading order, so moving a line here can change both.
 */
using Quorvex.Scenes;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// The scene's <see cref="PlaceTable"/>, built beside its tree: every control, text and text-bound part of the screen
/// paired with its place in the arrangement, in reading order (header, balance, board, the panel shown, the bar, then
/// each dialog and what stands over everything).
/// </summary>
public sealed class ScenePlaces
{
    public ScenePlaces(GameScene scene)
    {
        // Set before the first Control call, because the button helper looks up the caption
        // through this field while the rows are being added.
        sceneTexts = scene.Texts;
        var t = Table;
        var main = scene.Main;
        var shop = scene.Shop;
        var x = scene.Texts;

        // The header.
        Control(scene.SignInOpen, a => a.SignInOpenBounds);
        t.Text("welcome", x.Welcome, a => a.WelcomeBounds, Anchor.TopLeft, a => a.HeaderBounds, () => scene.Header.Shown);
        t.Text("name", x.Name, a => a.NameBounds, Anchor.TopLeft, a => a.HeaderBounds, () => scene.Header.Shown);
        // The initial needs a signed-in player as well as the header; its row is still placed
        // while hidden, since placing does not look at Shown.
        t.Text("initial", x.Initial, a => a.AvatarBounds, Anchor.Centre, a => a.AvatarBounds, () => scene.SignedIn && scene.Header.Shown);
        t.Text("price", x.Price, a => a.PriceTextBounds, Anchor.MiddleLeft, a => a.PriceBounds, () => scene.Screen.Shown);

        // The balance card and its chips, each as wide as its text.
        t.Text("balance caption", x.BalanceCaption, a => a.BalanceCaptionBounds, Anchor.TopLeft, a => a.BalanceBounds, () => scene.Screen.Shown);
        t.Text("balance", x.Balance, a => a.BalanceTextBounds, Anchor.TopLeft, a => a.BalanceBounds, () => scene.Screen.Shown);
        // WidthOf divides the laid-out pixel width by the scale of the current pass: a text 90
        // pixels wide at scale 1.5 gives 60 units. The box row comes before the coins chip and
        // both chip texts, which read its Bounds later in the same pass.
        MinersChip = t.Box("miners chip", a => a.MinersChipBounds(t.WidthOf(x.Miners)));
        // Starts from the miners chip's Bounds, so a longer miners text can move this chip too.
        // The lambda reads the property only when the table is applied, after the constructor has
        // set it.
        CoinsChip = t.Box("coins chip", a => Arrangement.CoinsChipBounds(MinersChip.Bounds, t.WidthOf(x.Coins)));
        t.Text("miners", x.Miners, _ => Arrangement.ChipTextBounds(MinersChip.Bounds), Anchor.MiddleLeft, a => a.BalanceBounds, () => scene.Screen.Shown);
        t.Text("coins", x.Coins, _ => Arrangement.ChipTextBounds(CoinsChip.Bounds), Anchor.MiddleLeft, a => a.BalanceBounds, () => scene.Screen.Shown);

        // The board.
        Func<Arrangement, Rect> mine = a => a.BoardBounds with { Y = a.BoardCaptionBounds.Y, Height = a.BoardBounds.Bottom - a.BoardCaptionBounds.Y };
        // The containing rectangle joins caption and board: it starts at the caption's top and
        // ends at the board's bottom. With a caption at 100 and a board bottom at 500 it is 400
        // high.
        t.Text("board caption", x.BoardCaption, a => a.BoardCaptionBounds, Anchor.MiddleLeft, mine, () => scene.MinePanel.Shown);
        // Shares the caption's rectangle but hangs from its right edge, so the two texts stand at
        // opposite ends of one line.
        t.Text("board state", x.BoardState, a => a.BoardCaptionBounds, Anchor.MiddleRight, mine, () => scene.MinePanel.Shown);
        for (var i = 0; i < x.CellNumbers.Length; i++)
        {
            // A for loop has one variable for all its turns, and the lambdas run long after the
            // loop. Without this copy they would all read the final value, one past the last cell.
            var cell = i;
            // The number is for an empty cell only: it stops showing once the engine's scene holds
            // a card there. Names count from 1 and indexes from 0, so index 0 is "cell 1".
            t.Text($"cell {cell + 1}", x.CellNumbers[cell], a => a.CellBounds(cell), Anchor.Centre, a => a.CellBounds(cell), () => scene.MinePanel.Shown && scene.Engine.Scene.CellCards[cell] is null);
        }

        // The shop: its tabs, then each offer's texts and control.
        Control(scene.MinersTab, a => a.MinersTabBounds);
        Control(scene.CoinsTab, a => a.CoinsTabBounds);
        // Needs both a full board and the miners tab, so it stays away from the coins tab even
        // when the board is full.
        t.Text("board full note", x.BoardFullNote, a => a.ShopNoteBounds, Anchor.Centre, a => a.ShopNoteBounds, () => scene.BoardFull && main.TABMinerTools.Shown);
        for (var i = 0; i < scene.MinerOffers.Length; i++)
        {
            // Copied for the lambdas, as with the cells. The texts themselves are fetched at once,
            // so each text array needs at least as many entries as there are miner offers, or
            // construction throws.
            var row = i;
            Func<bool> shown = () => main.TABMinerTools.Shown;
            t.Text($"miner {row + 1} title", x.MinerTitles[row], a => a.OfferTitleBounds(row), Anchor.TopLeft, a => a.OfferBounds(row), shown);
            t.Text($"miner {row + 1} description", x.MinerDescriptions[row], a => a.OfferDescriptionBounds(row), Anchor.TopLeft, a => a.OfferBounds(row), shown);
            t.Text($"miner {row + 1} count", x.MinerCounts[row], a => a.OfferCountBounds(row), Anchor.MiddleRight, a => a.OfferBounds(row), shown);
            t.Text($"miner {row + 1} owned", x.Owned[row], a => a.OfferOwnedBounds(row), Anchor.MiddleRight, a => a.OfferBounds(row), shown);
            // Added after the offer's texts, and before the next offer, so focus goes down the
            // list one offer at a time.
            Control(scene.MinerOffers[row].Buy, a => a.BuyBounds(row));
        }
        // The packs use the same offer rectangles as the miners, row for row. What keeps them
        // apart is the shown condition, which follows the other tab.
        for (var i = 0; i < scene.CoinOffers.Length; i++)
        {
            var row = i;
            Func<bool> shown = () => main.TABBuyCoins.Shown;
            t.Text($"pack {row + 1} title", x.PackTitles[row], a => a.OfferTitleBounds(row), Anchor.TopLeft, a => a.OfferBounds(row), shown);
            t.Text($"pack {row + 1} description", x.PackDescriptions[row], a => a.OfferDescriptionBounds(row), Anchor.TopLeft, a => a.OfferBounds(row), shown);
            Control(scene.CoinOffers[row].Buy, a => a.BuyBounds(row));
        }

        // Withdraw: the form's card, then the information's.
        Func<bool> withdraw = () => scene.WithdrawPanel.Shown;
        t.Text("withdraw title", x.WithdrawTitle, a => a.WithdrawTitleBounds, Anchor.TopLeft, a => a.WithdrawCardBounds, withdraw);
        t.Text("available", x.Available, a => a.AvailableBounds, Anchor.TopLeft, a => a.WithdrawCardBounds, withdraw);
        t.Text("withdraw balance", x.WithdrawBalance, a => a.WithdrawBalanceBounds, Anchor.TopLeft, a => a.WithdrawCardBounds, withdraw);
        t.Text("withdraw name", x.WithdrawName, a => a.WithdrawNameBounds, Anchor.TopLeft, a => a.WithdrawCardBounds, withdraw);
        t.Text("withdraw wallet", x.WithdrawWallet, a => a.WithdrawWalletBounds, Anchor.TopLeft, a => a.WithdrawCardBounds, withdraw);
        t.Text("amount caption", x.AmountCaption, a => a.AmountCaptionBounds, Anchor.TopLeft, a => a.WithdrawCardBounds, withdraw);
        // With null for the error object this field never counts as refused: its error mark stays
        // hidden and its placeholder gets the ordinary room.
        Field(scene, scene.AmountField, a => a.AmountFieldBounds, null);
        Control(scene.Withdraw, a => a.WithdrawBounds);
        t.Text("information caption", x.InfoCaption, a => a.InfoCaptionBounds, Anchor.TopLeft, a => a.InfoCardBounds, withdraw);
        // The choice is made each time the controls are placed, so showing or hiding the error
        // text moves the scroll area only at the next PlaceControls.
        Scroll(scene.InfoScroll, a => main.wdInfoUnreachable.Visible ? a.InfoErrorBounds : a.InfoTextBounds);
        t.Text("information unreachable", x.InfoUnreachable, a => a.InfoUnreachableBounds, Anchor.TopLeft, a => a.InfoCardBounds, () => main.wdInfoUnreachable.Shown);
        Control(scene.InfoTryAgain, a => a.InfoTryAgainBounds);

        // The profile: its rows stack, each as tall as its value shows.
        Func<bool> profile = () => scene.ProfilePanel.Shown;
        t.Text("profile initial", x.ProfileInitial, a => a.ProfileAvatarBounds, Anchor.Centre, a => a.ProfileAvatarBounds, () => scene.SignedIn && profile());
        t.Text("profile name", x.ProfileName, a => a.ProfileNameBounds, Anchor.TopLeft, a => a.ProfileCardBounds, profile);
        // The height a value takes in its row, held between 0 and the common limit. If the limit
        // were 60, a value 20 high would take 20 and one 85 high would take 60.
        float Shows(SceneText text) => Math.Max(0, Math.Min(t.HeightOf(text), Arrangement.ProfileValueMost));
        // The tops form a chain: the wallet row starts from the email row's top and shown height,
        // and the last row from the wallet's. They are worked out afresh on each call, so a taller
        // email pushes down everything below it in the same pass.
        Func<Arrangement, float> emailTop = a => a.ProfileRowsTop;
        Func<Arrangement, float> walletTop = a => Arrangement.ProfileNextRow(emailTop(a), Shows(x.ProfileEmail));
        Func<Arrangement, float> lastTop = a => Arrangement.ProfileNextRow(walletTop(a), Shows(x.ProfileWallet));
        // The last row has two possible values. A refused request may use the room left under its
        // top, with Max guarding against a negative remainder; the price keeps to the common
        // limit.
        Func<Arrangement, float> lastShows = a => main.refusedRequests.Text.Length > 0
            ? Math.Max(0, Math.Min(t.HeightOf(x.ProfileRefused), a.ProfileLastRoom(lastTop(a))))
            : Shows(x.ProfilePrice);
        // These use the same top functions as the rows, so a rule and its row move together. The
        // array order is email, wallet, last.
        ProfileRules = [t.Box("email rule", a => a.ProfileRuleBounds(emailTop(a))), t.Box("wallet rule", a => a.ProfileRuleBounds(walletTop(a))), t.Box("last rule", a => a.ProfileRuleBounds(lastTop(a)))];
        ProfileRow("email", x.EmailCaption, x.ProfileEmail, emailTop, _ => Shows(x.ProfileEmail), profile);
        ProfileRow("wallet", x.WalletCaption, x.ProfileWallet, walletTop, _ => Shows(x.ProfileWallet), profile);
        // The price also shows in the header: a request the maker refused takes its row, as the player must see it.
        var refused = () => profile() && main.refusedRequests.Text.Length > 0;
        // Shares lastTop with the price row below. Their conditions exclude each other, and
        // lastShows tests the same refusedRequests text, so the height fits whichever of the two
        // is showing.
        ProfileRow("refused", x.RefusedCaption, x.ProfileRefused, lastTop, lastShows, refused);
        ProfileRow("price", x.PriceCaption, x.ProfilePrice, lastTop, lastShows, () => profile() && !refused());
        Control(scene.ChangeDetails, a => a.ChangeDetailsBounds);
        Control(scene.Quit, a => a.QuitBounds);
        t.Text("quit hint", x.QuitHint, a => a.QuitHintBounds, Anchor.TopCentre, a => a.PanelBounds, profile);

        // The bar.
        for (var i = 0; i < scene.Nav.Length; i++)
        {
            var index = i;
            // Uses the longer overload because a bar caption hangs from the top centre of its own
            // part of the button instead of the button's middle.
            Control(scene.Nav[index], a => a.NavBounds(index), a => Arrangement.NavCaptionBounds(a.NavBounds(index)), Anchor.TopCentre);
        }
        // A layer's row carries its panel, which is neither a button nor a field, so ReadingOrder
        // leaves it out and its position among the rows does not affect focus.
        Control(scene.MainLayer, a => a.Screen);

        // The rules.
        Func<bool> rules = () => main.RulesBox.Shown;
        t.Text("rules title", x.RulesTitle, a => a.RulesTitleBounds, Anchor.TopLeft, a => a.RulesBoxBounds, rules);
        t.Text("rules lead", x.RulesLead, a => a.RulesLeadBounds, Anchor.TopLeft, a => a.RulesBoxBounds, rules);
        Scroll(scene.RulesScroll, a => main.rulesUnreachable.Visible ? a.RulesErrorBounds : a.RulesTextBounds);
        // The negative inset grows the rectangle beyond the scroll area on each side. It reads the
        // area's live Bounds, so PlaceControls must have run first for the backdrop to match.
        RulesBackdrop = t.Box("rules backdrop", _ => scene.RulesScroll.Bounds.Inset(-Arrangement.RulesBackdropMargin, -Arrangement.RulesBackdropMargin));
        t.Text("rules unreachable", x.RulesUnreachable, a => a.RulesUnreachableBounds, Anchor.TopLeft, a => a.RulesBoxBounds, () => main.rulesUnreachable.Shown);
        Control(scene.RulesTryAgain, a => a.RulesTryAgainBounds);
        Control(scene.AcceptRules, a => a.AcceptRulesBounds);
        Control(scene.RulesLayer, a => a.RulesBoxBounds);

        // The sign-in form.
        Func<bool> signIn = () => main.CanvasLogin.Shown;
        t.Text("sign-in title", x.SignInTitle, a => a.SignInTitleBounds, Anchor.TopLeft, a => a.SignInBoxBounds, signIn);
        t.Text("sign-in lead", x.SignInLead, a => a.SignInLeadBounds, Anchor.TopLeft, a => a.SignInBoxBounds, signIn);
        // The error object passed here drives three things: whether the rule text shows, whether
        // the error mark shows, and which room the placeholder gets.
        SignInField(scene, scene.NameField, x.NameCaption, x.NameRule, main.err_Name, a => a.NameFieldBounds);
        SignInField(scene, scene.EmailField, x.SignInEmailCaption, x.EmailRule, main.err_Email, a => a.EmailFieldBounds);
        SignInField(scene, scene.WalletField, x.WalletCaptionLong, x.WalletRule, main.err_Wallet, a => a.WalletFieldBounds);
        t.Text("paste hint", x.PasteHint, a => a.PasteHintBounds, Anchor.TopLeft, a => a.SignInBoxBounds, signIn);
        Control(scene.Register, a => a.RegisterBounds);
        Control(scene.CloseSignIn, a => a.CloseSignInBounds);
        Control(scene.SignInLayer, a => a.SignInBoxBounds);

        // The order: the product's card stands under the greeting, however many lines it took.
        Func<bool> order = () => shop.orderSuccess.Shown;
        // The rule, the card and the card's texts all take their top from here, so they move as
        // one when the greeting wraps to more lines.
        Func<Arrangement, float> ruleTop = a => a.OrderRuleTop(t.HeightOf(x.OrderGreeting));
        t.Text("order title", x.OrderTitle, a => a.OrderTitleBounds, Anchor.TopCentre, a => a.OrderBoxBounds, order);
        // Only lines that start within the limit are drawn. No clip is given, so the last of them
        // is drawn whole even if it ends past the limit.
        t.Text("order greeting", x.OrderGreeting, a => a.OrderGreetingBounds, Anchor.TopLeft, a => a.OrderBoxBounds, order, keep: _ => Arrangement.OrderGreetingMost);
        OrderRule = t.Box("order rule", a => a.OrderRuleBounds(ruleTop(a)));
        OrderCard = t.Box("order card", a => a.OrderCardBounds(ruleTop(a)));
        t.Text("order product", x.OrderProduct, a => a.OrderProductBounds(ruleTop(a)), Anchor.TopLeft, a => a.OrderCardBounds(ruleTop(a)), order);
        t.Text("order description", x.OrderDescription, a => a.OrderDescriptionBounds(ruleTop(a)), Anchor.TopLeft, a => a.OrderCardBounds(ruleTop(a)), order);
        Control(scene.OrderDone, a => a.OrderDoneBounds);
        Control(scene.OrderLayer, a => a.OrderBoxBounds);

        // The receipt.
        Func<bool> receipt = () => main.wdSuccess.Shown;
        t.Text("receipt title", x.ReceiptTitle, a => a.ReceiptTitleBounds, Anchor.TopCentre, a => a.ReceiptBoxBounds, receipt);
        t.Text("receipt amount", x.ReceiptAmount, a => a.ReceiptAmountBounds, Anchor.TopCentre, a => a.ReceiptBoxBounds, receipt);
        for (var i = 0; i < x.ReceiptCaptions.Length; i++)
        {
            // Copied for the lambdas. Caption and value share one rectangle, anchored left and
            // right, and each caption needs a value at the same index.
            var row = i;
            t.Text($"receipt caption {row + 1}", x.ReceiptCaptions[row], a => a.ReceiptRowBounds(row), Anchor.MiddleLeft, a => a.ReceiptRowBounds(row), receipt);
            t.Text($"receipt value {row + 1}", x.ReceiptValues[row], a => a.ReceiptRowBounds(row), Anchor.MiddleRight, a => a.ReceiptRowBounds(row), receipt);
        }
        t.Text("receipt wallet caption", x.ReceiptWalletCaption, a => a.ReceiptWalletCaptionBounds, Anchor.TopLeft, a => a.ReceiptBoxBounds, receipt);
        // The height limit drops lines that start below the place, and the clip cuts one that
        // starts inside it but runs over the edge.
        t.Text("receipt wallet", x.ReceiptWallet, a => a.ReceiptWalletBounds, Anchor.TopLeft, a => a.ReceiptBoxBounds, receipt, keep: a => a.ReceiptWalletBounds.Height, clip: true);
        Control(scene.ReceiptDone, a => a.ReceiptDoneBounds);
        Control(scene.ReceiptLayer, a => a.ReceiptBoxBounds);

        // Over everything: the notices (the failure one moves up while the success one is away), the save problem, the hint.
        Func<Arrangement, Rect> failed = a => main.noticeSuccess.Visible ? a.FailedToastBounds : a.SuccessToastBounds;
        // The text is placed inside the toast's rectangle, and that whole rectangle is what it
        // must stay within.
        t.Text("success notice", x.Success, a => Arrangement.ToastTextBounds(a.SuccessToastBounds), Anchor.MiddleLeft, a => a.SuccessToastBounds, () => main.noticeSuccess.Shown);
        t.Text("failure notice", x.Failed, a => Arrangement.ToastTextBounds(failed(a)), Anchor.MiddleLeft, failed, () => main.noticeFailed.Shown);
        // Uses the same function as the failure text, so box and text agree whichever of them is
        // placed first.
        FailedToast = t.Box("failure notice box", failed);
        // The box takes its height from the laid-out text and the text then takes its place from
        // the box, so this row has to come first.
        SaveProblem = t.Box("save problem", a => a.SaveProblemBounds(t.HeightOf(x.SaveProblem)));
        t.Text("save problem", x.SaveProblem, _ => Arrangement.SaveProblemTextBounds(SaveProblem.Bounds), Anchor.TopLeft, a => a.Screen, () => scene.SaveProblem is not null);
        // Same order as the save problem, but here the text's width sizes the box and the text is
        // centred in it.
        BackHint = t.Box("back hint", a => a.BackHintBounds(t.WidthOf(x.BackHint)));
        t.Text("back hint", x.BackHint, _ => BackHint.Bounds, Anchor.Centre, a => a.Screen, () => scene.QuitHintShown);
    }

    private readonly SceneTexts sceneTexts;

    /// <summary>
    /// The initializer runs before the constructor's body, so the table is ready when the first row
    /// is added.
    /// </summary>
    public PlaceTable Table { get; } = new();

    /// <summary>
    /// Its Bounds hold the default rectangle until the first PlaceTexts and change with the text's
    /// width after that.
    /// </summary>
    public PlacedBox MinersChip { get; }

    public PlacedBox CoinsChip { get; }

    /// <summary>The rules above the profile's three rows.</summary>
    public PlacedBox[] ProfileRules { get; }

    public PlacedBox RulesBackdrop { get; }

    public PlacedBox OrderRule { get; }

    public PlacedBox OrderCard { get; }

    /// <summary>Where the failure notice stands: under the success one, or in its place while it is away.</summary>
    public PlacedBox FailedToast { get; }

    public PlacedBox SaveProblem { get; }

    public PlacedBox BackHint { get; }

    /// <summary>
    /// The usual case: the caption is centred on the rectangle the button itself is given.
    /// </summary>
    private void Control(Button button, Func<Arrangement, Rect> at) =>
        Control(button, at, a => at(a), Anchor.Centre);

    /// <summary>A control with its caption at <paramref name="anchor"/> of <paramref name="captionAt"/>, inside the control.</summary>
    private void Control(Button button, Func<Arrangement, Rect> at, Func<Arrangement, Rect> captionAt, Anchor anchor)
    {
        // One button makes two rows. The setter and getter work on the button's own Bounds, so the
        // place the table reports is the one the button has.
        Table.Control(button, at, r => button.Bounds = r, () => button.Bounds);
        // The caption's place comes from the arrangement, but its limit is the button's current
        // Bounds, so the two agree only after the controls have been placed.
        Table.Text(button.Name + " caption", sceneTexts.CaptionOf(button), captionAt, anchor, _ => button.Bounds, () => button.Shown);
    }

    /// <summary>
    /// The row's owner is the panel while its place goes through the layer, whose setter
    /// invalidates the panel only when the rectangle really changes.
    /// </summary>
    private void Control(Layer layer, Func<Arrangement, Rect> at) =>
        Table.Control(layer.Panel, at, r => layer.Bounds = r, () => layer.Bounds);

    /// <summary>A scroll area kept inside what still scrolls when its place changes.</summary>
    private void Scroll(ScrollArea area, Func<Arrangement, Rect> at) => Table.Control(area, at, r =>
    {
        // The setter runs each time the controls are placed; an unchanged rectangle must leave the
        // area alone.
        if (area.Bounds != r)
        {
            area.Bounds = r;
            // The height is the same, but setting it again after the new Bounds lets the area fit
            // its scroll position to the new size. Done before Bounds, it would work with the old
            // one.
            area.SetContentHeight(area.ContentHeight);
        }
    }, () => area.Bounds);

    /// <summary>
    /// Adds three rows: the field, its placeholder and its error mark. Both texts are placed from
    /// the field's live Bounds, so they follow it without a place of their own in the arrangement.
    /// </summary>
    private void Field(GameScene scene, TextField field, Func<Arrangement, Rect> at, SceneObject? error)
    {
        Table.Control(field, at, r => field.Bounds = r, () => field.Bounds);
        // A null error object makes the comparison false, so a field without one is never refused.
        // It is asked again on each call, so the rows follow the error as it comes and goes.
        var refused = () => error?.Visible == true;
        // Shows only while the field is empty, and its room depends on whether the field is
        // refused.
        Table.Text(field.Name + " placeholder", scene.Texts.PlaceholderOf(field), _ => Arrangement.FieldTextBounds(field.Bounds, refused()), Anchor.MiddleLeft, _ => field.Bounds, () => field.Shown && field.Text.Length == 0);
        Table.Text(field.Name + " error mark", scene.Texts.ErrorMarkOf(field), _ => Arrangement.FieldErrorBounds(field.Bounds), Anchor.Centre, _ => field.Bounds, () => field.Shown && refused());
    }

    /// <summary>
    /// The caption and rule are added before the field for reading order. They can read
    /// field.Bounds all the same, because PlaceControls has moved the field before texts are
    /// placed.
    /// </summary>
    private void SignInField(GameScene scene, TextField field, SceneText caption, SceneText rule, SceneObject error, Func<Arrangement, Rect> at)
    {
        Table.Text(field.Name + " caption", caption, _ => Arrangement.FieldCaptionBounds(field.Bounds), Anchor.TopLeft, a => a.SignInBoxBounds, () => field.Shown);
        Table.Text(field.Name + " rule", rule, _ => Arrangement.FieldRuleBounds(field.Bounds), Anchor.MiddleRight, a => a.SignInBoxBounds, () => field.Shown && error.Visible);
        Field(scene, field, at, error);
    }

    private void ProfileRow(string name, SceneText caption, SceneText value, Func<Arrangement, float> top, Func<Arrangement, float> shows, Func<bool> shown)
    {
        Table.Text(name + " caption", caption, a => a.ProfileCaptionBounds(top(a)), Anchor.TopLeft, a => a.ProfileCardBounds, shown);
        // The same height sizes the value's rectangle and limits its lines, and the clip cuts at
        // that rectangle, so a long value cannot run into the row below.
        Table.Text(name, value, a => a.ProfileValueBounds(top(a), shows(a)), Anchor.TopLeft, a => a.ProfileCardBounds, shown, keep: shows, clip: true);
    }
}
