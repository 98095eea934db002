using Quorvex.Storage;

namespace app;

/// <summary>
/// The withdrawal posts in the save file, oldest first. They live there with the values, so the balance deduction and
/// its post reach the disk in one atomic save or not at all; a post is sent only once a save holding it has succeeded,
/// marked delivered once the relay has answered it with a 2xx status (it stays, so the game can ask what became of
/// it), and set aside with the relay's reason once the relay has said it will never take it.
/// </summary>
internal sealed class Outbox
{
    private readonly PreferenceStore prefs;
    private readonly List<OutboxPost> posts;

    private Outbox(PreferenceStore prefs)
    {
        this.prefs = prefs;
        posts = [.. prefs.Posts.Where(p => p.IsWaiting).Select(p => new OutboxPost(p))];
    }

    /// <summary>The posts still to be delivered.</summary>
    public IReadOnlyList<OutboxPost> Posts => posts;

    /// <summary>Every post the save keeps, oldest first: waiting, delivered, settled or refused.</summary>
    public IReadOnlyList<StoredPost> Kept => prefs.Posts;

    /// <summary>The posts the relay took whose outcome the maker's server has not told yet, oldest first.</summary>
    public IEnumerable<StoredPost> Delivered => prefs.Posts.Where(p => p.State == StoredPost.Delivered);

    /// <summary>The posts the relay refused, oldest first.</summary>
    public IEnumerable<StoredPost> Refused => prefs.Posts.Where(p => p.State == StoredPost.Refused);

    /// <summary>The outbox the store carries.</summary>
    public static Outbox Of(PreferenceStore prefs) => new(prefs);

    /// <summary>
    /// Keeps a new post at the end and saves the store with it, so the post and every write before it land together; a
    /// post whose amount was not <paramref name="deducted"/> is marked as owing nothing back.
    /// </summary>
    public OutboxPost Add(IReadOnlyList<KeyValuePair<string, string>> fields, DateTimeOffset made, bool deducted = true)
    {
        var post = new OutboxPost(prefs.AddPost(fields, made));
        if (!deducted)
        {
            prefs.ReturnPost(post.Stored);
        }
        posts.Add(post);
        prefs.Save();
        return post;
    }

    public bool Holds(OutboxPost post) => posts.Contains(post);

    /// <summary>What the profile and the notices say of a kept post, with the relay's words while it asks the post to wait.</summary>
    public WithdrawalView ViewOf(StoredPost post) => WithdrawalView.Of(post, posts.FirstOrDefault(p => p.Stored == post)?.Waiting);

    /// <summary>Marks a post the relay has received as delivered; it is kept, to ask the maker's server about.</summary>
    public void Deliver(OutboxPost post)
    {
        if (posts.Remove(post))
        {
            prefs.DeliverPost(post.Stored);
            prefs.Save();
        }
    }

    /// <summary>
    /// Sets aside a post the relay will never take, with its reason; <paramref name="giveBack"/> returns its amount
    /// before the one save that keeps both, so a crash leaves neither or both.
    /// </summary>
    public void Refuse(OutboxPost post, string reason, Action<StoredPost> giveBack)
    {
        if (posts.Remove(post))
        {
            prefs.RefusePost(post.Stored, reason);
            giveBack(post.Stored);
            prefs.Save();
        }
    }
}
