using app;
using Quorvex.Scenes;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Render;

/// <summary>The main screen: header, balance card, the four areas and the bottom bar.</summary>
internal sealed partial class Renderer
{
    private void DrawHeader(GameScene scene)
    {
        var a = scene.Arrangement;
        var header = a.HeaderBounds;
        Draw(scene.Texts.Welcome.Layout, header.X, header.Y + 10, Theme.Muted);
        Draw(scene.Texts.Name.Layout, header.X, header.Y + 32, Theme.Text);
        if (scene.SignInOpen.Shown)
        {
            DrawButton(scene, scene.SignInOpen);
        }
        else
        {
            DrawAvatar(scene, a.SignInOpenBounds.Right - 24, a.SignInOpenBounds.CenterY, 24);
        }

        var price = a.PriceBounds;
        Rounded(price, price.Height / 2, Theme.Card);
        Circle(price.X + 16, price.CenterY, 5, Theme.Accent);
        DrawLeft(scene.Texts.Price.Layout, price.X + 30, price.CenterY, Theme.Muted);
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
        Circle(x, y, radius, Theme.AccentDeep);
        DrawCentered(scene.Texts.Initial.Layout, new Rect(x - radius, y - radius, 2 * radius, 2 * radius), Theme.Text);
    }

    private void DrawBalance(GameScene scene)
    {
        var main = scene.Main;
        var box = scene.Arrangement.BalanceBounds;
        var pulse = scene.Pulse;
        if (DrawsStill)
        {
            Rounded(box, 22, Theme.Card);
            shapes.Circle(Px(box.Right - 64, box.Y + 64), Px(38), Theme.Fade(Theme.Accent, 0.06f + 0.1f * pulse));
            DrawCoin(box.Right - 64, box.Y + 64, 24);
            if (pulse > 0)
            {
                Outline(box, 22, 2, Theme.Fade(Theme.Accent, pulse));
            }
            Draw(scene.Texts.BalanceCaption.Layout, box.X + 22, box.Y + 22, Theme.Muted);
        }
        if (DrawsLive)
        {
            Draw(scene.Texts.Balance.Layout, box.X + 20, box.Y + 38, Theme.Mix(Theme.Text, Theme.Accent, pulse));
        }

        var chip = new Rect(box.X + 20, box.Bottom - 46, 150, 30);
        var miners = scene.Texts.Miners.Layout;
        chip = chip with { Width = WidthOf(miners) + 40 };
        if (DrawsStill)
        {
            Rounded(chip, 15, Theme.CardRaised);
        }
        DrawFan(chip.X + 15, chip.CenterY, 7, 1, Theme.Accent);
        if (!DrawsStill)
        {
            return;
        }
        DrawLeft(miners, chip.X + 28, chip.CenterY, Theme.Text);

        var coins = scene.Texts.Coins.Layout;
        var coinChip = new Rect(chip.Right + 10, chip.Y, WidthOf(coins) + 40, chip.Height);
        Rounded(coinChip, 15, Theme.CardRaised);
        DrawCoin(coinChip.X + 15, coinChip.CenterY, 7);
        DrawLeft(coins, coinChip.X + 28, coinChip.CenterY, Theme.Text);
    }

    private void DrawBoard(GameScene scene)
    {
        var a = scene.Arrangement;
        if (DrawsStill)
        {
            var board = a.BoardBounds;
            DrawLeft(scene.Texts.BoardCaption.Layout, board.X, board.Y - 20, Theme.Text);
            DrawRight(scene.Texts.BoardState.Layout, board.Right, board.Y - 20, scene.BoardFull ? Theme.Danger : Theme.Muted);
        }
        var cells = scene.Engine.Scene.CellCards;
        for (var i = 0; i < cells.Length; i++)
        {
            var box = a.CellBounds(i);
            if (cells[i] is { } card)
            {
                DrawRig(scene, card.Kind, box);
            }
            else if (DrawsStill)
            {
                Rounded(box, 14, Theme.Fade(Theme.Card, 0.6f));
                Outline(box, 14, 1, Theme.Fade(Theme.Line, 0.7f));
                DrawCentered(scene.Texts.CellNumbers[i].Layout, box, Theme.Faint);
            }
        }
    }

    private void DrawShop(GameScene scene)
    {
        // Only landscape keeps the shop in the still picture: what moves over it is the miners' fans, and hover and
        // presses are drawn with what is touched.
        var main = scene.Main;
        var a = scene.Arrangement;
        var miners = main.TABMinerTools.Visible;
        if (DrawsStill)
        {
            DrawTab(scene, scene.MinersTab, miners);
            DrawTab(scene, scene.CoinsTab, !miners && main.TABBuyCoins.Visible);
        }
        if (miners)
        {
            if (scene.BoardFull && DrawsStill)
            {
                DrawCentered(scene.Texts.BoardFullNote.Layout, a.ShopNoteBounds, Theme.Danger);
            }
            var offers = scene.MinerOffers;
            for (var i = 0; i < offers.Length; i++)
            {
                var kind = offers[i].Kind;
                var row = a.OfferBounds(i);
                if (DrawsStill)
                {
                    Rounded(row, 16, Theme.Card);
                    Circle(row.X + 34, row.CenterY, 22, Theme.Fade(Theme.Kind(kind.Number), 0.16f));
                }
                DrawFan(row.X + 34, row.CenterY, 16, kind.Number, Theme.Kind(kind.Number));
                if (!DrawsStill)
                {
                    continue;
                }
                Draw(scene.Texts.MinerTitles[i].Layout, row.X + 68, row.Y + 12, Theme.Text);
                Draw(scene.Texts.MinerDescriptions[i].Layout, row.X + 68, row.Y + 37, Theme.Muted);
                var count = scene.Texts.MinerCounts[i].Layout;
                var buy = offers[i].Buy.Bounds;
                DrawRight(count, buy.X - 16, row.CenterY - 8, Theme.Kind(kind.Number));
                DrawRight(scene.Texts.Owned.Layout, buy.X - 16, row.CenterY + 12, Theme.Faint);
                DrawButton(scene, offers[i].Buy);
            }
        }
        else if (main.TABBuyCoins.Visible && DrawsStill)
        {
            var offers = scene.CoinOffers;
            for (var i = 0; i < offers.Length; i++)
            {
                var row = a.OfferBounds(i);
                Rounded(row, 16, Theme.Card);
                Circle(row.X + 34, row.CenterY, 22, Theme.Fade(Theme.Accent, 0.12f));
                DrawCoin(row.X + 34, row.CenterY, 14);
                Draw(scene.Texts.PackTitles[i].Layout, row.X + 68, row.Y + 12, Theme.Text);
                Draw(scene.Texts.PackDescriptions[i].Layout, row.X + 68, row.Y + 37, Theme.Muted);
                DrawButton(scene, offers[i].Buy);
            }
        }
    }

    private void DrawTab(GameScene scene, Button tab, bool selected)
    {
        var box = tab.Bounds;
        var hovered = tab.Hovered && pass != DrawPass.Still;
        Rounded(box, box.Height / 2, selected ? Theme.Fade(Theme.Accent, 0.18f) : hovered ? Theme.CardRaised : Theme.Card);
        Outline(box, box.Height / 2, 1, selected ? Theme.Accent : Theme.Line);
        DrawCentered(scene.Texts.CaptionOf(tab), box, selected ? Theme.Accent : Theme.Muted);
    }

    private void DrawWithdraw(GameScene scene)
    {
        if (!DrawsStill)
        {
            return;
        }
        var a = scene.Arrangement;
        var card = a.WithdrawCardBounds;
        Rounded(card, 20, Theme.Card);
        Draw(scene.Texts.WithdrawTitle.Layout, card.X + 20, card.Y + 18, Theme.Text);
        Draw(scene.Texts.Available.Layout, card.X + 20, card.Y + 62, Theme.Muted);
        Draw(scene.Texts.WithdrawBalance.Layout, card.X + 20, card.Y + 80, Theme.Accent);
        Draw(scene.Texts.WithdrawName.Layout, card.X + 20, card.Y + 128, Theme.Text);
        Draw(scene.Texts.WithdrawWallet.Layout, card.X + 20, card.Y + 156, Theme.Muted);
        Draw(scene.Texts.AmountCaption.Layout, scene.AmountField.Bounds.X, scene.AmountField.Bounds.Y - 22, Theme.Muted);
        DrawField(scene, scene.AmountField, false);
        DrawButton(scene, scene.Withdraw);

        var info = a.InfoCardBounds;
        Rounded(info, 20, Theme.Card);
        Draw(scene.Texts.InfoCaption.Layout, info.X + 20, info.Y + 14, Theme.Text);
        DrawScrollText(scene.InfoScroll, scene.InfoText, Theme.Muted);
        DrawUnreachable(scene, scene.InfoTryAgain, scene.Texts.InfoUnreachable.Layout, a.InfoUnreachableBounds);
    }

    private void DrawProfile(GameScene scene)
    {
        if (!DrawsStill)
        {
            return;
        }
        var main = scene.Main;
        var card = scene.Arrangement.ProfileCardBounds;
        Rounded(card, 20, Theme.Card);
        DrawAvatar(scene, card.X + 50, card.Y + 52, 30);
        Draw(scene.Texts.ProfileName.Layout, card.X + 94, card.Y + 30, Theme.Text);

        var y = card.Y + 100;
        var texts = scene.Texts;
        y = DrawProfileRow(texts.EmailCaption.Layout, texts.ProfileEmail.Layout, card, y);
        y = DrawProfileRow(texts.WalletCaption.Layout, texts.ProfileWallet.Layout, card, y);
        // The price also shows in the header: the withdrawals take its row, as the player must see what became of them.
        if (main.withdrawalLines[0].Text.Length > 0)
        {
            DrawWithdrawals(scene, card, y);
        }
        else
        {
            DrawProfileRow(texts.PriceCaption.Layout, texts.ProfilePrice.Layout, card, y);
        }

        DrawButton(scene, scene.ChangeDetails);
        DrawButton(scene, scene.Quit);
        var hint = scene.Texts.QuitHint.Layout;
        Draw(hint, scene.Quit.Bounds.CenterX - WidthOf(hint) / 2, scene.Quit.Bounds.Bottom + 14, Theme.Faint);
    }

    /// <summary>The withdrawals' row: its caption with the count of older ones beside it, then one line per withdrawal while the card has room.</summary>
    private void DrawWithdrawals(GameScene scene, Rect card, float y)
    {
        var main = scene.Main;
        var texts = scene.Texts;
        Fill(new Rect(card.X + 20, y, card.Width - 40, 1), Theme.Line);
        Draw(texts.WithdrawalsCaption.Layout, card.X + 20, y + 10, Theme.Muted);
        var earlier = texts.WithdrawalsEarlier.Layout;
        if (main.withdrawalsEarlier.Text.Length > 0)
        {
            Draw(earlier, card.Right - 20 - WidthOf(earlier), y + 10, Theme.Faint);
        }
        y += 30;
        for (var i = 0; i < texts.WithdrawalLines.Length && main.withdrawalLines[i].Text.Length > 0; i++)
        {
            var line = texts.WithdrawalLines[i].Layout;
            if (y + HeightOf(line) > card.Bottom - 8)
            {
                return;
            }
            var ink = main.withdrawalLooks[i] switch
            {
                WithdrawalLook.Paid => Theme.Accent,
                WithdrawalLook.Returned => Theme.Danger,
                _ => Theme.Text,
            };
            Draw(line, card.X + 20, y, ink);
            y += HeightOf(line) + 2;
        }
    }

    private float DrawProfileRow(TextLayout caption, TextLayout block, Rect card, float y) =>
        DrawProfileRow(caption, block, card, y, Theme.Text, 72);

    private float DrawProfileRow(TextLayout caption, TextLayout block, Rect card, float y, Color ink, float maxHeight)
    {
        Fill(new Rect(card.X + 20, y, card.Width - 40, 1), Theme.Line);
        Draw(caption, card.X + 20, y + 10, Theme.Muted);
        var height = Math.Max(0, Math.Min(HeightOf(block), maxHeight));
        Clip(new Rect(card.X + 20, y + 30, card.Width - 40, height + 4));
        Draw(block, card.X + 20, y + 30, ink, last: block.LineAt(height * viewport.Scale));
        Raylib.EndScissorMode();
        return y + 38 + height;
    }

    private void DrawNav(GameScene scene)
    {
        var bar = scene.Arrangement.NavBarBounds;
        if (DrawsStill && scene.Arrangement.IsLandscape)
        {
            // The rail between the board and the panel: a rounded strip of the bar's colour, its controls clear of the corners.
            Rounded(bar, 16, Theme.Bars);
        }
        else if (DrawsStill)
        {
            Fill(bar, Theme.Bars);
            Fill(new Rect(bar.X, bar.Y, bar.Width, 1), Theme.Line);
        }
        for (var i = 0; i < scene.Nav.Length; i++)
        {
            if (scene.Nav[i].Shown)
            {
                DrawNavItem(scene, i);
            }
        }
    }

    private void DrawNavItem(GameScene scene, int i)
    {
        var button = scene.Nav[i];
        var box = button.Bounds;
        var selected = (int)scene.PanelArea == i;
        var ink = selected ? Theme.Accent : button.Hovered && pass != DrawPass.Still ? Theme.Text : Theme.Muted;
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
            var caption = scene.Texts.CaptionOf(button);
            Draw(caption, box.CenterX - WidthOf(caption) / 2, box.Y + 46, ink);
        }
    }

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
                shapes.Sector(Px(x, y - 6), Px(6) - 0.5f, Px(6) + 0.5f, 180, 360, ink);
                break;
            case Area.Withdraw:
                shapes.Triangle(Px(x, y - 11), Px(x - 7, y - 3), Px(x + 7, y - 3), ink);
                Fill(new Rect(x - 2, y - 4, 4, 9), ink);
                Fill(new Rect(x - 10, y + 7, 20, 3), ink);
                break;
            case Area.Profile:
                Circle(x, y - 5, 5, ink);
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
        var hint = scene.Texts.BackHint.Layout;
        var box = new Rect(scene.Arrangement.Width / 2 - WidthOf(hint) / 2 - 18, scene.Arrangement.BackHintY, WidthOf(hint) + 36, 38);
        Rounded(box, 19, Theme.CardRaised);
        Outline(box, 19, 1, Theme.Accent);
        DrawCentered(hint, box, Theme.Text);
    }
}
