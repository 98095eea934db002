using System.Globalization;
using System.Text.Json;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace app;

/// <summary>
/// Withdrawal posts not yet known to have reached the mail relay, oldest first. A post is kept here before its
/// first send and removed only once the relay has answered it below 400, so a failed post, a crash or a quit while
/// it is in flight loses no request. The file beside the save is replaced atomically on every change.
/// </summary>
internal sealed class Outbox
{
    public const string FileName = "outbox.json";

    private readonly List<OutboxPost> posts = [];
    private readonly string? path;

    private Outbox(string? path) => this.path = path;

    /// <summary>The file the outbox keeps its posts in, or null for one that lives in memory only.</summary>
    public string? FilePath => path;

    public IReadOnlyList<OutboxPost> Posts => posts;

    /// <summary>Runs between writing the temporary file and renaming it over the outbox; lets tests interrupt a write.</summary>
    internal Action? BeforeReplace { get; set; }

    public static Outbox InMemory() => new(null);

    /// <summary>The outbox in the save file's folder, or one in memory when the store lives in memory.</summary>
    public static Outbox Beside(PreferenceStore prefs, TimeProvider? time = null) =>
        prefs.FilePath is { } file ? Open(Path.Combine(Path.GetDirectoryName(file)!, FileName), time) : InMemory();

    /// <summary>Opens the outbox at <paramref name="path"/>; a file that cannot be read is renamed aside, never overwritten.</summary>
    public static Outbox Open(string path, TimeProvider? time = null)
    {
        var outbox = new Outbox(Path.GetFullPath(path));
        if (!File.Exists(path))
        {
            return outbox;
        }
        try
        {
            foreach (var fields in OutboxFile.Read(File.ReadAllBytes(path)))
            {
                outbox.posts.Add(new OutboxPost(fields));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            outbox.posts.Clear();
            var stamp = (time ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            File.Move(path, $"{path}.broken-{stamp}", overwrite: false);
        }
        return outbox;
    }

    /// <summary>Keeps a new post at the end and writes the file before the caller sends it.</summary>
    public OutboxPost Add(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var post = new OutboxPost(fields);
        posts.Add(post);
        Write();
        return post;
    }

    public bool Holds(OutboxPost post) => posts.Contains(post);

    /// <summary>Drops a post the relay has received.</summary>
    public void Remove(OutboxPost post)
    {
        if (posts.Remove(post))
        {
            Write();
        }
    }

    /// <summary>A temporary file in the same folder, flushed to disk, then renamed over the old one.</summary>
    private void Write()
    {
        if (path is null)
        {
            return;
        }
        AtomicFile.Replace(path, stream => OutboxFile.Write(stream, posts), BeforeReplace);
    }
}
