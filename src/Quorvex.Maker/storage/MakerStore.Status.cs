using Quorvex.Contract;
using Quorvex.Maker.Audit;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>
    /// The state the game is told for <paramref name="transactionNumber"/>, or null when no such request is stored. The
    /// same statement notes the time it asked and, for a rejected request, that its amount now goes back, or, for a paid
    /// one, that the game stops asking, so a settle racing with it either lands before the answer or is refused after
    /// it; the first such telling goes into the audit trail in the same transaction, under <see cref="AuditActions.Game"/>
    /// and the asking address.
    /// </summary>
    public Task<WithdrawalStatusAnswer?> AnswerStatus(string transactionNumber, string address = "", CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var now = Now();
            var row = (await Sql.Rows(tx,
                    """
                    UPDATE requests SET asked_at = @now,
                        returned_at = CASE WHEN state = 'rejected' THEN COALESCE(returned_at, @now) ELSE returned_at END,
                        told_paid_at = CASE WHEN state = 'paid' THEN COALESCE(told_paid_at, @now) ELSE told_paid_at END
                    WHERE txid = @txid
                    RETURNING id, amount, state, note, settled_at, returned_at, told_paid_at
                    """,
                    r => (Id: Sql.Long(r, "id"), Amount: Sql.Long(r, "amount"), Returned: Sql.NullableLong(r, "returned_at"), ToldPaid: Sql.NullableLong(r, "told_paid_at"),
                        Answer: new WithdrawalStatusAnswer(transactionNumber,
                        GameState(RequestStates.Parse(Sql.Text(r, "state")) ?? RequestState.New), Sql.Text(r, "note"), Sql.NullableLong(r, "settled_at") is { } at ? Time(at) : null)),
                    cancel, ("now", now), ("txid", transactionNumber)))
                .ToList();
            if (row is not [var told])
            {
                return null;
            }
            if (told.Returned == now && told.Answer.State == WithdrawalStatus.Rejected)
            {
                await Audit(tx, new Actor(AuditActions.Game, address), AuditActions.AmountReturned, told.Id, $"told rejected; {told.Amount} TRX back in the player's balance", cancel);
            }
            if (told.ToldPaid == now && told.Answer.State == WithdrawalStatus.Paid)
            {
                await Audit(tx, new Actor(AuditActions.Game, address), AuditActions.ToldPaid, told.Id, $"told paid; the game no longer asks after its {told.Amount} TRX", cancel);
            }
            return (WithdrawalStatusAnswer?)told.Answer;
        }, cancel);

    /// <summary>What the game has heard of request <paramref name="id"/>; null when there is no such request.</summary>
    public Task<GameContact?> GameContactFor(long id, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, "SELECT asked_at, returned_at, told_paid_at FROM requests WHERE id = @id",
                r => new GameContact(Sql.NullableLong(r, "asked_at") is { } asked ? Time(asked) : null,
                    Sql.NullableLong(r, "returned_at") is { } returned ? Time(returned) : null,
                    Sql.NullableLong(r, "told_paid_at") is { } paid ? Time(paid) : null),
                cancel, ("id", id)))
            .SingleOrDefault(), cancel);

    /// <summary>The state's name in the game's contract: a new request is still waiting.</summary>
    public static string GameState(RequestState state) => state switch
    {
        RequestState.Paid => WithdrawalStatus.Paid,
        RequestState.Rejected => WithdrawalStatus.Rejected,
        _ => WithdrawalStatus.Waiting,
    };
}
