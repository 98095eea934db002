using System.Globalization;

namespace Quorvex.Storage;

/// <summary>
/// The game's saved values: 32-bit ints, 64-bit whole numbers, single-precision floats and texts by key, and the form
/// posts waiting to be delivered or kept once settled. A missing key, or a key read as another type than it holds, reads
/// 0, 0.0 or "". Writes are visible at once; <see cref="Save"/> persists values and posts together in one atomic
/// replace of the file, and <see cref="SaveInBackground"/> does the same off the calling thread.
/// </summary>
public sealed partial class PreferenceStore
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
}
