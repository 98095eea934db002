/*
 * Draws the main screen's areas from places, texts and state the scene already holds; nothing is
 * laid out or changed here. DrawScreen calls the area methods in back-to-front order, and the
 * shared pass field decides what each call may paint. In the Still pass they fill the kept
 * picture, in the Live pass they add only moving parts over its copy, and in the Whole pass they
 * do both. A part painted under the wrong test would either freeze in the picture or cover it, so
 * each new element needs its place among these tests.
 */
using Quorvex.Scenes;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Render;

/// <summary>The main screen: header, balance card, board, the withdraw and profile areas, and the bottom bar.</summary>
internal sealed partial class Renderer
{
    /// <summary>
    /// Has no pass test of its own because DrawScreen calls it only when still parts are drawn. A
    /// hovered sign-in button is painted again later by DrawTouched.
    /// </summary>
    private void DrawHeader(GameScene scene)
    {
        var a = scene.Arrangement;
        Draw(scene.Texts.Welcome, Theme.Muted);
        Draw(scene.Texts.Name, Theme.Text);
        if (scene.SignInOpen.Shown)
        {
            DrawButton(scene, scene.SignInOpen);
        }
        else
        {
            DrawAvatar(scene, a.AvatarBounds, scene.Texts.Initial);
        }

        var price = a.PriceBounds;
        Rounded(price, price.Height / 2, Theme.Card);
        Circle(a.PriceDotBounds, Theme.Accent);
        Draw(scene.Texts.Price, Theme.Muted);
    }

    /// <summary>The player's initial in a circle once signed in; a plain figure before.</summary>
    private void DrawAvatar(GameScene scene, Rect box, SceneText initial)
    {
        if (!scene.SignedIn)
        {
            Circle(box, Theme.CardRaised);
            DrawNavIcon(Area.Profile, box.CenterX, box.CenterY, Theme.Muted);
            return;
        }
        Circle(box, Theme.AccentDeep);
        Draw(initial, Theme.Text);
    }

    private void DrawBalance(GameScene scene)
    {
        var a = scene.Arrangement;
        var box = a.BalanceBounds;
        var pulse = scene.Pulse;
        if (DrawsStill)
        {
            Rounded(box, Theme.BalanceRadius, Theme.Card);
            var coin = a.BalanceCoinBounds;
            // The glow's strength runs from 0.06 at no pulse to 0.16 at a pulse of 1. A frame with
            // any pulse is drawn whole, so the kept picture holds only the 0.06 look, without the
            // outline below.
            Circle(coin, Theme.Fade(Theme.Accent, 0.06f + 0.1f * pulse));
            DrawCoin(coin.CenterX, coin.CenterY, Theme.BalanceCoinRadius);
            if (pulse > 0)
            {
                Outline(box, Theme.BalanceRadius, 2, Theme.Fade(Theme.Accent, pulse));
            }
            Draw(scene.Texts.BalanceCaption, Theme.Muted);
        }
        // The amount is left out of the kept picture, so it can change without a redraw of the
        // card under it.
        if (DrawsLive)
        {
            Draw(scene.Texts.Balance, Theme.Mix(Theme.Text, Theme.Accent, pulse));
        }

        var chip = scene.Places.MinersChip.Bounds;
        if (DrawsStill)
        {
            Rounded(chip, chip.Height / 2, Theme.CardRaised);
        }
        var fan = Arrangement.ChipIconBounds(chip);
        // Called in every pass, since DrawFan itself splits the still ring from the turning
        // blades. It must follow the chip's background, which would otherwise cover it.
        DrawFan(fan.CenterX, fan.CenterY, fan.Width / 2, 1, Theme.Accent);
        if (!DrawsStill)
        {
            return;
        }
        Draw(scene.Texts.Miners, Theme.Text);

        var coinChip = scene.Places.CoinsChip.Bounds;
        Rounded(coinChip, coinChip.Height / 2, Theme.CardRaised);
        var icon = Arrangement.ChipIconBounds(coinChip);
        DrawCoin(icon.CenterX, icon.CenterY, icon.Width / 2);
        Draw(scene.Texts.Coins, Theme.Text);
    }

    private void DrawBoard(GameScene scene)
    {
        var a = scene.Arrangement;
        if (DrawsStill)
        {
            Draw(scene.Texts.BoardCaption, Theme.Text);
            Draw(scene.Texts.BoardState, scene.BoardFull ? Theme.Danger : Theme.Muted);
        }
        var cells = scene.Engine.Scene.CellCards;
        // One index serves the card, its cell's bounds and its number text, so the three must stay
        // in the same order. An occupied cell goes to DrawRig in every pass, as its lights, fans
        // and bar move; an empty one belongs wholly to the still picture.
        for (var i = 0; i < cells.Length; i++)
        {
            var box = a.CellBounds(i);
            if (cells[i] is { } card)
            {
                DrawRig(scene, card.Kind, box);
            }
            else if (DrawsStill)
            {
                Rounded(box, Theme.CellRadius, Theme.Fade(Theme.Card, 0.6f));
                Outline(box, Theme.CellRadius, 1, Theme.Fade(Theme.Line, 0.7f));
                Draw(scene.Texts.CellNumbers[i], Theme.Faint);
            }
        }
    }

    private void DrawWithdraw(GameScene scene)
    {
        // The whole area is still, so the Live pass adds nothing here. While the kept picture is
        // in use, a change in the field or texts shows only once the scene's still revision moves
        // on; a touched button is drawn by DrawTouchedInPanel.
        if (!DrawsStill)
        {
            return;
        }
        var a = scene.Arrangement;
        var card = a.WithdrawCardBounds;
        Rounded(card, Theme.CardRadius, Theme.Card);
        Draw(scene.Texts.WithdrawTitle, Theme.Text);
        Draw(scene.Texts.Available, Theme.Muted);
        Draw(scene.Texts.WithdrawBalance, Theme.Accent);
        Draw(scene.Texts.WithdrawName, Theme.Text);
        Draw(scene.Texts.WithdrawWallet, Theme.Muted);
        Draw(scene.Texts.AmountCaption, Theme.Muted);
        DrawField(scene, scene.AmountField, false);
        DrawButton(scene, scene.Withdraw);

        Rounded(a.InfoCardBounds, Theme.CardRadius, Theme.Card);
        Draw(scene.Texts.InfoCaption, Theme.Text);
        DrawScrollText(scene.InfoScroll, scene.InfoText, Theme.Muted);
        DrawUnreachable(scene, scene.InfoTryAgain, scene.Texts.InfoUnreachable);
    }

    private void DrawProfile(GameScene scene)
    {
        if (!DrawsStill)
        {
            return;
        }
        var main = scene.Main;
        var a = scene.Arrangement;
        var texts = scene.Texts;
        Rounded(a.ProfileCardBounds, Theme.CardRadius, Theme.Card);
        DrawAvatar(scene, a.ProfileAvatarBounds, texts.ProfileInitial);
        Draw(texts.ProfileName, Theme.Text);
        DrawProfileRow(scene.Places.ProfileRules[0], texts.EmailCaption, texts.ProfileEmail, Theme.Text);
        DrawProfileRow(scene.Places.ProfileRules[1], texts.WalletCaption, texts.ProfileWallet, Theme.Text);
        // The price also shows in the header: a request the maker refused takes its row, as the player must see it.
        if (main.refusedRequests.Text.Length > 0)
        {
            DrawProfileRow(scene.Places.ProfileRules[2], texts.RefusedCaption, texts.ProfileRefused, Theme.Danger);
        }
        else
        {
            DrawProfileRow(scene.Places.ProfileRules[2], texts.PriceCaption, texts.ProfilePrice, Theme.Text);
        }

        DrawButton(scene, scene.ChangeDetails);
        DrawButton(scene, scene.Quit);
        Draw(texts.QuitHint, Theme.Faint);
    }

    /// <summary>
    /// The rule's box places only the dividing line. Caption and value carry their own positions
    /// from the layout step, so moving the rule alone does not move them.
    /// </summary>
    private void DrawProfileRow(PlacedBox rule, SceneText caption, SceneText value, Color ink)
    {
        Fill(rule.Bounds, Theme.Line);
        Draw(caption, Theme.Muted);
        Draw(value, ink);
    }

    private void DrawNav(GameScene scene)
    {
        var bar = scene.Arrangement.NavBarBounds;
        if (DrawsStill && scene.Arrangement.IsLandscape)
        {
            // The rail between the board and the panel: a rounded strip of the bar's colour, its controls clear of the corners.
            Rounded(bar, Theme.RailRadius, Theme.Bars);
        }
        else if (DrawsStill)
        {
            Fill(bar, Theme.Bars);
            // Laid over the bar's top edge after the fill. DrawTouched starts its patch one
            // hairline lower so that this line survives a hovered item.
            Fill(bar with { Height = Theme.Hairline }, Theme.Line);
        }
        // Runs in the Live pass too, for the sake of the Mine fan's blades.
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
        // The index is compared with the area's number, and cast back to an Area below, so the
        // order of scene.Nav must match the enum's values.
        var selected = (int)scene.PanelArea == i;
        // Selection wins over hover, and the Still pass ignores hover so that no highlight is
        // baked into the kept picture. DrawTouched switches to Whole around its call to get the
        // full hovered item.
        var ink = selected ? Theme.Accent : button.Hovered && pass != DrawPass.Still ? Theme.Text : Theme.Muted;
        if (selected && DrawsStill)
        {
            Rounded(Arrangement.NavMarkBounds(box), Theme.BarRadius, Theme.Accent);
        }
        // The Mine icon is a turning fan whose blades are drawn with what moves; the others stand still.
        if (DrawsStill || (Area)i == Area.Mine)
        {
            var icon = Arrangement.NavIconBounds(box);
            DrawNavIcon((Area)i, icon.CenterX, icon.CenterY, ink);
        }
        if (DrawsStill)
        {
            Draw(scene.Texts.CaptionOf(button), ink);
        }
    }

    /// <summary>
    /// Offsets are logical units around the centre (x, y), with y growing downwards. Rect and
    /// circle helpers scale them themselves, while calls straight to shapes need Px first.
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
                // The half pixel either side is added after scaling, so the arc stays one pixel
                // thick at any scale: at scale 2 it runs from 11.5 to 12.5 pixels.
                shapes.Sector(Px(x, y - 6), Px(6) - 0.5f, Px(6) + 0.5f, 180, 360, ink);
                break;
            case Area.Withdraw:
                shapes.Triangle(Px(x, y - 11), Px(x - 7, y - 3), Px(x + 7, y - 3), ink);
                // The stem starts at y - 4, one unit above the arrowhead's base at y - 3, so the
                // overlap leaves no gap between them.
                Fill(new Rect(x - 2, y - 4, 4, 9), ink);
                Fill(new Rect(x - 10, y + 7, 20, 3), ink);
                break;
            case Area.Profile:
                Circle(x, y - 5, 5, ink);
                // With y at 100, the head above spans 90 to 100 and this half disc, centred at 111
                // with radius 10, starts at 101, which leaves one unit between head and shoulders.
                shapes.Sector(Px(x, y + 11), 0, Px(10), 180, 360, ink);
                break;
        }
    }

    /// <summary>
    /// Draw calls this last and with the pass at Whole, so the hint covers dialogs and stays out of
    /// the kept picture.
    /// </summary>
    private void DrawBackHint(GameScene scene)
    {
        if (!scene.QuitHintShown)
        {
            return;
        }
        var box = scene.Places.BackHint.Bounds;
        Rounded(box, box.Height / 2, Theme.CardRaised);
        Outline(box, box.Height / 2, 1, Theme.Accent);
        Draw(scene.Texts.BackHint, Theme.Text);
    }
}
