/*
 * Draws the shop panel: the two tabs, then the list belonging to whichever tab's flag is set on
 * the scene's main object. DrawScreen calls DrawShop once or twice a frame depending on the pass,
 * and in the Live pass only the miners' fans are painted. DrawTab serves both the normal drawing
 * and DrawTouchedInPanel, which repaints a tab under the pointer.
 */
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Render;

/// <summary>The shop: its two tabs, the miners' offers with their counts, and the coin packs.</summary>
internal sealed partial class Renderer
{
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
            // The miners' flag wins if both are set, so two tabs never look selected; with neither
            // set, no list is drawn.
            DrawTab(scene, scene.CoinsTab, !miners && main.TABBuyCoins.Visible);
        }
        if (miners)
        {
            if (scene.BoardFull && DrawsStill)
            {
                Draw(scene.Texts.BoardFullNote, Theme.Danger);
            }
            var offers = scene.MinerOffers;
            // The index ties each offer to its row bounds and its four texts, so these must share
            // one order.
            for (var i = 0; i < offers.Length; i++)
            {
                var kind = offers[i].Kind;
                var row = a.OfferBounds(i);
                var icon = Arrangement.OfferIconBounds(row);
                if (DrawsStill)
                {
                    Rounded(row, Theme.OfferRadius, Theme.Card);
                    Circle(icon, Theme.Fade(Theme.Kind(kind.Number), 0.16f));
                }
                // Stands outside the still test because the blades turn in the Live pass; the disc
                // and row must already be beneath them.
                DrawFan(icon.CenterX, icon.CenterY, Theme.OfferFanRadius, kind.Number, Theme.Kind(kind.Number));
                if (!DrawsStill)
                {
                    continue;
                }
                Draw(scene.Texts.MinerTitles[i], Theme.Text);
                Draw(scene.Texts.MinerDescriptions[i], Theme.Muted);
                Draw(scene.Texts.MinerCounts[i], Theme.Kind(kind.Number));
                Draw(scene.Texts.Owned[i], Theme.Faint);
                DrawButton(scene, offers[i].Buy);
            }
        }
        else if (main.TABBuyCoins.Visible && DrawsStill)
        {
            var offers = scene.CoinOffers;
            for (var i = 0; i < offers.Length; i++)
            {
                var row = a.OfferBounds(i);
                var icon = Arrangement.OfferIconBounds(row);
                Rounded(row, Theme.OfferRadius, Theme.Card);
                Circle(icon, Theme.Fade(Theme.Accent, 0.12f));
                DrawCoin(icon.CenterX, icon.CenterY, Theme.OfferCoinRadius);
                Draw(scene.Texts.PackTitles[i], Theme.Text);
                Draw(scene.Texts.PackDescriptions[i], Theme.Muted);
                DrawButton(scene, offers[i].Buy);
            }
        }
    }

    private void DrawTab(GameScene scene, Button tab, bool selected)
    {
        var box = tab.Bounds;
        // Hover is dropped in the Still pass to keep the picture neutral, and it alters only the
        // fill of an unselected tab.
        var hovered = tab.Hovered && pass != DrawPass.Still;
        Rounded(box, box.Height / 2, selected ? Theme.Fade(Theme.Accent, 0.18f) : hovered ? Theme.CardRaised : Theme.Card);
        Outline(box, box.Height / 2, 1, selected ? Theme.Accent : Theme.Line);
        Draw(scene.Texts.CaptionOf(tab), selected ? Theme.Accent : Theme.Muted);
    }
}
