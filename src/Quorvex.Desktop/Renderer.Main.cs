/*
 * Draws the main screen from the scene: header, balance card, mining board, shop, withdrawal,
 * profile and bottom bar. A frame is drawn either in one whole pass, or as a still pass into a
 * kept picture followed by live passes over copies of it. DrawBalance, DrawBoard and DrawNav
 * therefore sort their parts with DrawsStill and DrawsLive. Whatever the still pass shows must be
 * covered by StillKey, or it goes stale on screen. Apart from the cached avatar initial, the
 * methods here only read state.
 */
using app;
using Quorvex.Scenes;
using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>The main screen: header, balance card, the four areas and the bottom bar.</summary>
internal sealed unsafe partial class Renderer
{
    private const string BalanceCaption = "BALANCE";
    private const string BoardCaption = "Mining board";
    private const string CellsCaption = "20 cells";
    private const string BoardFullCaption = "Board full";
    private const string ShopFullCaption = "The board is full: every cell holds a miner.";
    private const string OwnedCaption = "owned";
    private const string AmountCaption = "Amount (TRX)";
    private const string AvailableCaption = "Available";
    private const string WithdrawCaption = "Withdraw TRX";
    private const string InfoCaption = "About withdrawals";
    private const string EmailCaption = "E-mail";
    private const string WalletCaption = "Wallet";
    private const string PriceCaption = "TRON price";
    private const string RefusedCaption = "Refused requests";
    private const string QuitHint = "Escape twice also quits; your progress is saved.";
    private const string BackHint = "Press Escape again to quit";

    /// <summary>
    /// Built once, so drawing the empty cells makes no new strings each frame.
    /// </summary>
    private static readonly string[] CellNumbers = BuildCellNumbers();

    private string initial = "?";
    /// <summary>
    /// The version of the name label that the initial was taken from; -1 means none has been taken
    /// yet.
    /// </summary>
    private int initialVersion = -1;

    private void DrawHeader(GameScene scene)
    {
        var main = scene.Main;
        Draw(Block(main.Welcome, TextStyle.Small), GameScene.Margin, 26, Theme.Muted);
        // The name is cut 16 units short of the sign-in button's place, also when the smaller
        // avatar stands there instead.
        Draw(Block(main.Name1, TextStyle.Title, fit: GameScene.SignInOpenBounds.X - GameScene.Margin - 16), GameScene.Margin, 48, Theme.Text);
        if (scene.SignInOpen.Shown)
        {
            DrawButton(scene.SignInOpen, ButtonLook.Primary);
        }
        else
        {
            // The centre is one radius inside the margin, so the circle's right edge lines up with
            // the content below.
            DrawAvatar(scene, Viewport.LogicalWidth - GameScene.Margin - 24, 50, 24);
        }

        var price = GameScene.PriceBounds;
        Rounded(price, price.Height / 2, Theme.Card);
        Circle(price.X + 16, price.CenterY, 5, Theme.Accent);
        DrawLeft(Block(main.Curs1, TextStyle.Caption, fit: price.Width - 44), price.X + 30, price.CenterY, Theme.Muted);
    }

    /// <summary>The player's initial in a circle once signed in; a plain figure before.</summary>
    private void DrawAvatar(GameScene scene, float x, float y, float radius)
    {
        if (!scene.SignedIn)
        {
            Circle(x, y, radius, Theme.CardRaised);
            DrawNavIcon(Area.Profile, x, y, Theme.Muted);
            return;
        }
        var name = scene.Main.Name1;
        // The header and the profile card share this cache, so the initial is worked out again
        // only when the name's version changes.
        if (name.Version != initialVersion)
        {
            initialVersion = name.Version;
            var text = name.Text.TrimStart();
            // An empty or blank name gives "?", and "  ann" gives "A". A character outside the
            // basic plane takes two chars, so both halves are kept together; cutting after one
            // would leave an unprintable half.
            initial = text.Length == 0 ? "?" : char.IsSurrogate(text[0]) && text.Length > 1 ? text[..2] : text[..1].ToUpperInvariant();
        }
        Circle(x, y, radius, Theme.AccentDeep);
        DrawCentered(Block(this, initial, initialVersion, TextStyle.Title), new Rect(x - radius, y - radius, 2 * radius, 2 * radius), Theme.Text);
    }

    private void DrawBalance(GameScene scene)
    {
        var main = scene.Main;
        var box = GameScene.BalanceBounds;
        var pulse = Pulse;
        // CanKeepStill refuses while Pulse is above zero, so the glow and outline in here may
        // depend on the pulse without being frozen into the kept picture.
        if (DrawsStill)
        {
            Rounded(box, 22, Theme.Card);
            // The halo's opacity runs from 0.06 at rest to 0.16 at a full pulse.
            shapes.Circle(Px(box.Right - 64, box.Y + 64), Px(38), Theme.Fade(Theme.Accent, 0.06f + 0.1f * pulse));
            DrawCoin(box.Right - 64, box.Y + 64, 24);
            if (pulse > 0)
            {
                Outline(box, 22, 2, Theme.Fade(Theme.Accent, pulse));
            }
            Draw(Block(BalanceCaption, TextStyle.Caption), box.X + 22, box.Y + 22, Theme.Muted);
        }
        // The balance's version is not part of StillKey, so it has to stay out of the still pass:
        // there it would freeze and show through beneath the live figure.
        if (DrawsLive)
        {
            Draw(Block(main.Balance1, TextStyle.Huge), box.X + 20, box.Y + 38, Theme.Mix(Theme.Text, Theme.Accent, pulse));
        }

        var chip = new Rect(box.X + 20, box.Bottom - 46, 150, 30);
        var miners = Block(main.mineron, TextStyle.Small);
        // The 150 is only a starting width. The real one is the text plus 40: 28 before it for the
        // fan and 12 after it.
        chip = chip with { Width = WidthOf(miners) + 40 };
        if (DrawsStill)
        {
            Rounded(chip, 15, Theme.CardRaised);
        }
        // Called in each pass and ahead of the return below, because the blades belong to the live
        // pass; after the return they would be missing from it.
        DrawFan(chip.X + 15, chip.CenterY, 7, 1, Theme.Accent);
        if (!DrawsStill)
        {
            return;
        }
        DrawLeft(miners, chip.X + 28, chip.CenterY, Theme.Text);

        var coins = Block(main.coinon, TextStyle.Small);
        // Hangs on the first chip's right edge, so a longer miner count moves it. Both labels'
        // versions are in StillKey, which keeps the kept picture right.
        var coinChip = new Rect(chip.Right + 10, chip.Y, WidthOf(coins) + 40, chip.Height);
        Rounded(coinChip, 15, Theme.CardRaised);
        DrawCoin(coinChip.X + 15, coinChip.CenterY, 7);
        DrawLeft(coins, coinChip.X + 28, coinChip.CenterY, Theme.Text);
    }

    private void DrawBoard(GameScene scene)
    {
        if (DrawsStill)
        {
            DrawLeft(Block(BoardCaption, TextStyle.Strong), GameScene.Margin, 342, Theme.Text);
            DrawRight(Block(scene.BoardFull ? BoardFullCaption : CellsCaption, TextStyle.Caption), GameScene.Margin + GameScene.ContentWidth, 342, scene.BoardFull ? Theme.Danger : Theme.Muted);
        }
        var cells = scene.Engine.Scene.CellCards;
        // The same index picks the card, its place and its number, so CellCards may not be longer
        // than the Scene.Cells entries of CellNumbers.
        for (var i = 0; i < cells.Length; i++)
        {
            var box = GameScene.CellBounds(i);
            if (cells[i] is { } card)
            {
                // Not guarded by a pass, since a rig has still parts as well as moving ones. An
                // empty cell has nothing that moves and is left to the still pass.
                DrawRig(card.Kind, box);
            }
            else if (DrawsStill)
            {
                Rounded(box, 14, Theme.Fade(Theme.Card, 0.6f));
                Outline(box, 14, 1, Theme.Fade(Theme.Line, 0.7f));
                DrawCentered(Block(CellNumbers[i], TextStyle.Caption), box, Theme.Faint);
            }
        }
    }

    /// <summary>
    /// Needs no pass checks, as CanKeepStill accepts only the Mine area; the same holds for the
    /// withdrawal and profile areas.
    /// </summary>
    private void DrawShop(GameScene scene)
    {
        var main = scene.Main;
        var miners = main.TABMinerTools.Visible;
        DrawTab(scene.MinersTab, miners);
        // Miners win if both panels are visible, matching the order of the branches below. With
        // neither visible, no tab is lit and no offer is drawn.
        DrawTab(scene.CoinsTab, !miners && main.TABBuyCoins.Visible);
        if (miners)
        {
            if (scene.BoardFull)
            {
                // The notice hangs under the last miner row, found from the number of miner kinds,
                // so it moves down when a kind is added.
                var last = GameScene.OfferBounds(MinerKinds.All.Length - 1);
                DrawCentered(Block(ShopFullCaption, TextStyle.Small), new Rect(last.X, last.Bottom + 4, last.Width, 30), Theme.Danger);
            }
            var offers = scene.MinerOffers;
            for (var i = 0; i < offers.Length; i++)
            {
                var kind = offers[i].Kind;
                var row = GameScene.OfferBounds(i);
                Rounded(row, 16, Theme.Card);
                Circle(row.X + 34, row.CenterY, 22, Theme.Fade(Theme.Kind(kind.Number), 0.16f));
                DrawFan(row.X + 34, row.CenterY, 16, kind.Number, Theme.Kind(kind.Number));
                Draw(Block(kind.Title, TextStyle.Strong), row.X + 68, row.Y + 12, Theme.Text);
                Draw(Block(kind.Description, TextStyle.Caption), row.X + 68, row.Y + 37, Theme.Muted);
                var count = Block(offers[i].Count, TextStyle.Strong);
                var buy = offers[i].Buy.Bounds;
                DrawRight(count, buy.X - 16, row.CenterY - 8, Theme.Kind(kind.Number));
                DrawRight(Block(OwnedCaption, TextStyle.Caption), buy.X - 16, row.CenterY + 12, Theme.Faint);
                // A full board marks each miner's button unavailable at once, whatever the kind.
                DrawButton(offers[i].Buy, ButtonLook.Primary, unavailable: scene.BoardFull);
            }
        }
        else if (main.TABBuyCoins.Visible)
        {
            var offers = scene.CoinOffers;
            for (var i = 0; i < offers.Length; i++)
            {
                var row = GameScene.OfferBounds(i);
                Rounded(row, 16, Theme.Card);
                Circle(row.X + 34, row.CenterY, 22, Theme.Fade(Theme.Accent, 0.12f));
                DrawCoin(row.X + 34, row.CenterY, 14);
                Draw(Block(offers[i].Pack.Title, TextStyle.Strong), row.X + 68, row.Y + 12, Theme.Text);
                Draw(Block(offers[i].Pack.Description, TextStyle.Caption), row.X + 68, row.Y + 37, Theme.Muted);
                DrawButton(offers[i].Buy, ButtonLook.Primary);
            }
        }
    }

    private void DrawTab(Button tab, bool selected)
    {
        var box = tab.Bounds;
        // Selection is tested before hover, so the selected tab looks the same with the pointer
        // over it. A radius of half the height makes the ends round.
        Rounded(box, box.Height / 2, selected ? Theme.Fade(Theme.Accent, 0.18f) : tab.Hovered ? Theme.CardRaised : Theme.Card);
        Outline(box, box.Height / 2, 1, selected ? Theme.Accent : Theme.Line);
        DrawCentered(Block(tab, tab.Caption, 0, TextStyle.Strong), box, selected ? Theme.Accent : Theme.Muted);
    }

    private void DrawWithdraw(GameScene scene)
    {
        var main = scene.Main;
        var card = GameScene.WithdrawCardBounds;
        Rounded(card, 20, Theme.Card);
        Draw(Block(WithdrawCaption, TextStyle.Title), card.X + 20, card.Y + 18, Theme.Text);
        Draw(Block(AvailableCaption, TextStyle.Caption), card.X + 20, card.Y + 62, Theme.Muted);
        Draw(Block(main.Balance2, TextStyle.Heading), card.X + 20, card.Y + 80, Theme.Accent);
        Draw(Block(main.Name3, TextStyle.Body, fit: card.Width - 40), card.X + 20, card.Y + 128, Theme.Text);
        Draw(Block(main.Wallet2, TextStyle.Caption, fit: card.Width - 40), card.X + 20, card.Y + 156, Theme.Muted);
        // Placed from the field and not from the card, so the caption follows if the field is
        // moved.
        Draw(Block(AmountCaption, TextStyle.Caption), scene.AmountField.Bounds.X, scene.AmountField.Bounds.Y - 22, Theme.Muted);
        DrawField(scene.AmountField, false);
        DrawButton(scene.Withdraw, ButtonLook.Primary);

        var info = GameScene.InfoCardBounds;
        Rounded(info, 20, Theme.Card);
        Draw(Block(InfoCaption, TextStyle.Strong), info.X + 20, info.Y + 14, Theme.Text);
        DrawScrollText(scene.InfoScroll, scene.InfoText, Theme.Muted);
        DrawUnreachable(scene.InfoTryAgain, GameScene.InfoUnreachableBounds);
    }

    private void DrawProfile(GameScene scene)
    {
        var main = scene.Main;
        var card = GameScene.ProfileCardBounds;
        Rounded(card, 20, Theme.Card);
        DrawAvatar(scene, card.X + 50, card.Y + 52, 30);
        // Starting at 94 and at most card.Width - 112 wide, the name ends 18 units before the
        // card's edge.
        Draw(Block(main.Name2, TextStyle.Heading, fit: card.Width - 112), card.X + 94, card.Y + 30, Theme.Text);

        var y = card.Y + 110;
        // Each row returns the y of the next, so a wallet that wraps onto more lines pushes down
        // the row after it.
        y = DrawProfileRow(EmailCaption, main.Email1, card, y);
        y = DrawProfileRow(WalletCaption, main.Wallet1, card, y);
        // The price also shows in the header: a request the maker refused takes its row, as the player must see it.
        if (main.refusedRequests.Text.Length > 0)
        {
            // The row's text starts at y + 32, so this limit ends it 20 units above the card's
            // bottom. The returned y is dropped because no row follows.
            DrawProfileRow(RefusedCaption, main.refusedRequests, card, y, TextStyle.Small, Theme.Danger, card.Bottom - y - 52);
        }
        else
        {
            DrawProfileRow(PriceCaption, main.Curs2, card, y);
        }

        DrawButton(scene.ChangeDetails, ButtonLook.Secondary);
        DrawButton(scene.Quit, ButtonLook.Danger);
        var hint = Block(QuitHint, TextStyle.Caption);
        Draw(hint, Viewport.LogicalWidth / 2 - WidthOf(hint) / 2, scene.Quit.Bounds.Bottom + 14, Theme.Faint);
    }

    /// <summary>
    /// An ordinary row shows at most 72 units of text, which stops a long value from taking the
    /// whole card.
    /// </summary>
    private float DrawProfileRow(string caption, Label value, Rect card, float y) =>
        DrawProfileRow(caption, value, card, y, TextStyle.Body, Theme.Text, 72);

    private float DrawProfileRow(string caption, Label value, Rect card, float y, TextStyle style, Color ink, float maxHeight)
    {
        Fill(new Rect(card.X + 20, y, card.Width - 40, 1), Theme.Line);
        Draw(Block(caption, TextStyle.Caption), card.X + 20, y + 12, Theme.Muted);
        var block = Block(value, style, card.Width - 40);
        // Rows above may have used up the card and made maxHeight negative; the floor of zero
        // keeps the clip and the returned y sensible. With a limit of 72, a text 20 high returns y
        // + 64 and one 200 high returns y + 116.
        var height = Math.Max(0, Math.Min(HeightOf(block), maxHeight));
        Clip(new Rect(card.X + 20, y + 32, card.Width - 40, height + 4));
        // The height is logical and LineAt takes pixels, hence the scale. Lines past the limit are
        // not drawn, and the clip trims what still hangs over.
        Draw(block, card.X + 20, y + 32, ink, last: block.LineAt(height * viewport.Scale));
        // Must end before the next row is drawn, or that row would be cut to this one's area.
        Raylib.EndScissorMode();
        return y + 44 + height;
    }

    private void DrawNav(GameScene scene)
    {
        var bar = GameScene.NavBarBounds;
        if (DrawsStill)
        {
            Fill(bar, Theme.Bars);
            Fill(new Rect(bar.X, bar.Y, bar.Width, 1), Theme.Line);
        }
        for (var i = 0; i < scene.Nav.Length; i++)
        {
            var button = scene.Nav[i];
            var box = button.Bounds;
            // The index is cast to Area and back, so the buttons must stand in the enum's order.
            // The selection is missing from StillKey because only the Mine area is ever kept.
            var selected = (int)scene.Area == i;
            // Hover can colour the ink without spoiling the kept picture, since CanKeepStill
            // refuses while a nav button is hovered or pressed.
            var ink = selected ? Theme.Accent : button.Hovered ? Theme.Text : Theme.Muted;
            if (selected && DrawsStill)
            {
                Rounded(new Rect(box.CenterX - 22, box.Y + 6, 44, 4), 2, Theme.Accent);
            }
            // The Mine icon is a turning fan whose blades are drawn with what moves; the others stand still.
            if (DrawsStill || (Area)i == Area.Mine)
            {
                DrawNavIcon((Area)i, box.CenterX, box.Y + 30, ink);
            }
            if (DrawsStill)
            {
                var caption = Block(button, button.Caption, 0, TextStyle.Caption);
                Draw(caption, box.CenterX - WidthOf(caption) / 2, box.Y + 46, ink);
            }
        }
    }

    /// <summary>
    /// Also draws the figure in the avatar before sign-in. An area without a case draws nothing.
    /// </summary>
    private void DrawNavIcon(Area area, float x, float y, Color ink)
    {
        switch (area)
        {
            case Area.Mine:
                DrawFan(x, y, 10, 3, ink);
                break;
            case Area.Shop:
                Outline(new Rect(x - 10, y - 6, 20, 16), 3, 2, ink);
                // The handle: the two edges of a half ring, as thin arcs; its ends sit on the bag's top edge.
                shapes.Sector(Px(x, y - 6), Px(4) - 0.5f, Px(4) + 0.5f, 180, 360, ink);
                // Half a pixel either side of the radius keeps the line one pixel wide at any
                // window scale. With y growing downward, 180 to 360 degrees is the upper half.
                shapes.Sector(Px(x, y - 6), Px(6) - 0.5f, Px(6) + 0.5f, 180, 360, ink);
                break;
            case Area.Withdraw:
                shapes.Triangle(Px(x, y - 11), Px(x - 7, y - 3), Px(x + 7, y - 3), ink);
                // The stem starts one unit inside the arrowhead, so no gap shows between them.
                Fill(new Rect(x - 2, y - 4, 4, 9), ink);
                Fill(new Rect(x - 10, y + 7, 20, 3), ink);
                break;
            case Area.Profile:
                Circle(x, y - 5, 5, ink);
                // An inner radius of zero fills the half disc. Its top is at y + 1 and the head
                // ends at y, which leaves one unit for the neck.
                shapes.Sector(Px(x, y + 11), 0, Px(10), 180, 360, ink);
                break;
        }
    }

    private void DrawBackHint(GameScene scene)
    {
        if (!scene.QuitHintShown)
        {
            return;
        }
        var hint = Block(BackHint, TextStyle.Small);
        // The box is 18 units wider than the text on each side and ends 14 units above the bottom
        // bar.
        var box = new Rect(Viewport.LogicalWidth / 2 - WidthOf(hint) / 2 - 18, GameScene.NavBarBounds.Y - 52, WidthOf(hint) + 36, 38);
        Rounded(box, 19, Theme.CardRaised);
        Outline(box, 19, 1, Theme.Accent);
        DrawCentered(hint, box, Theme.Text);
    }

    private static string[] BuildCellNumbers()
    {
        var numbers = new string[Scenes.Scene.Cells];
        for (var i = 0; i < numbers.Length; i++)
        {
            // Cells are counted from 0 in code and from 1 on screen, so index 0 shows "1".
            numbers[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return numbers;
    }
}
