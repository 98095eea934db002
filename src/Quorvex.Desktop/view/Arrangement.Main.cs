using Quorvex.Scenes;

namespace Quorvex.Desktop.View;

/// <summary>The places inside the main screen's cards and bars: each text's and each drawn part's, by the card that holds it.</summary>
public sealed partial class Arrangement
{
    /// <summary>The room a card keeps between its edge and what it holds.</summary>
    public const float CardPadding = 20;

    // The header: greeting over name at the left, the avatar in the Sign in control's place, the price in its pill.
    public Rect WelcomeBounds => new(HeaderBounds.X, HeaderBounds.Y + 10, NameWidth, 20);
    public Rect NameBounds => new(HeaderBounds.X, HeaderBounds.Y + 32, NameWidth, 32);
    public Rect AvatarBounds => new(SignInOpenBounds.Right - 48, SignInOpenBounds.CenterY - 24, 48, 48);
    public Rect PriceDotBounds => new(PriceBounds.X + 11, PriceBounds.CenterY - 5, 10, 10);
    public Rect PriceTextBounds => new(PriceBounds.X + 30, PriceBounds.Y, PriceTextWidth, PriceBounds.Height);

    // The balance card: caption over the balance, the coin at the right, the two chips at the foot.
    public Rect BalanceCaptionBounds => new(BalanceBounds.X + 22, BalanceBounds.Y + 22, BalanceBounds.Width - 44, 20);
    public Rect BalanceTextBounds => new(BalanceBounds.X + CardPadding, BalanceBounds.Y + 38, BalanceBounds.Width - 2 * CardPadding, 60);
    public Rect BalanceCoinBounds => new(BalanceBounds.Right - 102, BalanceBounds.Y + 26, 76, 76);

    /// <summary>The miners chip, as wide as its text <paramref name="textWidth"/> units wide needs.</summary>
    public Rect MinersChipBounds(float textWidth) => new(BalanceBounds.X + CardPadding, BalanceBounds.Bottom - 46, textWidth + 40, 30);

    /// <summary>The coins chip beside the miners chip.</summary>
    public static Rect CoinsChipBounds(Rect minersChip, float textWidth) => minersChip with { X = minersChip.Right + 10, Width = textWidth + 40 };

    public static Rect ChipIconBounds(Rect chip) => new(chip.X + 8, chip.CenterY - 7, 14, 14);
    public static Rect ChipTextBounds(Rect chip) => new(chip.X + 28, chip.Y, chip.Width - 28, chip.Height);

    // The board: its caption and state on one line above the cells, and each rig's parts inside its cell.
    public Rect BoardCaptionBounds => new(BoardBounds.X, BoardBounds.Y - 36, BoardBounds.Width, 32);
    public static Rect RigCodeBounds(Rect cell) => new(cell.X + 10, cell.Y + 8, cell.Width - 20, 20);
    public static Rect RigStripeBounds(Rect cell) => new(cell.X + 10, cell.Y, cell.Width - 20, 4);
    public static Rect RigBarBounds(Rect cell) => new(cell.X + 10, cell.Bottom - 12, cell.Width - 20, 4);
    public static Rect RigFansBounds(Rect cell) => new(cell.X + 8, cell.Y + 32, cell.Width - 16, cell.Height - 50);
    public const int RigLights = 3;

    /// <summary>The centre of status light <paramref name="light"/>, counted from the cell's right.</summary>
    public static (float X, float Y) RigLightAt(Rect cell, int light) => (cell.Right - 14 - light * 9, cell.Y + 18);

    // A shop offer: the icon at the left, title over description, the count and "owned" to the left of its control.
    public static Rect OfferIconBounds(Rect offer) => new(offer.X + 12, offer.CenterY - 22, 44, 44);
    public Rect OfferTitleBounds(int row) => OfferText(row, 12, 22);
    public Rect OfferDescriptionBounds(int row) => OfferText(row, 35, 18);
    public Rect OfferCountBounds(int row) => OfferSide(row, -18);
    public Rect OfferOwnedBounds(int row) => OfferSide(row, 2);

    // The withdraw card's lines, top to bottom, and the amount's caption over its field.
    public Rect WithdrawTitleBounds => CardRow(WithdrawCardBounds, 18, 30);
    public Rect AvailableBounds => CardRow(WithdrawCardBounds, 62, 18);
    public Rect WithdrawBalanceBounds => CardRow(WithdrawCardBounds, 80, 40);
    public Rect WithdrawNameBounds => CardRow(WithdrawCardBounds, 128, 24);
    public Rect WithdrawWalletBounds => CardRow(WithdrawCardBounds, 156, 20);
    public Rect AmountCaptionBounds => AmountFieldBounds with { Y = AmountFieldBounds.Y - 22, Height = 20 };
    public Rect InfoCaptionBounds => CardRow(InfoCardBounds, 14, 22);

    // The profile card: the avatar and name, then rows of caption over value, each under a rule.
    public Rect ProfileAvatarBounds => new(ProfileCardBounds.X + 20, ProfileCardBounds.Y + 22, 60, 60);
    public Rect ProfileNameBounds => new(ProfileCardBounds.X + 94, ProfileCardBounds.Y + 30, ProfileCardBounds.Width - 112, 30);
    public float ProfileRowsTop => ProfileCardBounds.Y + 100;

    /// <summary>How much of a value a profile row shows before it is cut.</summary>
    public const float ProfileValueMost = 72;

    /// <summary>The air under a profile row's value, where its last line's descenders may reach.</summary>
    public const float ProfileValueAir = 4;

    /// <summary>
    /// The height the e-mail's or the wallet's lines may fill: <see cref="ProfileValueMost"/> and its air, and while the
    /// withdrawals show, half of what the card leaves above their lines, so each of the <paramref name="withdrawals"/>
    /// lines stands on it.
    /// </summary>
    public float ProfileValueRoom(int withdrawals) => withdrawals == 0
        ? ProfileValueMost + ProfileValueAir
        : Math.Min(ProfileValueMost, (ProfileCardBounds.Bottom - 8 - ProfileWithdrawalBounds(ProfileNextRow(ProfileNextRow(ProfileRowsTop, 0), 0), withdrawals - 1).Bottom) / 2);

    /// <summary>The width a profile row's value wraps at.</summary>
    public float ProfileValueWidth => ProfileCardBounds.Width - 2 * CardPadding;

    public Rect ProfileRuleBounds(float top) => CardRow(ProfileCardBounds, top - ProfileCardBounds.Y, 1);
    public Rect ProfileCaptionBounds(float top) => CardRow(ProfileCardBounds, top - ProfileCardBounds.Y + 12, 20);

    /// <summary>A row's value, cut to <paramref name="height"/> units and a little under it for descenders.</summary>
    public Rect ProfileValueBounds(float top, float height) => CardRow(ProfileCardBounds, top - ProfileCardBounds.Y + 32, height + ProfileValueAir);

    /// <summary>The top of the row after one at <paramref name="top"/> whose value shows <paramref name="height"/> units.</summary>
    public static float ProfileNextRow(float top, float height) => top + 40 + height;

    /// <summary>The withdrawals' count of older ones, at the right of their row's caption.</summary>
    public Rect ProfileEarlierBounds(float top) => ProfileCaptionBounds(top);

    /// <summary>The withdrawal line <paramref name="row"/> (from 0) of the row at <paramref name="top"/>, one line each.</summary>
    public Rect ProfileWithdrawalBounds(float top, int row) => CardRow(ProfileCardBounds, top - ProfileCardBounds.Y + 32 + row * ProfileWithdrawalStep, ProfileWithdrawalStep);

    /// <summary>Whether withdrawal line <paramref name="row"/> of the row at <paramref name="top"/> stands clear of the card's foot.</summary>
    public bool ProfileWithdrawalFits(float top, int row) => ProfileWithdrawalBounds(top, row).Bottom <= ProfileCardBounds.Bottom - 8;

    /// <summary>The height of one withdrawal line, a small text's line and a little air.</summary>
    public const float ProfileWithdrawalStep = 24;


    public Rect QuitHintBounds => QuitBounds with { Y = QuitBounds.Bottom + 11, Height = 20 };

    // A bar control: the mark over the chosen one, its icon, its caption under the icon.
    public static Rect NavMarkBounds(Rect nav) => new(nav.CenterX - 22, nav.Y + 6, 44, 4);
    public static Rect NavIconBounds(Rect nav) => new(nav.CenterX - 12, nav.Y + 18, 24, 24);
    public static Rect NavCaptionBounds(Rect nav) => nav with { Y = nav.Y + 46, Height = 20 };

    // What stands over everything: the hint for the second Escape, a notice's parts, the save problem.
    public Rect BackHintBounds(float textWidth) => new(Width / 2 - textWidth / 2 - 18, BackHintY, textWidth + 36, 38);
    public static Rect ToastStripeBounds(Rect toast) => new(toast.X + 12, toast.Y + 14, 5, toast.Height - 28);
    public static Rect ToastTextBounds(Rect toast) => new(toast.X + 30, toast.Y, toast.Width - 44, toast.Height);
    public Rect SaveProblemBounds(float textHeight) => new(8, 8, Width - 16, textHeight + 16);
    public static Rect SaveProblemTextBounds(Rect box) => box.Inset(8, 8);

    /// <summary>The width the save problem wraps at, inside its box.</summary>
    public float SaveProblemTextWidth => SaveProblemTextBounds(SaveProblemBounds(0)).Width;

    private static Rect CardRow(Rect card, float top, float height) => new(card.X + CardPadding, card.Y + top, card.Width - 2 * CardPadding, height);

    private Rect OfferText(int row, float top, float height)
    {
        var offer = OfferBounds(row);
        return new Rect(offer.X + 68, offer.Y + top, BuyBounds(row).X - 16 - offer.X - 68, height);
    }

    private Rect OfferSide(int row, float fromMiddle)
    {
        var offer = OfferBounds(row);
        return new Rect(offer.X, offer.CenterY + fromMiddle, BuyBounds(row).X - 16 - offer.X, 20);
    }
}
