namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    public Task<string?> GetPasswordHash(CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<string>(tx, "SELECT password_hash FROM account WHERE id = 1", cancel), cancel);

    public Task SetPasswordHash(string hash, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx,
            "INSERT INTO account (id, password_hash) VALUES (1, @hash) ON CONFLICT (id) DO UPDATE SET password_hash = excluded.password_hash",
            cancel, ("hash", hash)), cancel);
}
