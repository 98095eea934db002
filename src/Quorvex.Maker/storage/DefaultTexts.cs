/*
 * Supplies fallback wording for the two named texts: a caller passes a name to the lookup and gets
 * back the matching compile-time constant, with no storage read here.
 */
namespace Quorvex.Maker.Storage;

/// <summary>The texts a new server serves until the maker writes their own on the page.</summary>
public static class DefaultTexts
{
    /// <summary>
    /// The range of 100 to 200 TRX is plain prose, repeated in the withdrawal text, so a changed
    /// limit must be edited in both.
    /// </summary>
    public const string Rules =
        """
        How Quorvex works

        1. Your miners earn TRX every 2 seconds while the game runs. Get miners in the shop and place up to 20 of them on your board.
        2. The TRX you see is a balance inside the game. The maker reads every withdrawal request and handles it by hand.
        3. A withdrawal request is a whole amount from 100 to 200 TRX. Sign in first with the e-mail and wallet addresses you want to be reached at.
        4. Every request gets a transaction number (TXID) on its receipt. Keep it: the maker finds your request by it.
        5. The maker may turn down requests that look automated or repeated.

        Press Accept to agree to these rules.
        """;

    /// <summary>
    /// The closing quotes' indentation is stripped from each line, and the text ends without a line
    /// break.
    /// </summary>
    public const string WithdrawalInfo =
        """
        Withdrawals

        Type a whole amount from 100 to 200 TRX and press Withdraw. The amount leaves your balance in the game at once, and your request goes to the maker with your e-mail and wallet addresses.
        Requests are handled in the order they arrive. Keep the TXID from your receipt and quote it whenever you write to the maker.
        """;

    /// <summary>
    /// Names match exactly, case included; a new name needs its own arm here, or asking for it
    /// throws.
    /// </summary>
    public static string For(string name) => name switch
    {
        TextNames.Rules => Rules,
        TextNames.WithdrawalInfo => WithdrawalInfo,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such text"),
    };
}
