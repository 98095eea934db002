using Quorvex.Maker.Audit;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>The first account's password hash (the one made at first start), or null before there is one.</summary>
    public Task<string?> GetPasswordHash(CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<string>(tx, "SELECT password_hash FROM accounts ORDER BY created_at, name LIMIT 1", cancel), cancel);

    /// <summary>Stores the first account's password hash (the account "maker", an owner, made when missing); with <paramref name="endSessions"/>, its sessions end in the same transaction.</summary>
    public Task SetPasswordHash(string hash, CancellationToken cancel = default, bool endSessions = false, Actor? actor = null, string? change = null) =>
        SetPassword(FirstAccount, hash, mustChange: false, endSessions, actor ?? Actor.CommandLine(FirstAccount),
            AuditActions.PasswordReset, change ?? "password set", create: true, cancel);
}
