using Quorvex.Contract;
namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>
    /// Stores a request, and its forwarding mail when <paramref name="forward"/>, in one transaction, and returns once
    /// it is committed. A transaction number already stored is the same request sent again: nothing is stored and the
    /// result is false. The posts waiting at once share one transaction (see <see cref="PostWriter"/>).
    /// </summary>
    public Task<bool> AddRequest(MailFormValues form, bool forward, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        var post = new PendingPost(form, forward, Now());
        return Watched(() => posts.Add(post).WaitAsync(cancel));
    }
}
