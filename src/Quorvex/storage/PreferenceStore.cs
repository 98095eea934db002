using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Timing;
using System.Text.Json;

namespace Quorvex.Storage;

/// <summary>
/// The game's saved values: 32-bit ints, single-precision floats and texts by key. A missing key, or a key read
/// as another type than it holds, reads 0, 0.0 or "". Writes are visible at once; <see cref="Save"/> persists them.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, Preference> values = new(StringComparer.Ordinal);
    private readonly string? path;

    private PreferenceStore(string? path) => this.path = path;

    /// <summary>The file the store saves to, or null for a store that lives in memory only.</summary>
    public string? FilePath => path;

    /// <summary>Whether a write changed a value since the last save.</summary>
    public bool HasPendingWrites { get; private set; }

    /// <summary>How many saves reached the file (or would have, for a store in memory).</summary>
    public int SaveCount { get; private set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Runs between writing the temporary file and renaming it over the save; lets tests interrupt a save.</summary>
    internal Action? BeforeReplace { get; set; }

    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store saved at <paramref name="path"/>. A file that cannot be read is never overwritten: it is
    /// renamed aside, the store starts empty and <paramref name="errors"/> is told.
    /// </summary>
    public static PreferenceStore Open(string path, TextWriter? errors = null, TimeProvider? time = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        if (!File.Exists(path))
        {
            return store;
        }
        try
        {
            foreach (var (key, value) in PreferenceFile.Read(File.ReadAllBytes(path)))
            {
                store.values[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            store.values.Clear();
            var stamp = (time ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{path}.broken-{stamp}";
            File.Move(path, aside, overwrite: false);
            errors?.WriteLine($"quorvex: the save file {path} could not be read ({e.Message}); it was kept as {aside} and the game starts afresh.");
        }
        return store;
    }

    public int GetInt(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.Int : 0;

    public float GetFloat(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.Float : 0f;

    public string GetString(string key) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Text ? v.Text! : "";

    public void SetInt(string key, int value) => Set(key, Preference.Of(value));

    public void SetFloat(string key, float value) => Set(key, Preference.Of(value));

    public void SetString(string key, string value) => Set(key, Preference.Of(value ?? ""));

    /// <summary>Writes every value to the file atomically: a temporary file in the same folder, flushed, then renamed over the old one.</summary>
    public void Save()
    {
        SaveCount++;
        HasPendingWrites = false;
        if (path is null)
        {
            return;
        }
        AtomicFile.Replace(path, stream => PreferenceFile.Write(stream, values), BeforeReplace);
    }

    /// <summary>Saves only when a write is pending; used when the application ends.</summary>
    public void SavePending()
    {
        if (HasPendingWrites)
        {
            Save();
        }
    }

    private void Set(string key, Preference value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }
        values[key] = value;
        HasPendingWrites = true;
    }
}
