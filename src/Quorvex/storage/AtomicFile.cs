using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Timing;

namespace Quorvex.Storage;

/// <summary>Replaces a file so that a crash at any point leaves either the old file or the new one, never half of one.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file in the same folder, flushes it to disk, then renames it over <paramref name="path"/>.</summary>
    /// <param name="beforeReplace">Runs between the flush and the rename; lets tests interrupt a save there.</param>
    public static void Replace(string path, Action<Stream> write, Action? beforeReplace = null)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(temp, path, overwrite: true);
    }
}
