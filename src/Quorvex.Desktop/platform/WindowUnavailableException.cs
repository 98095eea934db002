namespace Quorvex.Desktop.Platform;

/// <summary>No window can be opened here: no display answers, or the graphics driver refused the window.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
