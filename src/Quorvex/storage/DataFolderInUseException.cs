/*
 * Reports that DataFolder.Open found the lock file held; being an IOException, it also matches
 * handlers for that type.
 */
namespace Quorvex.Storage;

public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"Another Quorvex game is already using the data folder {folder}; close it first, or start this one with --data-dir pointing at another folder.", inner)
{
    public string Folder { get; } = folder;
}
