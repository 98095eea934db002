/*
 * Starts the desktop game, runs its window and turns the outcome into an exit code. Settings come
 * first because they name the data folder, which stays open around all the later steps. The
 * preference store feeds the engine, the engine the game, and the game the window's loop. The code
 * is 2 for bad settings, a storage failure or no window, 3 for a folder in use, and 1 for an
 * unsaved change.
 */
using System.Runtime.InteropServices;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Platform;
using Quorvex.Hosting;
using Quorvex.Storage;

if (AppInfo.Answer(args, Console.Out))
{
    return 0;
}

GameSettings settings;
WindowOptions options;
try
{
    (settings, options) = CommandLine.Read(args);
}
catch (SettingsException e)
{
    Console.Error.WriteLine($"quorvex: {e.Message}");
    return 2;
}

DataFolder folder;
try
{
    folder = DataFolder.Open(settings.DataDir);
}
catch (DataFolderInUseException e)
{
    Console.Error.WriteLine($"quorvex: {e.Message}");
    return 3;
}
catch (StorageException e)
{
    Console.Error.WriteLine($"quorvex: {e.Message}");
    return 2;
}

using (folder)
{
    // Run from the source tree with no maker's server running, the game starts one for itself and stops it at the end.
    using var maker = DevMakerServer.StartIfNothingAnswers(settings, folder.Path, Console.Out, out var makerProblem);
    settings = settings with { MakerServerProblem = makerProblem };
    PreferenceStore prefs;
    try
    {
        prefs = PreferenceStore.Open(folder.PreferencesFile, Console.Error);
    }
    catch (StorageException e)
    {
        Console.Error.WriteLine($"quorvex: {e.Message}");
        return 2;
    }
    var engine = new Engine(prefs, settings);
    var game = new DesktopGame(engine, new RaylibClipboard());
    var window = new GameWindow(options with { PlacementFile = folder.WindowFile });

    // A logout or Ctrl+C in the terminal ends the game like closing its window: through the loop, which saves.
    void Close(PosixSignalContext context)
    {
        // Without this the runtime's default handling would end the process before the loop could
        // finish.
        context.Cancel = true;
        window.Close();
    }
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
    try
    {
        window.Run(game);
    }
    catch (WindowUnavailableException e)
    {
        Console.Error.WriteLine($"quorvex: {e.Message}");
        return 2;
    }
    if (options.MeasureAllocations)
    {
        // With 700 frames drawn and 600 measured, this reports 100 warm-up frames.
        Console.Error.WriteLine($"quorvex: {window.AllocatedBytes} managed bytes allocated over {window.MeasuredFrames} frames after {window.FramesDrawn - window.MeasuredFrames} warm-up frames");
    }
    if (options.CountFrames)
    {
        Console.Error.WriteLine($"quorvex: {window.FramesDrawn} frames drawn");
    }
    // Checked only once the loop has returned, so a failure in its closing save counts too;
    // returning here still disposes the folder.
    if (prefs.SaveError is { } unsaved)
    {
        Console.Error.WriteLine($"quorvex: {unsaved}; what changed since the last save is lost.");
        return 1;
    }
}
return 0;
