using System.Data.Common;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>
    /// Stores a request, and its forwarding mail when <paramref name="forward"/>, in one transaction, and returns once
    /// it is committed. A transaction number already stored is the same request sent again: nothing is stored and the
    /// result is false. On SQLite the posts waiting at once share one transaction (see <see cref="PostWriter"/>).
    /// </summary>
    public Task<bool> AddRequest(WithdrawalForm form, bool forward, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        var post = new PendingPost(form, forward, Now());
        return posts is null
            ? InTransaction(tx => Insert(tx, post, cancel), cancel)
            : posts.Add(post).WaitAsync(cancel);
    }

    /// <summary>One post's rows in <paramref name="transaction"/>; false when its transaction number is already stored.</summary>
    internal static async Task<bool> Insert(DbTransaction transaction, PendingPost post, CancellationToken cancel)
    {
        var form = post.Form;
        var id = await Sql.Scalar<long?>(transaction,
            """
            INSERT INTO requests (txid, email, sender, amount, amount_text, wallet, summary, received_at)
            VALUES (@txid, @email, @sender, @amount, @amount_text, @wallet, @summary, @now)
            ON CONFLICT (txid) DO NOTHING RETURNING id
            """,
            cancel, ("txid", form.TransactionNumber), ("email", form.Email), ("sender", form.Sender), ("amount", form.Amount),
            ("amount_text", form.AmountText), ("wallet", form.Wallet), ("summary", form.Summary), ("now", post.ReceivedAt));
        if (id is null)
        {
            return false;
        }
        if (post.Forward)
        {
            await Sql.Execute(transaction, "INSERT INTO mail_outbox (request_id, due_at) VALUES (@id, @now)", cancel, ("id", id), ("now", post.ReceivedAt));
        }
        return true;
    }
}
