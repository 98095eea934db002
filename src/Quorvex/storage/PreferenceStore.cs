using System.Globalization;

namespace Quorvex.Storage;

/// <summary>
/// The game's saved values: 32-bit ints, 64-bit whole numbers, single-precision floats and texts by key, and the form
/// posts waiting to be delivered or kept once settled. A missing key, or a key read as another type than it holds, reads
/// 0, 0.0 or "". Writes are visible at once; <see cref="Save"/> persists values and posts together in one atomic
/// replace of the file, and <see cref="SaveInBackground"/> does the same off the calling thread.
/// </summary>
public sealed class PreferenceStore
{
    private const string What = "save file";

    /// <summary>The file earlier games kept their waiting posts in, beside the save.</summary>
    public const string OldOutboxName = "outbox.json";

    private readonly Dictionary<string, Preference> values = new(StringComparer.Ordinal);
    private readonly List<StoredPost> posts = [];
    private readonly string? path;
    private readonly TextWriter? errors;
    private readonly TimeProvider time;
    private readonly Lock fileGate = new();
    private bool keptBeforeReplacing;
    private long changes;
    private long savedChanges;
    private long failedChanges = -1;
    private long writtenChanges = -1;
    private BackgroundSave? background;

    private PreferenceStore(string? path, TextWriter? errors, TimeProvider? time)
    {
        this.path = path;
        this.errors = errors;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>The file the store saves to, or null for a store that lives in memory only.</summary>
    public string? FilePath => path;

    /// <summary>Whether a write changed a value or a post since the last save that reached the file.</summary>
    public bool HasPendingWrites => changes != savedChanges;

    /// <summary>How many saves were asked for (whether or not they reached the file), in the background too.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Why the last save did not reach the file, for the player to see; null once a save succeeds.</summary>
    public string? SaveError { get; private set; }

    /// <summary>Whether a background save is still writing.</summary>
    public bool Saving => background is { Task.IsCompleted: false };

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>The posts waiting to be delivered and those kept once settled, oldest first.</summary>
    public IReadOnlyList<StoredPost> Posts => posts;

    /// <summary>Runs between writing the temporary file and renaming it over the save; lets tests interrupt a save.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>Where settled posts beyond <see cref="SaveLimits.MaxKeptPosts"/> go, beside the save; null in memory.</summary>
    public string? HistoryPath => path is null ? null : Path.Combine(Path.GetDirectoryName(path)!, SaveLimits.HistoryName);

    public static PreferenceStore InMemory() => new(null, null, null);

    /// <summary>
    /// Opens the store saved at <paramref name="path"/>. A file whose content cannot be read is never overwritten:
    /// it is renamed aside, the store starts empty and <paramref name="errors"/> is told.
    /// </summary>
    /// <exception cref="StorageException">The file cannot be read or kept aside for a reason of the file system.</exception>
    public static PreferenceStore Open(string path, TextWriter? errors = null, TimeProvider? time = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), errors, time);
        AtomicFile.RemoveLeftovers(store.path!);
        if (BrokenFile.TryRead(store.path!, PreferenceFile.Read, What, errors, store.time, out var saved))
        {
            foreach (var (key, value) in saved.Values)
            {
                store.values[key] = value;
            }
            store.posts.AddRange(saved.Posts);
        }
        store.TakeOldOutbox();
        return store;
    }

    public int GetInt(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.Int : 0;

    public long GetWhole(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Whole ? v.Whole : 0;

    public float GetFloat(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.Float : 0f;

    public string GetString(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Text ? v.Text! : "";

    /// <summary>
    /// Marks a key the game keeps as a whole number of 0 or more. A float an older game saved there becomes the whole
    /// number it holds, taken <paramref name="unitsPerFloat"/> to the float's 1 and rounded to the nearest (halves
    /// away from zero). What is not such a number (NaN, an infinity, a negative, a fraction of a unit, more than a
    /// 64-bit count holds) reads 0, and the file as it was is kept in a copy first.
    /// </summary>
    public void KeepWhole(string key, long unitsPerFloat)
    {
        if (!values.TryGetValue(key, out var held) || held.Type is not (PreferenceType.Whole or PreferenceType.Float))
        {
            return;
        }
        if (held.Type == PreferenceType.Whole && held.Whole >= 0)
        {
            return;
        }
        var whole = held.Type == PreferenceType.Whole ? null : WholeOf(held.Float, unitsPerFloat);
        if (whole is null)
        {
            var shown = held.Type == PreferenceType.Whole ? held.Whole.ToString(CultureInfo.InvariantCulture) : held.Float.ToString(CultureInfo.InvariantCulture);
            KeepBeforeReplacing($"held \"{key}\" as {shown} where the game keeps a whole number of 0 or more");
        }
        values[key] = Preference.OfWhole(whole ?? 0);
        changes++;
    }

    public void SetInt(string key, int value) => Set(key, Preference.Of(value));

    public void SetWhole(string key, long value) => Set(key, Preference.OfWhole(value));

    public void SetFloat(string key, float value) => Set(key, Preference.Of(value));

    /// <summary>Keeps a text of at most <see cref="SaveLimits.MaxTextLength"/> units; a longer one is a fault of the caller, which checks first.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        CheckText(value, key);
        Set(key, Preference.Of(value));
    }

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

    /// <summary>Drops a delivered post; the file forgets it with the next save.</summary>
    public bool RemovePost(StoredPost post)
    {
        if (!posts.Remove(post))
        {
            return false;
        }
        changes++;
        return true;
    }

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

    private void Set(string key, Preference value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, "a key");
        if (values.TryGetValue(key, out var old))
        {
            if (old.SameAs(value))
            {
                return;
            }
            if (old.Type != value.Type)
            {
                KeepBeforeReplacing($"held \"{key}\" as {Name(old.Type)} where the game keeps {Name(value.Type)}");
            }
        }
        values[key] = value;
        changes++;
    }

    private static void CheckText(string text, string what)
    {
        if (text.Length > SaveLimits.MaxTextLength)
        {
            throw new ArgumentException($"{what} is {text.Length} units long; a save file holds texts of at most {SaveLimits.MaxTextLength}.");
        }
    }

    /// <summary>A value the game does not keep is replaced, but the file as it was is kept and the player told.</summary>
    private void KeepBeforeReplacing(string reason)
    {
        if (keptBeforeReplacing || path is null || !File.Exists(path))
        {
            return;
        }
        keptBeforeReplacing = true;
        BrokenFile.KeepCopy(path, reason, What, errors, time);
    }

    /// <summary>The whole number a float holds at <paramref name="unitsPerFloat"/> units to 1, or null when it holds none.</summary>
    private static long? WholeOf(float value, long unitsPerFloat)
    {
        if (!float.IsFinite(value) || value < 0)
        {
            return null;
        }
        var scaled = Math.Round((double)value * unitsPerFloat, MidpointRounding.AwayFromZero);
        // A count held as a float is whole in the float itself; the balance is rounded to its units.
        if (unitsPerFloat == 1 && scaled != value)
        {
            return null;
        }
        return scaled < 9.2e18 ? (long)scaled : null;
    }

    private static string Name(PreferenceType type) => type switch
    {
        PreferenceType.Int => "an int",
        PreferenceType.Float => "a float",
        PreferenceType.Whole => "a whole number",
        _ => "a text",
    };

    private readonly record struct SaveSnapshot(long Changes, StoredPost[] Posts, byte[] Bytes);

    private sealed record BackgroundSave(SaveSnapshot Snapshot, Task Task);
}
