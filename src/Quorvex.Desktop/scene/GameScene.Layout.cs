using Quorvex.Scenes;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Scene;

/// <summary>Where everything stands on the 540 x 960 portrait screen.</summary>
public sealed partial class GameScene
{
    public const float Margin = 24;
    public const float ContentWidth = Viewport.LogicalWidth - 2 * Margin;

    public static readonly Rect HeaderBounds = new(Margin, 16, ContentWidth, 76);
    public static readonly Rect SignInOpenBounds = new(Viewport.LogicalWidth - Margin - 120, 28, 120, 44);
    public static readonly Rect PriceBounds = new(Margin, 100, ContentWidth, 32);

    /// <summary>The room for the price's one line inside its pill, after the dot; a longer answer ends in an ellipsis.</summary>
    public const float PriceTextWidth = ContentWidth - 44;
    public static readonly Rect BalanceBounds = new(Margin, 144, ContentWidth, 164);
    public static readonly Rect ContentBounds = new(Margin, 326, ContentWidth, 546);
    public static readonly Rect NavBarBounds = new(0, 888, Viewport.LogicalWidth, 72);

    // Mine: the board of 20 cells, 4 across and 5 down.
    public const int BoardColumns = 4;
    public const float BoardTop = 362;
    public const float CellGap = 10;

    // Shop.
    public static readonly Rect MinersTabBounds = new(Margin, 326, (ContentWidth - 10) / 2, 44);
    public static readonly Rect CoinsTabBounds = new(Margin + (ContentWidth + 10) / 2, 326, (ContentWidth - 10) / 2, 44);
    public const float OfferTop = 382;
    public const float OfferHeight = 60;
    public const float OfferGap = 6;

    /// <summary>What the shop says above the bottom bar while every board cell holds a miner.</summary>
    public const string BoardFullNote = "The board is full: every cell holds a miner.";

    /// <summary>The full board's note in the shop, between the last offer and the bottom bar.</summary>
    public static readonly Rect ShopNoteBounds = new(Margin, OfferTop + 7 * (OfferHeight + OfferGap), ContentWidth, 40);

    // Withdraw.
    public static readonly Rect WithdrawCardBounds = new(Margin, 326, ContentWidth, 282);
    public static readonly Rect AmountFieldBounds = new(Margin + 20, 534, 300, 54);
    public static readonly Rect WithdrawBounds = new(Margin + 332, 534, ContentWidth - 352, 54);
    public static readonly Rect InfoCardBounds = new(Margin, 622, ContentWidth, 250);
    public static readonly Rect InfoTextBounds = new(Margin + 20, 664, ContentWidth - 40, 196);

    // Withdrawal information that could not be had: the line saying so, the error below it, then Try again.
    public static readonly Rect InfoUnreachableBounds = new(Margin + 20, 660, ContentWidth - 40, 22);
    public static readonly Rect InfoErrorBounds = new(Margin + 20, 688, ContentWidth - 40, 122);
    public static readonly Rect InfoTryAgainBounds = new(Margin + 20, 816, 160, 44);

    // Profile.
    public static readonly Rect ProfileCardBounds = new(Margin, 326, ContentWidth, 372);
    public static readonly Rect ChangeDetailsBounds = new(Margin, 716, ContentWidth, 54);
    public static readonly Rect QuitBounds = new(Margin, 782, ContentWidth, 54);

    // Dialogs.
    public static readonly Rect RulesBoxBounds = new(30, 110, 480, 740);
    public static readonly Rect RulesLeadBounds = new(54, 172, 432, 24);

    // The rules text sits on a backdrop this much wider than itself on every side, clear of the lead above it.
    public const float RulesBackdropMargin = 10;
    public static readonly Rect RulesTextBounds = new(54, 212, 432, 532);
    public static readonly Rect AcceptRulesBounds = new(54, 768, 432, 58);

    // Rules that could not be had: the line saying so over the error's backdrop, and Try again under it.
    public static readonly Rect RulesUnreachableBounds = new(54, 208, 432, 22);
    public static readonly Rect RulesErrorBounds = new(54, 250, 432, 436);
    public static readonly Rect RulesTryAgainBounds = new(54, 704, 160, 48);

    public static readonly Rect SignInBoxBounds = new(30, 150, 480, 600);
    public static readonly Rect NameFieldBounds = new(54, 290, 432, 54);
    public static readonly Rect EmailFieldBounds = new(54, 392, 432, 54);
    public static readonly Rect WalletFieldBounds = new(54, 494, 432, 54);
    public static readonly Rect RegisterBounds = new(54, 666, 260, 58);
    public static readonly Rect CloseSignInBounds = new(326, 666, 160, 58);

    public static readonly Rect OrderBoxBounds = new(50, 220, 440, 474);
    public static readonly Rect OrderDoneBounds = new(74, 612, 392, 58);

    public static readonly Rect ReceiptBoxBounds = new(50, 170, 440, 610);
    public static readonly Rect ReceiptDoneBounds = new(74, 696, 392, 58);

    public static readonly Rect SuccessToastBounds = new(40, 20, 460, 60);
    public static readonly Rect FailedToastBounds = new(40, 88, 460, 60);

    public static Rect CellBounds(int cell)
    {
        var width = (ContentWidth - (BoardColumns - 1) * CellGap) / BoardColumns;
        var rows = (Scenes.Scene.Cells + BoardColumns - 1) / BoardColumns;
        var height = (ContentBounds.Bottom - BoardTop - (rows - 1) * CellGap) / rows;
        var column = cell % BoardColumns;
        var row = cell / BoardColumns;
        return new Rect(Margin + column * (width + CellGap), BoardTop + row * (height + CellGap), width, height);
    }

    public static Rect OfferBounds(int row) => new(Margin, OfferTop + row * (OfferHeight + OfferGap), ContentWidth, OfferHeight);

    public static Rect BuyBounds(int row)
    {
        var offer = OfferBounds(row);
        return new Rect(offer.Right - 96, offer.Y + 12, 84, offer.Height - 24);
    }

    public static Rect NavBounds(int index)
    {
        var width = NavBarBounds.Width / 4;
        return new Rect(index * width, NavBarBounds.Y, width, NavBarBounds.Height);
    }
}
