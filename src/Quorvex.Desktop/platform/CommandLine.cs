using Quorvex.Hosting;

namespace Quorvex.Desktop.Platform;

/// <summary>The command line read against the table of the game's options: the window's switches taken off, the settings loaded from the rest.</summary>
internal static class CommandLine
{
    /// <exception cref="SettingsException">An option is unknown, or a value is one the game refuses.</exception>
    public static (GameSettings Settings, WindowOptions Window) Read(string[] args, string? baseDirectory = null, IDictionary<string, string?>? environment = null)
    {
        var neverIdle = GameSwitches.TakeFlag(ref args, GameSwitches.NeverIdle);
        var measureAllocations = GameSwitches.TakeFlag(ref args, GameSwitches.MeasureAllocations);
        var countFrames = GameSwitches.TakeFlag(ref args, GameSwitches.CountFrames);
        var (width, height) = WindowOptions.TakeSize(ref args);
        var settings = GameSettings.Load(args, baseDirectory, environment);
        var window = new WindowOptions
        {
            Frames = settings.Frames,
            NeverIdle = neverIdle,
            MeasureAllocations = measureAllocations,
            CountFrames = countFrames,
            Width = width,
            Height = height,
        };
        return (settings, window);
    }
}
