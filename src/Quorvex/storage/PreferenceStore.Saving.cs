namespace Quorvex.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>
    /// Writes every value and post to the file atomically: a temporary file in the same folder, flushed, then renamed
    /// over the old one. Never throws: a save that fails leaves the old file whole, sets <see cref="SaveError"/> and
    /// keeps the writes pending for the next try. It waits for a background save still writing.
    /// </summary>
    public bool Save()
    {
        SaveCount++;
        TakeBackgroundSave();
        if (!Snapshot(out var snapshot))
        {
            return false;
        }
        try
        {
            WriteFile(snapshot);
        }
        catch (Exception e)
        {
            Failed(snapshot.Changes, e);
            return false;
        }
        Saved(snapshot);
        return true;
    }

    /// <summary>Saves only when a write is pending; used when the application ends and to retry a failed save.</summary>
    public bool SavePending() => !HasPendingWrites || Save();

    /// <summary>
    /// Saves what is pending as <see cref="Save"/> does, but writes the file on a worker thread, so the caller's frame
    /// goes on at once; false when nothing is pending or a background save is still writing (its end is taken by
    /// <see cref="TakeBackgroundSave"/>). A later <see cref="Save"/> always lands after it, never under it.
    /// </summary>
    public bool SaveInBackground()
    {
        TakeBackgroundSave();
        if (!HasPendingWrites || background is not null)
        {
            return false;
        }
        SaveCount++;
        if (!Snapshot(out var snapshot))
        {
            return false;
        }
        background = new BackgroundSave(snapshot, path is null ? Task.CompletedTask : Task.Run(() => WriteFile(snapshot)));
        return true;
    }

    /// <summary>Takes the end of a background save that finished: its posts count as saved, or its failure is shown.</summary>
    public void TakeBackgroundSave()
    {
        if (background is not { Task.IsCompleted: true } done)
        {
            return;
        }
        background = null;
        if (done.Task.Exception is { } failure)
        {
            Failed(done.Snapshot.Changes, failure.InnerException ?? failure);
        }
        else
        {
            Saved(done.Snapshot);
        }
    }

    /// <summary>Waits for a background save still writing and takes its end; when the game ends.</summary>
    public void WaitForBackgroundSave()
    {
        if (background is { } running)
        {
            ((IAsyncResult)running.Task).AsyncWaitHandle.WaitOne();
        }
        TakeBackgroundSave();
    }

    /// <summary>The bytes of the file as the store stands, taken on the caller's thread; false when they cannot be made.</summary>
    private bool Snapshot(out SaveSnapshot snapshot)
    {
        MoveOldPosts();
        try
        {
            var bytes = path is null ? [] : PreferenceFile.Write(values, posts);
            snapshot = new SaveSnapshot(changes, [.. posts], bytes);
            return true;
        }
        catch (Exception e)
        {
            snapshot = default;
            Failed(changes, e);
            return false;
        }
    }

    /// <summary>One writer at a time, and an older snapshot never lands over a newer one.</summary>
    private void WriteFile(SaveSnapshot snapshot)
    {
        if (path is null)
        {
            return;
        }
        lock (fileGate)
        {
            if (snapshot.Changes < writtenChanges)
            {
                return;
            }
            AtomicFile.Replace(path, stream => stream.Write(snapshot.Bytes), BeforeReplace);
            writtenChanges = snapshot.Changes;
        }
    }

    private void Saved(SaveSnapshot snapshot)
    {
        savedChanges = Math.Max(savedChanges, snapshot.Changes);
        if (snapshot.Changes >= failedChanges)
        {
            SaveError = null;
        }
        foreach (var post in snapshot.Posts)
        {
            post.IsSaved = true;
        }
    }

    private void Failed(long version, Exception e)
    {
        failedChanges = Math.Max(failedChanges, version);
        // The same failure keeps the same text, so a screen showing it has nothing new to lay out.
        var error = $"The game could not be saved to {path}: {e.Message}";
        if (SaveError != error)
        {
            SaveError = error;
        }
    }

    private readonly record struct SaveSnapshot(long Changes, StoredPost[] Posts, byte[] Bytes);

    private sealed record BackgroundSave(SaveSnapshot Snapshot, Task Task);
}
