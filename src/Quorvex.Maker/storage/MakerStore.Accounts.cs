using System.Data.Common;
using Quorvex.Maker.Audit;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>The account made at first start, an owner; sessions and the password kept before there were names are its.</summary>
    public const string FirstAccount = "maker";

    /// <summary>The flag an owner sets to make every account sign in with a second factor.</summary>
    public const string RequireSecondFactor = "require_second_factor";

    private const string AccountColumns = "name, password_hash, owner, must_change, totp_secret, totp_step, recovery_codes";

    public Task<StoredAccount?> GetAccount(string name, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, $"SELECT {AccountColumns} FROM accounts WHERE name = @name", ReadAccount, cancel, ("name", name))).SingleOrDefault(), cancel);

    /// <summary>Every account, oldest first.</summary>
    public Task<List<StoredAccount>> Accounts(CancellationToken cancel = default) =>
        Reading(tx => Sql.Rows(tx, $"SELECT {AccountColumns} FROM accounts ORDER BY created_at, name", ReadAccount, cancel), cancel);

    /// <summary>Adds an account; false when one of that name exists.</summary>
    public Task<bool> AddAccount(string name, string passwordHash, bool owner, bool mustChange, Actor actor, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var added = await Sql.Execute(tx,
                "INSERT INTO accounts (name, password_hash, owner, must_change, created_at) VALUES (@name, @hash, @owner, @must, @now) ON CONFLICT (name) DO NOTHING",
                cancel, ("name", name), ("hash", passwordHash), ("owner", owner ? 1 : 0), ("must", mustChange ? 1 : 0), ("now", Now())) == 1;
            if (added)
            {
                await Audit(tx, actor, AuditActions.AccountChange, null, $"added {name}{(owner ? " (owner)" : "")}", cancel);
            }
            return added;
        }, cancel);

    /// <summary>Removes an account and ends its sessions; false when there is none, or it is the last owner.</summary>
    public Task<bool> RemoveAccount(string name, Actor actor, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var owners = await Sql.Scalar<long>(tx, "SELECT COUNT(*) FROM accounts WHERE owner = 1 AND name <> @name", cancel, ("name", name));
            if (owners == 0 || await Sql.Execute(tx, "DELETE FROM accounts WHERE name = @name", cancel, ("name", name)) != 1)
            {
                return false;
            }
            await Sql.Execute(tx, "DELETE FROM sessions WHERE account = @name", cancel, ("name", name));
            await Audit(tx, actor, AuditActions.AccountChange, null, $"removed {name}", cancel);
            return true;
        }, cancel);

    /// <summary>
    /// Sets an account's password (adding the account as an owner when <paramref name="create"/> and there is none);
    /// with <paramref name="endSessions"/> its sessions end and its second factor is turned off, as a reset from the
    /// command line does. False when there is no such account.
    /// </summary>
    public Task<bool> SetPassword(string name, string passwordHash, bool mustChange, bool endSessions, Actor actor, string action, string change,
        bool create = false, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var set = create
                ? await Sql.Execute(tx,
                    "INSERT INTO accounts (name, password_hash, owner, must_change, created_at) VALUES (@name, @hash, 1, @must, @now) ON CONFLICT (name) DO UPDATE SET password_hash = excluded.password_hash, must_change = excluded.must_change",
                    cancel, ("name", name), ("hash", passwordHash), ("must", mustChange ? 1 : 0), ("now", Now()))
                : await Sql.Execute(tx, "UPDATE accounts SET password_hash = @hash, must_change = @must WHERE name = @name", cancel,
                    ("name", name), ("hash", passwordHash), ("must", mustChange ? 1 : 0));
            if (set != 1)
            {
                return false;
            }
            if (endSessions)
            {
                await Sql.Execute(tx, "DELETE FROM sessions WHERE account = @name", cancel, ("name", name));
                await Sql.Execute(tx, "UPDATE accounts SET totp_secret = '', recovery_codes = '' WHERE name = @name", cancel, ("name", name));
            }
            await Audit(tx, actor, action, null, change, cancel);
            return true;
        }, cancel);

    /// <summary>Turns an account's second factor on with this (protected) secret and these recovery code hashes, or off with empty ones.</summary>
    public Task SetSecondFactor(string name, string protectedSecret, IReadOnlyList<string> recoveryHashes, Actor actor, string change, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            await Sql.Execute(tx, "UPDATE accounts SET totp_secret = @secret, totp_step = 0, recovery_codes = @codes WHERE name = @name", cancel,
                ("name", name), ("secret", protectedSecret), ("codes", string.Join(' ', recoveryHashes)));
            await Audit(tx, actor, AuditActions.AccountChange, null, change, cancel);
            return 0;
        }, cancel);

    /// <summary>Takes a code's time step for the account, so the same code cannot sign in twice; false when that step or a later one was used.</summary>
    public Task<bool> UseCodeStep(string name, long step, CancellationToken cancel = default) =>
        InTransaction(async tx => await Sql.Execute(tx, "UPDATE accounts SET totp_step = @step WHERE name = @name AND totp_step < @step", cancel,
            ("name", name), ("step", step)) == 1, cancel);

    /// <summary>Uses up one recovery code by its hash; false when the account holds no such unused code.</summary>
    public Task<bool> UseRecoveryCode(string name, string codeHash, Actor actor, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var codes = await Sql.Scalar<string>(tx, "SELECT recovery_codes FROM accounts WHERE name = @name", cancel, ("name", name)) ?? "";
            var left = codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            if (!left.Remove(codeHash))
            {
                return false;
            }
            // Only if no other sign-in used a code meanwhile.
            var used = await Sql.Execute(tx, "UPDATE accounts SET recovery_codes = @left WHERE name = @name AND recovery_codes = @codes", cancel,
                ("name", name), ("left", string.Join(' ', left)), ("codes", codes)) == 1;
            if (used)
            {
                await Audit(tx, actor, AuditActions.AccountChange, null, $"{name} signed in with a recovery code; {left.Count} left", cancel);
            }
            return used;
        }, cancel);

    public Task<string?> GetFlag(string name, CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<string>(tx, "SELECT value FROM server_flags WHERE name = @name", cancel, ("name", name)), cancel);

    public Task SetFlag(string name, string value, Actor actor, string change, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            await Sql.Execute(tx, "INSERT INTO server_flags (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value", cancel,
                ("name", name), ("value", value));
            await Audit(tx, actor, AuditActions.AccountChange, null, change, cancel);
            return 0;
        }, cancel);

    private static StoredAccount ReadAccount(DbDataReader r) => new(
        Sql.Text(r, "name"), Sql.Text(r, "password_hash"), Sql.Long(r, "owner") == 1, Sql.Long(r, "must_change") == 1,
        Sql.Text(r, "totp_secret"), Sql.Long(r, "totp_step"),
        Sql.Text(r, "recovery_codes").Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
