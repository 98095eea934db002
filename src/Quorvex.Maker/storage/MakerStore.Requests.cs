using System.Data.Common;
using Quorvex.Maker.Audit;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    public Task<WithdrawalRequest?> GetRequest(long id, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, $"SELECT {RequestColumns} FROM requests WHERE id = @id", ReadRequest, cancel, ("id", id)))
            .SingleOrDefault(), cancel);

    public Task<WithdrawalRequest?> FindRequest(string transactionNumber, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, $"SELECT {RequestColumns} FROM requests WHERE txid = @txid", ReadRequest, cancel, ("txid", transactionNumber)))
            .SingleOrDefault(), cancel);

    /// <summary>Page <paramref name="page"/> (from 1) of the requests in <paramref name="state"/>, or of all, newest first.</summary>
    public Task<RequestPage> ListRequests(RequestState? state, int page, int pageSize, CancellationToken cancel = default) =>
        ListRequests(state, null, page, pageSize, cancel);

    /// <summary>
    /// Page <paramref name="page"/> of the requests in <paramref name="state"/> (or all) that <paramref name="search"/>
    /// finds (<see cref="RequestSearch"/>; all when null): the one whose TXID is exactly the search first, then the rest
    /// newest first. A page past the last is the last, one before the first the first.
    /// </summary>
    public Task<RequestPage> ListRequests(RequestState? state, string? search, int page, int pageSize, CancellationToken cancel = default) =>
        Reading(async tx =>
        {
            var (where, parameters, text) = new RequestFilter(state, search).Sql(database);
            var total = await Sql.Scalar<long>(tx, $"SELECT COUNT(*) FROM requests {where}", cancel, [.. parameters]);
            var shown = Math.Clamp(page, 1, RequestPage.PagesFor(total, pageSize));
            var order = text is null ? "id DESC" : "CASE WHEN txid = @exact THEN 0 ELSE 1 END, id DESC";
            var rows = await Sql.Rows(tx, $"SELECT {RequestColumns} FROM requests {where} ORDER BY {order} LIMIT @limit OFFSET @offset", ReadRequest, cancel,
                [.. parameters, ("exact", text), ("limit", pageSize), ("offset", (long)(shown - 1) * pageSize)]);
            return new RequestPage(rows, shown, pageSize, total);
        }, cancel);

    /// <summary>Every request in <paramref name="state"/>, or all, oldest first.</summary>
    public async Task<List<WithdrawalRequest>> AllRequests(RequestState? state, CancellationToken cancel = default)
    {
        var all = new List<WithdrawalRequest>();
        await EachRequest(new RequestFilter(state), r =>
        {
            all.Add(r);
            return ValueTask.CompletedTask;
        }, cancel);
        return all;
    }

    /// <summary>
    /// Hands every request <paramref name="filter"/> takes to <paramref name="row"/>, oldest first, as it is read, in
    /// one reading transaction: the export streams them without holding them all. Returns how many there were.
    /// </summary>
    public Task<long> EachRequest(RequestFilter filter, Func<WithdrawalRequest, ValueTask> row, CancellationToken cancel = default) =>
        Reading(async tx =>
        {
            var (where, parameters, _) = filter.Sql(database);
            await using var command = Sql.Command(tx, $"SELECT {RequestColumns} FROM requests {where} ORDER BY id", [.. parameters]);
            await using var reader = await command.ExecuteReaderAsync(System.Data.CommandBehavior.SequentialAccess, cancel);
            long count = 0;
            while (await reader.ReadAsync(cancel))
            {
                await row(ReadRequestInOrder(reader));
                count++;
            }
            return count;
        }, cancel);

    /// <summary>
    /// Hands every request <paramref name="filter"/> takes to <paramref name="row"/>, oldest first, as it is read, in
    /// one reading transaction, its columns at the positions of <see cref="RequestRow"/>: the export streams them
    /// without a list, and on SQLite without a string per cell. Returns how many there were.
    /// </summary>
    public Task<long> EachRequestRow(RequestFilter filter, Func<StoredRow, ValueTask> row, CancellationToken cancel = default) =>
        Reading(tx =>
        {
            var (where, parameters, _) = filter.Sql(database);
            return database.EachRow(tx, $"SELECT {RequestColumns} FROM requests {where} ORDER BY id", parameters, row, cancel);
        }, cancel);

    /// <summary>
    /// Marks a request paid, rejected or new again, with the maker's note; false when there is no such request or the
    /// game has already been told it was paid or rejected (<see cref="GameContact.ToldFinalAt"/>). With an
    /// <paramref name="actor"/>, the audit trail records the change in the same transaction.
    /// </summary>
    public Task<bool> Settle(long id, RequestState state, string note, CancellationToken cancel = default, Actor? actor = null) =>
        InTransaction(async tx => await SettleOne(tx, id, state, note, state == RequestState.New ? null : Now(), actor, AuditActions.Settle, cancel), cancel);

    /// <summary>
    /// Marks every request in <paramref name="ids"/> paid, rejected or new again with one note, in one transaction;
    /// returns how many were settled (an id not stored, or one whose final state the game has been told, is passed
    /// over). Each change is recorded for its request.
    /// </summary>
    public Task<int> SettleMany(IReadOnlyCollection<long> ids, RequestState state, string note, CancellationToken cancel = default, Actor? actor = null) =>
        InTransaction(async tx =>
        {
            var settled = 0;
            var at = state == RequestState.New ? (long?)null : Now();
            foreach (var id in ids.Distinct())
            {
                settled += await SettleOne(tx, id, state, note, at, actor, AuditActions.BulkSettle, cancel) ? 1 : 0;
            }
            return settled;
        }, cancel);

    private async Task<bool> SettleOne(DbTransaction tx, long id, RequestState state, string note, long? at, Actor? actor, string action, CancellationToken cancel)
    {
        var before = (await Sql.Rows(tx, "SELECT state, note FROM requests WHERE id = @id", r => (State: Sql.Text(r, "state"), Note: Sql.Text(r, "note")), cancel, ("id", id)))
            .SingleOrDefault();
        // Told "rejected", the game has put the amount back; told "paid", it no longer asks: either way the request stays as it was told.
        var changed = await Sql.Execute(tx, "UPDATE requests SET state = @state, note = @note, settled_at = @at WHERE id = @id AND returned_at IS NULL AND told_paid_at IS NULL", cancel,
            ("state", state.Stored()), ("note", note), ("at", at), ("id", id)) == 1;
        if (changed && actor is not null)
        {
            var change = $"{before.State} → {state.Stored()}" + (before.Note == note ? "" : $"; note \"{before.Note}\" → \"{note}\"");
            await Audit(tx, actor, action, id, change, cancel);
        }
        return changed;
    }
}
