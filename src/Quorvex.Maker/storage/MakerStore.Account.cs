using Quorvex.Maker.Audit;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    public Task<string?> GetPasswordHash(CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<string>(tx, "SELECT password_hash FROM account WHERE id = 1", cancel), cancel);

    /// <summary>Stores the password's hash; with <paramref name="endSessions"/>, every session signed in with the old one ends in the same transaction.</summary>
    public Task SetPasswordHash(string hash, CancellationToken cancel = default, bool endSessions = false, Actor? actor = null, string? change = null) =>
        InTransaction(async tx =>
        {
            if (endSessions)
            {
                await Sql.Execute(tx, "DELETE FROM sessions", cancel);
            }
            if (actor is not null)
            {
                await Audit(tx, actor, AuditActions.PasswordReset, null, change ?? "", cancel);
            }
            return await Sql.Execute(tx,
                "INSERT INTO account (id, password_hash) VALUES (1, @hash) ON CONFLICT (id) DO UPDATE SET password_hash = excluded.password_hash",
                cancel, ("hash", hash));
        }, cancel);
}
