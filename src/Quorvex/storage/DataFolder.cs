using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Timing;

namespace Quorvex.Storage;

/// <summary>
/// The folder that holds the save file and the outbox. Opening it takes an exclusive lock on a file there,
/// so a second game on the same folder cannot overwrite the first one's save.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private readonly FileStream lockFile;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        this.lockFile = lockFile;
    }

    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, "prefs.json");

    public string OutboxFile => System.IO.Path.Combine(Path, "outbox.json");

    /// <summary>The folder used when no --data-dir is given: "quorvex" under the user's local application data.</summary>
    public static string DefaultPath =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "quorvex");

    /// <exception cref="DataFolderInUseException">Another game holds the folder.</exception>
    public static DataFolder Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        try
        {
            var lockFile = new FileStream(System.IO.Path.Combine(full, "quorvex.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolder(full, lockFile);
        }
        catch (IOException e)
        {
            throw new DataFolderInUseException(full, e);
        }
    }

    public void Dispose() => lockFile.Dispose();
}
