namespace Quorvex.Storage;

/// <summary>Replaces a file so that a crash at any point leaves either the old file or the new one, never half of one.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes a temporary file of a fresh name in the same folder, created exclusively so nothing planted there is
    /// followed, flushes it to disk, then renames it over <paramref name="path"/>.
    /// </summary>
    /// <param name="beforeReplace">Runs between the flush and the rename; lets tests interrupt a save there.</param>
    public static void Replace(string path, Action<Stream> write, Action? beforeReplace = null)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temporary files a crash left behind beside <paramref name="path"/>; links are removed, never followed.</summary>
    public static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path);
        try
        {
            foreach (var entry in new DirectoryInfo(folder).EnumerateFiles(name + ".*.tmp"))
            {
                var middle = entry.Name[(name.Length + 1)..^".tmp".Length];
                if (middle.Length == 32 && middle.All(char.IsAsciiHexDigitLower))
                {
                    TryDelete(entry.FullName);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take room; a folder that cannot be listed shows itself at the first save.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The rename or the write already failed for a reason the caller reports.
        }
    }
}
