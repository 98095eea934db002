namespace Quorvex.Storage;

/// <summary>
/// The folder that holds the save file. Opening it takes an exclusive lock on a file there, so a second game on the
/// same folder cannot overwrite the first one's save, and proves the folder can be written before the game starts.
/// </summary>
public sealed class DataFolder : IDisposable
{
    // What the system answers when another process holds the lock: EWOULDBLOCK on Linux and macOS, a sharing violation on Windows.
    private static readonly int[] LockHeld = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream lockFile;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        this.lockFile = lockFile;
    }

    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, "prefs.json");

    /// <summary>Where the window stood when the game last ran; see <see cref="Storage.WindowFile"/>.</summary>
    public string WindowFile => System.IO.Path.Combine(Path, "window.json");

    /// <summary>Opens <paramref name="path"/>, or with null the default folder: "quorvex" under the user's local application data.</summary>
    /// <exception cref="DataFolderInUseException">Another game holds the folder.</exception>
    /// <exception cref="StorageException">The folder cannot be created, locked or written.</exception>
    public static DataFolder Open(string? path)
    {
        const string elsewhere = "or start the game with --data-dir pointing at another folder";
        var full = System.IO.Path.GetFullPath(path ?? DefaultPath());
        if (path is null && MissingHome(full) is { } home)
        {
            throw new StorageException($"The data folder {full} is in the home folder {home}, which does not exist, and the game does not create a home folder; create it, {elsewhere}.");
        }
        if (File.Exists(full))
        {
            throw new StorageException($"The data folder {full} is a file; move that file away, {elsewhere}.");
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The data folder {full} cannot be created ({e.Message}); check that the folders above it exist as folders and can be written by this user, {elsewhere}.", e);
        }
        var lockPath = System.IO.Path.Combine(full, "quorvex.lock");
        if (Directory.Exists(lockPath))
        {
            throw new StorageException($"{lockPath} is a folder, where the game keeps its lock file; remove it, {elsewhere}.");
        }
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (LockHeld.Contains(e.HResult))
        {
            throw new DataFolderInUseException(full, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The lock file {lockPath} cannot be opened ({e.Message}); make the data folder writable for this user, {elsewhere}.", e);
        }
        try
        {
            ProveWritable(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lockFile.Dispose();
            throw new StorageException($"The data folder {full} cannot be written ({e.Message}); make it writable for this user, {elsewhere}.", e);
        }
        return new DataFolder(full, lockFile);
    }

    public void Dispose() => lockFile.Dispose();

    /// <summary>Only named, not created: the folders on the way are created with the data folder, whose errors name it.</summary>
    private static string DefaultPath()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return local.Length > 0
            ? System.IO.Path.Combine(local, "quorvex")
            : throw new StorageException("This user has no home folder to keep the game's data in; start the game with --data-dir pointing at a folder it may write.");
    }

    /// <summary>The user's home folder when <paramref name="folder"/> lies in it and it does not exist; null otherwise.</summary>
    private static string? MissingHome(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (home.Length == 0)
        {
            return null;
        }
        home = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(home));
        var inside = folder.StartsWith(home + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && !Directory.Exists(home) ? home : null;
    }

    /// <summary>Every save writes a new file here and renames it, so a folder that takes no new file would lose the game.</summary>
    private static void ProveWritable(string folder)
    {
        var probe = System.IO.Path.Combine(folder, $"quorvex.{Guid.NewGuid():N}.probe");
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }
}
