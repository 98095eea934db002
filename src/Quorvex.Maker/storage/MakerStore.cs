using Quorvex.Contract;
using System.Data.Common;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Everything the server keeps: the two texts, the withdrawal requests, the forwarding outbox and the maker's
/// password hash. Each operation is one transaction, so a failure stores nothing half; a database that cannot be
/// reached (<see cref="DatabaseErrors"/>) is reported to the <see cref="OutageLog"/> (when given) and the error passes on.
/// </summary>
public sealed partial class MakerStore(Database database, PostWriter posts, TimeProvider? time = null, OutageLog? outage = null)
{
    // RequestRow names these positions; the export reads them by position.
    private const string RequestColumns =
        "id, txid, email, sender, amount, amount_text, wallet, summary, received_at, state, note, settled_at, mailed_at";

    private readonly TimeProvider time = time ?? TimeProvider.System;

    public Database Database => database;

    /// <summary>Migrates the schema and puts in the default texts where none are stored yet.</summary>
    public async Task Prepare(CancellationToken cancel = default)
    {
        await database.CheckCapacity(cancel);
        await Migrations.Run(database, cancel);
        await InTransaction(async tx =>
        {
            foreach (var name in TextNames.All)
            {
                await Sql.Execute(tx, "INSERT INTO texts (name, body, updated_at) VALUES (@name, @body, @now) ON CONFLICT (name) DO NOTHING", cancel,
                    ("name", name), ("body", DefaultTexts.For(name)), ("now", Now()));
            }
            return 0;
        }, cancel);
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static DateTimeOffset Time(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);

    /// <summary>Runs <paramref name="work"/> in one transaction that may write (on SQLite it takes the write lock at once).</summary>
    private Task<T> InTransaction<T>(Func<DbTransaction, Task<T>> work, CancellationToken cancel) =>
        Watched(async () =>
        {
            await using var connection = await database.Open(cancel);
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            var result = await work(transaction);
            await transaction.CommitAsync(cancel);
            return result;
        });

    /// <summary>Runs <paramref name="work"/> in one transaction that only reads, seeing one consistent state.</summary>
    private Task<T> Reading<T>(Func<DbTransaction, Task<T>> work, CancellationToken cancel) =>
        Watched(async () =>
        {
            await using var connection = await database.Open(cancel);
            await using var transaction = await database.BeginRead(connection, cancel);
            var result = await work(transaction);
            await transaction.CommitAsync(cancel);
            return result;
        });

    private async Task<T> Watched<T>(Func<Task<T>> operation)
    {
        try
        {
            var result = await operation();
            outage?.Worked();
            return result;
        }
        catch (DbException e) when (DatabaseErrors.Unreachable(e))
        {
            outage?.Failed(e);
            throw;
        }
        catch (DbException)
        {
            // The engine answered, refusing this statement: the database itself is there.
            outage?.Worked();
            throw;
        }
    }

    /// <summary>A row of <see cref="RequestColumns"/> read by position, for the export's many rows.</summary>
    private static WithdrawalRequest ReadRequestInOrder(DbDataReader r)
    {
        var id = r.GetInt64(0);
        var form = new MailFormValues(r.GetString(1), r.GetString(2), r.GetString(3), (int)r.GetInt64(4), r.GetString(5), r.GetString(6), r.GetString(7));
        var received = Time(r.GetInt64(8));
        var state = RequestStates.Parse(r.GetString(9)) ?? RequestState.New;
        var note = r.GetString(10);
        DateTimeOffset? settled = r.IsDBNull(11) ? null : Time(r.GetInt64(11));
        DateTimeOffset? mailed = r.IsDBNull(12) ? null : Time(r.GetInt64(12));
        return new WithdrawalRequest(id, form, received, state, note, settled, mailed);
    }

    private static WithdrawalRequest ReadRequest(DbDataReader r) => new(
        Sql.Long(r, "id"),
        new MailFormValues(Sql.Text(r, "txid"), Sql.Text(r, "email"), Sql.Text(r, "sender"), (int)Sql.Long(r, "amount"),
            Sql.Text(r, "amount_text"), Sql.Text(r, "wallet"), Sql.Text(r, "summary")),
        Time(Sql.Long(r, "received_at")),
        RequestStates.Parse(Sql.Text(r, "state")) ?? RequestState.New,
        Sql.Text(r, "note"),
        Sql.NullableLong(r, "settled_at") is { } settled ? Time(settled) : null,
        Sql.NullableLong(r, "mailed_at") is { } mailed ? Time(mailed) : null);
}
