namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>
    /// Stores a request, and its forwarding mail when <paramref name="forward"/>, in one transaction. A transaction
    /// number already stored is the same request sent again: nothing is stored and the result is false.
    /// </summary>
    public Task<bool> AddRequest(WithdrawalForm form, bool forward, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var now = Now();
            var id = await Sql.Scalar<long?>(tx,
                """
                INSERT INTO requests (txid, email, sender, amount, amount_text, wallet, summary, received_at)
                VALUES (@txid, @email, @sender, @amount, @amount_text, @wallet, @summary, @now)
                ON CONFLICT (txid) DO NOTHING RETURNING id
                """,
                cancel, ("txid", form.TransactionNumber), ("email", form.Email), ("sender", form.Sender), ("amount", form.Amount),
                ("amount_text", form.AmountText), ("wallet", form.Wallet), ("summary", form.Summary), ("now", now)).ConfigureAwait(false);
            if (id is null)
            {
                return false;
            }
            if (forward)
            {
                await Sql.Execute(tx, "INSERT INTO mail_outbox (request_id, due_at) VALUES (@id, @now)", cancel, ("id", id), ("now", now)).ConfigureAwait(false);
            }
            return true;
        }, cancel);

    public Task<WithdrawalRequest?> GetRequest(long id, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, $"SELECT {RequestColumns} FROM requests WHERE id = @id", ReadRequest, cancel, ("id", id)).ConfigureAwait(false))
            .SingleOrDefault(), cancel);

    public Task<WithdrawalRequest?> FindRequest(string transactionNumber, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, $"SELECT {RequestColumns} FROM requests WHERE txid = @txid", ReadRequest, cancel, ("txid", transactionNumber)).ConfigureAwait(false))
            .SingleOrDefault(), cancel);

    /// <summary>Page <paramref name="page"/> (from 1) of the requests in <paramref name="state"/>, or of all, newest first.</summary>
    public Task<RequestPage> ListRequests(RequestState? state, int page, int pageSize, CancellationToken cancel = default) =>
        Reading(async tx =>
        {
            var filter = state is null ? "" : "WHERE state = @state";
            var stateName = state?.Stored();
            var total = await Sql.Scalar<long>(tx, $"SELECT COUNT(*) FROM requests {filter}", cancel, ("state", stateName)).ConfigureAwait(false);
            var rows = await Sql.Rows(tx, $"SELECT {RequestColumns} FROM requests {filter} ORDER BY id DESC LIMIT @limit OFFSET @offset", ReadRequest, cancel,
                ("state", stateName), ("limit", pageSize), ("offset", (long)(Math.Max(page, 1) - 1) * pageSize)).ConfigureAwait(false);
            return new RequestPage(rows, Math.Max(page, 1), pageSize, total);
        }, cancel);

    /// <summary>Every request in <paramref name="state"/>, or all, oldest first, for the export.</summary>
    public Task<List<WithdrawalRequest>> AllRequests(RequestState? state, CancellationToken cancel = default) =>
        Reading(tx => Sql.Rows(tx, $"SELECT {RequestColumns} FROM requests {(state is null ? "" : "WHERE state = @state")} ORDER BY id", ReadRequest, cancel,
            ("state", state?.Stored())), cancel);

    /// <summary>Marks a request paid, rejected or new again, with the maker's note; false when there is no such request.</summary>
    public Task<bool> Settle(long id, RequestState state, string note, CancellationToken cancel = default) =>
        InTransaction(async tx => await Sql.Execute(tx, "UPDATE requests SET state = @state, note = @note, settled_at = @at WHERE id = @id", cancel,
            ("state", state.Stored()), ("note", note), ("at", state == RequestState.New ? null : Now()), ("id", id)).ConfigureAwait(false) == 1, cancel);
}
