using System.Diagnostics;
using Quorvex.Storage;

namespace Quorvex.Tests.Game;

/// <summary>
/// A game that mines on the save in a folder, its game clock running 60 times as fast as the wall clock, and says how
/// much it holds once two minutes of game time have passed; it goes on mining until a test kills it.
/// </summary>
public static class MiningChild
{
    public const string Mode = "--mine-until-killed";

    /// <summary>Game seconds per wall-clock second: two minutes of mining in two seconds.</summary>
    public const double Speed = 60;

    public const double MinedSeconds = 120;

    public static int Run(string folder)
    {
        using var data = DataFolder.Open(folder);
        var game = new TestGame(PreferenceStore.Open(data.PreferencesFile, Console.Error)).Start();
        var wall = Stopwatch.StartNew();
        var last = 0.0;
        var told = false;
        while (true)
        {
            var now = wall.Elapsed.TotalSeconds * Speed;
            game.Frames(1, now - last);
            last = now;
            if (!told && game.Engine.Clock.Now >= MinedSeconds)
            {
                told = true;
                Console.WriteLine($"mined {game.Prefs.GetWhole(app.SavedKeys.Balance)}");
            }
            // A frame a millisecond, as a window at its full rate would be paced.
            Thread.Sleep(1);
        }
    }
}
