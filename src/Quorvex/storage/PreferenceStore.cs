using System.Globalization;

namespace Quorvex.Storage;

/// <summary>
/// The game's saved values: 32-bit ints, single-precision floats and texts by key, and the form posts waiting to be
/// delivered. A missing key, or a key read as another type than it holds, reads 0, 0.0 or "". Writes are visible at
/// once; <see cref="Save"/> persists values and posts together in one atomic replace of the file.
/// </summary>
public sealed class PreferenceStore
{
    private const string What = "save file";

    /// <summary>The file earlier games kept their waiting posts in, beside the save.</summary>
    public const string OldOutboxName = "outbox.json";

    private readonly Dictionary<string, Preference> values = new(StringComparer.Ordinal);
    private readonly List<StoredPost> posts = [];
    private readonly HashSet<string> finiteKeys = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly TextWriter? errors;
    private readonly TimeProvider time;
    private bool keptBeforeReplacing;

    private PreferenceStore(string? path, TextWriter? errors, TimeProvider? time)
    {
        this.path = path;
        this.errors = errors;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>The file the store saves to, or null for a store that lives in memory only.</summary>
    public string? FilePath => path;

    /// <summary>Whether a write changed a value or a post since the last save that reached the file.</summary>
    public bool HasPendingWrites { get; private set; }

    /// <summary>How many saves were asked for (whether or not they reached the file).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Why the last save did not reach the file, for the player to see; null once a save succeeds.</summary>
    public string? SaveError { get; private set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>The posts waiting to be delivered, and those the relay refused, oldest first.</summary>
    public IReadOnlyList<StoredPost> Posts => posts;

    /// <summary>Runs between writing the temporary file and renaming it over the save; lets tests interrupt a save.</summary>
    internal Action? BeforeReplace { get; set; }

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

    public float GetFloat(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float && !IsRefused(key, v) ? v.Float : 0f;

    public string GetString(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Text ? v.Text! : "";

    /// <summary>
    /// Marks a key whose float the game keeps finite (a balance): a NaN or an infinity held there reads 0, and the file
    /// as it was is kept in a copy before the next write replaces it, as for a value of another type.
    /// </summary>
    public void KeepFinite(string key) => finiteKeys.Add(key);

    public void SetInt(string key, int value) => Set(key, Preference.Of(value));

    public void SetFloat(string key, float value) => Set(key, Preference.Of(value));

    public void SetString(string key, string value) => Set(key, Preference.Of(value ?? ""));

    /// <summary>Keeps a post to be delivered; it reaches the file with the next save.</summary>
    public StoredPost AddPost(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var post = new StoredPost(fields);
        posts.Add(post);
        HasPendingWrites = true;
        return post;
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
        if (posts.Contains(post) && post.Refusal != reason)
        {
            post.Refusal = reason;
            HasPendingWrites = true;
        }
    }

    /// <summary>Drops a delivered post; the file forgets it with the next save.</summary>
    public bool RemovePost(StoredPost post)
    {
        if (!posts.Remove(post))
        {
            return false;
        }
        HasPendingWrites = true;
        return true;
    }

    /// <summary>
    /// Writes every value and post to the file atomically: a temporary file in the same folder, flushed, then renamed
    /// over the old one. Never throws: a save that fails leaves the old file whole, sets <see cref="SaveError"/> and
    /// keeps the writes pending for the next try.
    /// </summary>
    public bool Save()
    {
        SaveCount++;
        if (path is not null)
        {
            try
            {
                AtomicFile.Replace(path, stream => PreferenceFile.Write(stream, values, posts), BeforeReplace);
            }
            catch (Exception e)
            {
                // The same failure keeps the same text, so a screen showing it has nothing new to lay out.
                var error = $"The game could not be saved to {path}: {e.Message}";
                if (SaveError != error)
                {
                    SaveError = error;
                }
                return false;
            }
        }
        SaveError = null;
        HasPendingWrites = false;
        foreach (var post in posts)
        {
            post.IsSaved = true;
        }
        return true;
    }

    /// <summary>Saves only when a write is pending; used when the application ends and to retry a failed save.</summary>
    public bool SavePending() => !HasPendingWrites || Save();

    private void Set(string key, Preference value)
    {
        ArgumentNullException.ThrowIfNull(key);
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
            else if (IsRefused(key, old))
            {
                KeepBeforeReplacing($"held \"{key}\" as {old.Float.ToString(CultureInfo.InvariantCulture)} where the game keeps a finite float");
            }
        }
        values[key] = value;
        HasPendingWrites = true;
    }

    private bool IsRefused(string key, Preference value) =>
        value.Type == PreferenceType.Float && !float.IsFinite(value.Float) && finiteKeys.Contains(key);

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

    private static string Name(PreferenceType type) => type switch
    {
        PreferenceType.Int => "an int",
        PreferenceType.Float => "a float",
        _ => "a text",
    };
}
