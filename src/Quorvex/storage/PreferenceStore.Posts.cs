namespace Quorvex.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>Keeps a post to be delivered, made at <paramref name="made"/> (the store's clock's now when not given); it reaches the file with the next save.</summary>
    /// <exception cref="ArgumentException">The post holds more than a save file may hold.</exception>
    public StoredPost AddPost(IReadOnlyList<KeyValuePair<string, string>> fields, DateTimeOffset? made = null)
    {
        if (fields.Count > SaveLimits.MaxPostFields)
        {
            throw new ArgumentException($"A post holds at most {SaveLimits.MaxPostFields} fields.", nameof(fields));
        }
        if (fields.Sum(f => f.Key.Length + f.Value.Length) > SaveLimits.MaxPostLength)
        {
            throw new ArgumentException($"A post's names and values hold at most {SaveLimits.MaxPostLength} units together.", nameof(fields));
        }
        var post = new StoredPost(fields) { Made = made ?? time.GetUtcNow() };
        posts.Add(post);
        changes++;
        return post;
    }

    /// <summary>The posts the player is still owed an answer on: waiting for the relay or for the maker.</summary>
    public int WaitingPosts => posts.Count(p => p.IsOpen);

    /// <summary>Marks a post the relay has taken; it stays, and the game asks the maker's server what becomes of it.</summary>
    public void DeliverPost(StoredPost post)
    {
        if (posts.Contains(post) && post.IsWaiting)
        {
            post.State = StoredPost.Delivered;
            changes++;
        }
    }

    /// <summary>Keeps what the maker's server said of a delivered post: its state, the maker's note (cut to what a save keeps) and when it was settled.</summary>
    public void SettlePost(StoredPost post, string state, string note, DateTimeOffset? settled)
    {
        note = note.Length <= SaveLimits.MaxNoteLength ? note : note[..SaveLimits.MaxNoteLength];
        CheckText(state, "a post's state");
        if (posts.Contains(post) && (post.State != state || post.Note != note || post.Settled != settled))
        {
            (post.State, post.Note, post.Settled) = (state, note, settled);
            changes++;
        }
    }

    /// <summary>Notes since when the maker's server has not known a delivered post, or (null) that it knows it again.</summary>
    public void MarkMissing(StoredPost post, DateTimeOffset? since)
    {
        if (posts.Contains(post) && post.MissingSince != since)
        {
            post.MissingSince = since;
            changes++;
        }
    }

    /// <summary>Marks that the post's amount went back to the balance; the caller adds it to the balance before the same save.</summary>
    public void ReturnPost(StoredPost post)
    {
        if (posts.Contains(post) && !post.Returned)
        {
            post.Returned = true;
            changes++;
        }
    }

    /// <summary>
    /// Takes in the posts an earlier game left in outbox.json, oldest first, skipping any the store already holds (a
    /// crash after the save and before the removal brings them back once more); the old file goes once a save holds them.
    /// </summary>
    private void TakeOldOutbox()
    {
        var old = Path.Combine(Path.GetDirectoryName(path)!, OldOutboxName);
        if (!BrokenFile.TryRead(old, PreferenceFile.ReadOutbox, "outbox file", errors, time, out var older))
        {
            return;
        }
        posts.InsertRange(0, older.Where(p => !posts.Any(p.SameFieldsAs)));
        if (!Save())
        {
            throw new StorageException($"The posts waiting in {old} could not be moved into the save file ({SaveError}); make the data folder writable for this user, then start again.");
        }
        try
        {
            File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The outbox file {old} could not be removed ({e.Message}) after its posts moved into the save file; remove it, then start again.", e);
        }
    }

    /// <summary>Marks a post the relay will never take with its reason; the post stays, and the file says so with the next save.</summary>
    public void RefusePost(StoredPost post, string reason)
    {
        reason = reason.Length <= SaveLimits.MaxReasonLength ? reason : reason[..SaveLimits.MaxReasonLength];
        if (posts.Contains(post) && (post.State != StoredPost.Refused || post.Refusal != reason))
        {
            post.State = StoredPost.Refused;
            post.Refusal = reason;
            changes++;
        }
    }

    /// <summary>
    /// Keeps the newest <see cref="SaveLimits.MaxKeptPosts"/> settled posts in the save and appends the older ones to
    /// the history file beside it, flushed before they leave the save; a post still open, or whose amount has not yet
    /// come back, never moves. A crash between the two can repeat a line in the history, never lose one; a history that
    /// cannot be written keeps them in the save.
    /// </summary>
    private void MoveOldPosts()
    {
        var settled = posts.Count(p => p.IsSettled);
        if (settled <= SaveLimits.MaxKeptPosts || HistoryPath is not { } history)
        {
            return;
        }
        var moving = posts.Where(p => p.IsSettled).Take(settled - SaveLimits.MaxKeptPosts).ToList();
        try
        {
            using var stream = new FileStream(history, FileMode.Append, FileAccess.Write, FileShare.Read);
            var now = time.GetUtcNow();
            foreach (var post in moving)
            {
                stream.Write(PreferenceFile.HistoryLine(post, now));
            }
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors?.WriteLine($"quorvex: older withdrawal requests could not be moved to {history} ({e.Message}); they stay in the save file.");
            return;
        }
        posts.RemoveAll(moving.Contains);
        changes++;
    }
}
