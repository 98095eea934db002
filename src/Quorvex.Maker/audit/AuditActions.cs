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
}
