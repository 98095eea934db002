using Quorvex.Storage;

namespace app;

/// <summary>
/// Withdrawal posts not yet known to have reached the mail relay, oldest first. They live in the save file with the
/// values, so the balance deduction and its post reach the disk in one atomic save or not at all; a post is sent only
/// once a save holding it has succeeded, removed only once the relay has answered it with a 2xx status, and set aside
/// (kept in the file with the relay's reason, never sent again) once the relay has said it will never take it.
/// </summary>
internal sealed class Outbox
{
    private readonly PreferenceStore prefs;
    private readonly List<OutboxPost> posts;
    private readonly List<OutboxPost> refused;

    private Outbox(PreferenceStore prefs)
    {
        this.prefs = prefs;
        var all = prefs.Posts.Select(p => new OutboxPost(p)).ToList();
        posts = [.. all.Where(p => p.Stored.IsWaiting)];
        refused = [.. all.Where(p => p.Stored.State == StoredPost.Refused)];
    }

    /// <summary>The posts still to be delivered.</summary>
    public IReadOnlyList<OutboxPost> Posts => posts;

    /// <summary>The posts the relay refused, oldest first; they stay in the save file.</summary>
    public IReadOnlyList<OutboxPost> Refused => refused;

    /// <summary>The outbox the store carries.</summary>
    public static Outbox Of(PreferenceStore prefs) => new(prefs);

    /// <summary>Keeps a new post at the end and saves the store with it, so the post and every write before it land together.</summary>
    public OutboxPost Add(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var post = new OutboxPost(prefs.AddPost(fields));
        posts.Add(post);
        prefs.Save();
        return post;
    }

    public bool Holds(OutboxPost post) => posts.Contains(post);

    /// <summary>Drops a post the relay has received.</summary>
    public void Remove(OutboxPost post)
    {
        if (posts.Remove(post))
        {
            prefs.RemovePost(post.Stored);
            prefs.Save();
        }
    }

    /// <summary>Sets aside a post the relay will never take, with its reason; it is kept, marked, in the save file.</summary>
    public void Refuse(OutboxPost post, string reason)
    {
        if (posts.Remove(post))
        {
            prefs.RefusePost(post.Stored, reason);
            refused.Add(post);
            prefs.Save();
            // The save may have moved the oldest settled posts out to the history file.
            refused.RemoveAll(p => !prefs.Posts.Contains(p.Stored));
        }
    }
}
