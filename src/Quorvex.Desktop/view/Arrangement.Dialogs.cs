using Quorvex.Scenes;

namespace Quorvex.Desktop.View;

/// <summary>The dialogs' places, each inside its box: the rules, the sign-in form, the order and the receipt.</summary>
public sealed partial class Arrangement
{
    /// <summary>The room a dialog keeps between its edge and what it holds.</summary>
    public const float DialogPadding = 24;

    /// <summary>The rules text sits on a backdrop this much wider than itself on every side, clear of the lead above it.</summary>
    public const float RulesBackdropMargin = 10;

    // The rules dialog: title, lead, the text on its backdrop, and the accept control at the foot.
    public Rect RulesBoxBounds { get; private init; }
    public Rect RulesTitleBounds => DialogRow(RulesBoxBounds, 24, 32);
    public Rect RulesLeadBounds => DialogRow(RulesBoxBounds, 62, 24);
    public Rect RulesTextBounds => DialogRow(RulesBoxBounds, 102, RulesBoxBounds.Height - 208);
    public Rect AcceptRulesBounds => DialogRow(RulesBoxBounds, RulesBoxBounds.Height - 82, 58);

    // Rules that could not be had: the line saying so over the error's backdrop, and Try again under it.
    public Rect RulesUnreachableBounds => DialogRow(RulesBoxBounds, 98, 22);
    public Rect RulesErrorBounds => DialogRow(RulesBoxBounds, 140, RulesBoxBounds.Height - 304);
    public Rect RulesTryAgainBounds => new(RulesBoxBounds.X + DialogPadding, RulesBoxBounds.Bottom - 146, 160, 48);

    // The sign-in form: title, lead, three fields each with its caption above and its rule at the caption's right.
    public Rect SignInBoxBounds { get; private init; }
    public Rect SignInTitleBounds => DialogRow(SignInBoxBounds, 24, 32);
    public Rect SignInLeadBounds => DialogRow(SignInBoxBounds, 62, 52);
    public Rect NameFieldBounds => DialogRow(SignInBoxBounds, 140, 54);
    public Rect EmailFieldBounds => DialogRow(SignInBoxBounds, 242, 54);
    public Rect WalletFieldBounds => DialogRow(SignInBoxBounds, 344, 54);
    public Rect PasteHintBounds => new(WalletFieldBounds.X, WalletFieldBounds.Bottom + 8, WalletFieldBounds.Width, 20);
    public Rect RegisterBounds => new(SignInBoxBounds.X + DialogPadding, SignInBoxBounds.Y + 516, 260, 58);
    public Rect CloseSignInBounds => new(SignInBoxBounds.X + 296, SignInBoxBounds.Y + 516, 160, 58);

    // The order: a badge, the title, the greeting (at most 120 units of it), and the product on its card under a rule.
    public Rect OrderBoxBounds { get; private init; }
    public Rect OrderBadgeBounds => Badge(OrderBoxBounds);
    public Rect OrderTitleBounds => DialogRow(OrderBoxBounds, 100, 30);
    public Rect OrderGreetingBounds => new(OrderBoxBounds.X + 28, OrderBoxBounds.Y + 150, OrderBoxBounds.Width - 56, OrderGreetingMost);
    public const float OrderGreetingMost = 120;
    public Rect OrderDoneBounds => DialogRow(OrderBoxBounds, 392, 58);

    /// <summary>The top of the order's rule under a greeting <paramref name="greetingHeight"/> units tall.</summary>
    public float OrderRuleTop(float greetingHeight) => OrderBoxBounds.Y + 166 + Math.Min(greetingHeight, OrderGreetingMost);
    public Rect OrderRuleBounds(float top) => new(OrderBoxBounds.X + 28, top, OrderBoxBounds.Width - 56, 1);
    public Rect OrderCardBounds(float top) => new(OrderBoxBounds.X + 28, top + 18, OrderBoxBounds.Width - 56, 86);
    public Rect OrderProductBounds(float top) => new(OrderBoxBounds.X + 48, top + 32, OrderBoxBounds.Width - 96, 30);
    public Rect OrderDescriptionBounds(float top) => new(OrderBoxBounds.X + 48, top + 68, OrderBoxBounds.Width - 96, 20);

    // The receipt: a badge, the title, the amount, five rows of caption and value, then the wallet over Done.
    public Rect ReceiptBoxBounds { get; private init; }
    public Rect ReceiptBadgeBounds => Badge(ReceiptBoxBounds);
    public Rect ReceiptTitleBounds => DialogRow(ReceiptBoxBounds, 98, 30);
    public Rect ReceiptAmountBounds => DialogRow(ReceiptBoxBounds, 134, 36);
    public Rect ReceiptDoneBounds => DialogRow(ReceiptBoxBounds, 526, 58);
    public const int ReceiptRows = 5;
    public Rect ReceiptRowBounds(int row) => new(ReceiptBoxBounds.X + 28, ReceiptBoxBounds.Y + 190 + row * 44, ReceiptBoxBounds.Width - 56, 44);
    public Rect ReceiptRuleBounds(int row) => ReceiptRowBounds(row) with { Height = 1 };

    /// <summary>The room for a row's value, clear of the caption at the row's left.</summary>
    public float ReceiptValueWidth => ReceiptRowBounds(0).Width - 102;
    public Rect ReceiptWalletCaptionBounds => ReceiptRowBounds(ReceiptRows).Offset(0, 10) with { Height = 20 };

    /// <summary>The wallet's lines under its caption; what does not fit above Done is cut.</summary>
    public Rect ReceiptWalletBounds
    {
        get
        {
            var top = ReceiptRowBounds(ReceiptRows).Y + 30;
            return new Rect(ReceiptBoxBounds.X + 28, top, ReceiptBoxBounds.Width - 56, ReceiptDoneBounds.Y - 10 - top);
        }
    }

    // A field's parts: the caption above it, the rule at the caption's right, its text inside, and the error mark.
    public static Rect FieldCaptionBounds(Rect field) => new(field.X, field.Y - 24, field.Width, 20);
    public static Rect FieldRuleBounds(Rect field) => new(field.X, field.Y - 25, field.Width, 20);
    public static Rect FieldErrorBounds(Rect field) => new(field.Right - 34, field.CenterY - 10, 20, 20);

    /// <summary>The room for a field's text between its paddings, less the error mark's when it shows.</summary>
    public static Rect FieldTextBounds(Rect field, bool error)
    {
        var inner = field.Inset(FieldPadding, 0);
        return error ? inner with { Width = inner.Width - 30 } : inner;
    }

    /// <summary>The room between a field's edge and its text.</summary>
    public const float FieldPadding = 14;

    private static Rect DialogRow(Rect box, float top, float height) => new(box.X + DialogPadding, box.Y + top, box.Width - 2 * DialogPadding, height);

    private static Rect Badge(Rect box) => new(box.CenterX - 30, box.Y + 26, 60, 60);
}
