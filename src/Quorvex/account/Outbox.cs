using Quorvex.Storage;

namespace app;

/// <summary>
/// Withdrawal posts not yet known to have reached the mail relay, oldest first. They live in the save file with the
/// values, so the balance deduction and its post reach the disk in one atomic save or not at all; a post is sent only
/// once a save holding it has succeeded, and removed only once the relay has answered it with a 2xx status.
/// </summary>
internal sealed class Outbox
{
    private readonly PreferenceStore prefs;
    private readonly List<OutboxPost> posts;

    private Outbox(PreferenceStore prefs)
    {
        this.prefs = prefs;
        posts = [.. prefs.Posts.Select(p => new OutboxPost(p))];
    }

    public IReadOnlyList<OutboxPost> Posts => posts;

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
}
