using Quorvex.Storage;

namespace app;

/// <summary>
/// What the profile and the notices say of one withdrawal: when it was made (null for a request an older game kept),
/// its amount and number, where it stands, the maker's note or the relay's reason, when it was settled, since when the
/// maker's server has answered 404 for it, and whether its amount went back.
/// </summary>
public sealed record WithdrawalView(
    DateTimeOffset? Made,
    long Amount,
    string TransactionNumber,
    WithdrawalStage Stage,
    string Note,
    DateTimeOffset? Settled,
    DateTimeOffset? MissingSince,
    bool Returned)
{
    /// <summary>How a kept post stands; <paramref name="waiting"/> is why the relay asked it to wait, when it did.</summary>
    internal static WithdrawalView Of(StoredPost post, string? waiting)
    {
        var stage = post.State switch
        {
            StoredPost.Waiting => WithdrawalStage.Sending,
            StoredPost.Delivered => WithdrawalStage.Delivered,
            StoredPost.Paid => WithdrawalStage.Paid,
            StoredPost.Rejected => WithdrawalStage.Rejected,
            StoredPost.Refused => WithdrawalStage.Refused,
            _ => WithdrawalStage.Other,
        };
        var note = stage switch
        {
            WithdrawalStage.Sending => waiting ?? "",
            WithdrawalStage.Refused => post.Refusal ?? "",
            WithdrawalStage.Other => post.State,
            _ => post.Note,
        };
        var amount = OutboxPost.AmountOf(post);
        // A post that asked for no amount the game could take had nothing to give back.
        return new WithdrawalView(post.Made, amount, OutboxPost.TransactionNumberOf(post), stage, note, post.Settled, post.MissingSince, post.Returned && amount > 0);
    }
}
