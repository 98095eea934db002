using Quorvex.Scenes;

namespace Quorvex.Desktop.View;

/// <summary>
/// Where everything of the screen stands, in logical units of one screen shape: the portrait screen of a phone-shaped
/// window (540 x 960, the main areas one at a time over the bottom bar), or the landscape one of a desktop window
/// (1120 x 630, the board on the left, the bar as a rail and the area it switches on the right, the header across the
/// top). The scene takes one in its layout step; the same objects then stand where it says.
/// </summary>
public sealed partial class Arrangement
{
    public const float Margin = 24;

    /// <summary>Today's phone-shaped screen: header, balance card, one area at a time, the bottom bar.</summary>
    public static readonly Arrangement Portrait = MakePortrait();

    /// <summary>
    /// The desktop screen. Its size keeps the smallest text (16 units) at 11 px or more in a window of 800 x 450, and
    /// makes it the larger picture of the two from a window about 7:6 wide.
    /// </summary>
    public static readonly Arrangement Landscape = MakeLandscape();

    private Arrangement(string name, float width, float height, bool landscape)
    {
        Name = name;
        Width = width;
        Height = height;
        IsLandscape = landscape;
    }

    public string Name { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Whether the board stays in view beside the panel the bar switches.</summary>
    public bool IsLandscape { get; }

    public Rect Screen => new(0, 0, Width, Height);

    // The header: the greeting and name at its left, the Sign in control (or avatar) at its right.
    public Rect HeaderBounds { get; private init; }
    public Rect SignInOpenBounds { get; private init; }
    public Rect PriceBounds { get; private init; }

    /// <summary>The room for the player's name, clear of what stands to its right.</summary>
    public float NameWidth { get; private init; }

    /// <summary>The room for the price's one line inside its pill, after the dot; a longer answer ends in an ellipsis.</summary>
    public float PriceTextWidth => PriceBounds.Width - 44;

    public Rect BalanceBounds { get; private init; }

    /// <summary>The board's cells, under its caption.</summary>
    public Rect BoardBounds { get; private init; }
    public int BoardColumns { get; private init; }
    public const float CellGap = 10;

    /// <summary>Room kept at a scroll area's right for its bar.</summary>
    public const float ScrollBarRoom = 14;

    /// <summary>Where the area the bar switches stands (in portrait also the board's).</summary>
    public Rect PanelBounds { get; private init; }
    public Rect NavBarBounds { get; private init; }

    // Shop.
    public Rect MinersTabBounds => new(PanelBounds.X, PanelBounds.Y, (PanelBounds.Width - 10) / 2, 44);
    public Rect CoinsTabBounds => new(PanelBounds.X + (PanelBounds.Width + 10) / 2, PanelBounds.Y, (PanelBounds.Width - 10) / 2, 44);
    public float OfferTop => PanelBounds.Y + 56;
    public const float OfferHeight = 60;
    public float OfferGap { get; private init; }

    /// <summary>The full board's note in the shop, between the last offer and the bottom bar.</summary>
    public Rect ShopNoteBounds { get; private init; }

    // Withdraw: the card with the form, then the card with what the maker says about withdrawals.
    public Rect WithdrawCardBounds { get; private init; }
    public Rect AmountFieldBounds { get; private init; }
    public Rect WithdrawBounds { get; private init; }
    public Rect InfoCardBounds { get; private init; }
    public Rect InfoTextBounds => new(InfoCardBounds.X + 20, InfoCardBounds.Y + 42, InfoCardBounds.Width - 40, InfoCardBounds.Height - 54);

    // Withdrawal information that could not be had: the line saying so, the error below it, then Try again.
    public Rect InfoUnreachableBounds => new(InfoCardBounds.X + 20, InfoCardBounds.Y + 38, InfoCardBounds.Width - 40, 22);
    public Rect InfoErrorBounds => new(InfoCardBounds.X + 20, InfoCardBounds.Y + 66, InfoCardBounds.Width - 40, InfoCardBounds.Height - 128);
    public Rect InfoTryAgainBounds => new(InfoCardBounds.X + 20, InfoCardBounds.Bottom - 56, 160, 44);

    // Profile.
    public Rect ProfileCardBounds { get; private init; }
    public Rect ChangeDetailsBounds => new(ProfileCardBounds.X, ProfileCardBounds.Bottom + 18, ProfileCardBounds.Width, 54);
    public Rect QuitBounds => new(ProfileCardBounds.X, ProfileCardBounds.Bottom + 84, ProfileCardBounds.Width, 54);

    public Rect SuccessToastBounds => new((Width - 460) / 2, 20, 460, 60);
    public Rect FailedToastBounds => new((Width - 460) / 2, 88, 460, 60);

    /// <summary>The top of the hint that asks for the second Escape, centred across the screen.</summary>
    public float BackHintY { get; private init; }

    /// <summary>The Mine control of the bar, which only the portrait screen shows: in landscape the board is always in view.</summary>
    public bool ShowsMineControl => !IsLandscape;

    public Rect CellBounds(int cell)
    {
        var board = BoardBounds;
        var rows = (Quorvex.Scenes.Scene.Cells + BoardColumns - 1) / BoardColumns;
        var width = (board.Width - (BoardColumns - 1) * CellGap) / BoardColumns;
        var height = (board.Height - (rows - 1) * CellGap) / rows;
        var column = cell % BoardColumns;
        var row = cell / BoardColumns;
        return new Rect(board.X + column * (width + CellGap), board.Y + row * (height + CellGap), width, height);
    }

    public Rect OfferBounds(int row) => new(PanelBounds.X, OfferTop + row * (OfferHeight + OfferGap), PanelBounds.Width, OfferHeight);

    public Rect BuyBounds(int row)
    {
        var offer = OfferBounds(row);
        return new Rect(offer.Right - 96, offer.Y + 12, 84, offer.Height - 24);
    }

    /// <summary>The bar's control for the area numbered <paramref name="index"/>: four across the bottom, or three down the rail.</summary>
    public Rect NavBounds(int index)
    {
        var bar = NavBarBounds;
        if (!IsLandscape)
        {
            var width = bar.Width / 4;
            return new Rect(index * width, bar.Y, width, bar.Height);
        }
        // The rail has no Mine control; a hidden one keeps the first place.
        const float height = 80;
        return new Rect(bar.X, bar.Y + 8 + Math.Max(0, index - 1) * height, bar.Width, height);
    }

    public override string ToString() => Name;

    private static Arrangement MakePortrait()
    {
        const float width = 540, height = 960, content = width - 2 * Margin;
        var panel = new Rect(Margin, 326, content, 546);
        var withdraw = new Rect(Margin, 326, content, 282);
        return new Arrangement("portrait", width, height, landscape: false)
        {
            HeaderBounds = new(Margin, 16, content, 76),
            SignInOpenBounds = new(width - Margin - 120, 28, 120, 44),
            NameWidth = width - Margin - 120 - Margin - 16,
            PriceBounds = new(Margin, 100, content, 32),
            BalanceBounds = new(Margin, 144, content, 164),
            BoardBounds = new(Margin, 362, content, panel.Bottom - 362),
            BoardColumns = 4,
            PanelBounds = panel,
            NavBarBounds = new(0, 888, width, 72),
            OfferGap = 6,
            ShopNoteBounds = new(Margin, 382 + 7 * (OfferHeight + 6), content, 40),
            WithdrawCardBounds = withdraw,
            AmountFieldBounds = new(Margin + 20, withdraw.Y + 208, 300, 54),
            WithdrawBounds = new(Margin + 332, withdraw.Y + 208, content - 352, 54),
            InfoCardBounds = new(Margin, withdraw.Bottom + 14, content, 250),
            ProfileCardBounds = new(Margin, 326, content, 372),
            RulesBoxBounds = new(30, 110, 480, 740),
            SignInBoxBounds = new(30, 150, 480, 600),
            OrderBoxBounds = new(50, 220, 440, 474),
            ReceiptBoxBounds = new(50, 170, 440, 610),
            BackHintY = 888 - 52,
        };
    }

    private static Arrangement MakeLandscape()
    {
        const float width = 1120, height = 630, top = 80, bottom = height - Margin;
        // Left to right: the balance card over the board, the rail, the panel.
        const float left = 504, rail = 84, gap = 12;
        const float railX = Margin + left + gap, panelX = railX + rail + gap, panelWidth = width - Margin - panelX;
        var panel = new Rect(panelX, top, panelWidth, bottom - top);
        var balance = new Rect(Margin, top, left, 136);
        var board = new Rect(Margin, balance.Bottom + 44, left, bottom - balance.Bottom - 44);
        var price = new Rect(width - Margin - 120 - 16 - 400, 24, 400, 32);
        var withdraw = new Rect(panelX, top, panelWidth, 282);
        return new Arrangement("landscape", width, height, landscape: true)
        {
            HeaderBounds = new(Margin, 8, width - 2 * Margin, 64),
            SignInOpenBounds = new(width - Margin - 120, 18, 120, 44),
            NameWidth = price.X - Margin - 16,
            PriceBounds = price,
            BalanceBounds = balance,
            BoardBounds = board,
            BoardColumns = 5,
            PanelBounds = panel,
            NavBarBounds = new(railX, top, rail, bottom - top),
            OfferGap = 4,
            // Just under the last offer, tall enough for its line of small text, centred where it always stood.
            ShopNoteBounds = new(panelX, top + 56 + 7 * (OfferHeight + 4) - 4, panelWidth, 33),
            WithdrawCardBounds = withdraw,
            AmountFieldBounds = new(panelX + 20, withdraw.Y + 208, 256, 54),
            WithdrawBounds = new(panelX + 288, withdraw.Y + 208, panelWidth - 308, 54),
            InfoCardBounds = new(panelX, withdraw.Bottom + 14, panelWidth, bottom - withdraw.Bottom - 14),
            ProfileCardBounds = new(panelX, top, panelWidth, 350),
            // The dialogs stand in the middle of the whole screen.
            RulesBoxBounds = new((width - 720) / 2, 20, 720, 590),
            SignInBoxBounds = new((width - 480) / 2, 15, 480, 600),
            OrderBoxBounds = new((width - 440) / 2, (height - 474) / 2, 440, 474),
            ReceiptBoxBounds = new((width - 440) / 2, 10, 440, 610),
            BackHintY = height - 70,
        };
    }
}
