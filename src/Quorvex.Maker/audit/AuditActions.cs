namespace Quorvex.Maker.Audit;

/// <summary>The actions the audit trail records, as stored.</summary>
public static class AuditActions
{
    public const string SignIn = "sign-in";
    public const string FailedSignIn = "failed sign-in";
    public const string SignOut = "sign-out";
    public const string Settle = "settle";
    public const string BulkSettle = "bulk settle";
    public const string TextSave = "text save";
    public const string PasswordReset = "password reset";
    public const string AccountChange = "account change";

    /// <summary>The game was first told its request was rejected: from then on its amount is back in the player's balance.</summary>
    public const string AmountReturned = "amount returned";

    /// <summary>The game was first told its request was paid: from then on it no longer asks after it.</summary>
    public const string ToldPaid = "told paid";

    /// <summary>The account name the game's own questions are recorded under: the game signs in as no one.</summary>
    public const string Game = "(the game)";
}
