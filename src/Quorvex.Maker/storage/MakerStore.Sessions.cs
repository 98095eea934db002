namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>Keeps a new session (its key only as a hash) and clears out sessions that have run out.</summary>
    public Task AddSession(string keyHash, string ticket, DateTimeOffset expiresAt, CancellationToken cancel = default, string account = FirstAccount) =>
        InTransaction(async tx =>
        {
            await Sql.Execute(tx, "DELETE FROM sessions WHERE expires_at <= @now", cancel, ("now", Now()));
            return await Sql.Execute(tx, "INSERT INTO sessions (key_hash, ticket, expires_at, account) VALUES (@key, @ticket, @expires, @account)", cancel,
                ("key", keyHash), ("ticket", ticket), ("expires", expiresAt.ToUnixTimeMilliseconds()), ("account", account));
        }, cancel);

    /// <summary>Moves a live session's end (sliding expiry); an ended session stays ended.</summary>
    public Task RenewSession(string keyHash, string ticket, DateTimeOffset expiresAt, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx, "UPDATE sessions SET ticket = @ticket, expires_at = @expires WHERE key_hash = @key", cancel,
            ("key", keyHash), ("ticket", ticket), ("expires", expiresAt.ToUnixTimeMilliseconds())), cancel);

    /// <summary>The session's ticket while it lives, else null.</summary>
    public Task<string?> GetSession(string keyHash, CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<string>(tx, "SELECT ticket FROM sessions WHERE key_hash = @key AND expires_at > @now", cancel,
            ("key", keyHash), ("now", Now())), cancel);

    public Task EndSession(string keyHash, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx, "DELETE FROM sessions WHERE key_hash = @key", cancel, ("key", keyHash)), cancel);

    public Task<long> LiveSessions(CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<long>(tx, "SELECT COUNT(*) FROM sessions WHERE expires_at > @now", cancel, ("now", Now())), cancel);
}
