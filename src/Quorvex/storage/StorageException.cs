namespace Quorvex.Storage;

/// <summary>The data folder or a file in it cannot be used; the message names the path and what the player can do.</summary>
public sealed class StorageException(string message, Exception? inner = null) : Exception(message, inner);
