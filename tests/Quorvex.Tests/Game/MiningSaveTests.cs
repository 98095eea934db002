using System.Diagnostics;
using app;
using Quorvex.Storage;
using Quorvex.Tests.Account;

namespace Quorvex.Tests.Game;

/// <summary>What the board mines reaches the disk without a save of its own: within half a minute, in the background, and at once when the window is left.</summary>
public sealed class MiningSaveTests
{
    /// <summary>A full board: the 20 cells holding M1 … M7 in turn, 77 units of 0.00001 TRX a tick.</summary>
    private const long FullBoardTick = 77;

    /// <summary>What a full board mines in a minute: 30 ticks.</summary>
    private const long AMinute = 30 * FullBoardTick;

    private static PreferenceStore FullBoard(string path)
    {
        var prefs = PreferenceStore.Open(path);
        for (var s = 1; s <= SavedKeys.SlotCount; s++)
        {
            prefs.SetFloat(SavedKeys.Slot(s), MinerKinds.All[(s - 1) % MinerKinds.All.Length].SlotCode);
        }
        prefs.Save();
        return prefs;
    }

    private static long OnDisk(string path) =>
        PreferenceFile.Read(File.ReadAllBytes(path)).Values.Single(v => v.Key == SavedKeys.Balance).Value.Whole;

    private static bool HasBalanceOnDisk(string path) =>
        PreferenceFile.Read(File.ReadAllBytes(path)).Values.Any(v => v.Key == SavedKeys.Balance);

    [Fact]
    public void What_was_mined_is_on_disk_half_a_minute_later_with_no_save_of_its_own()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var game = new TestGame(FullBoard(path)).Start();

        game.Frames(29 * 60);
        Assert.False(HasBalanceOnDisk(path));
        game.Frames(2 * 60).FramesUntil(() => !game.Prefs.Saving);

        // The ticks at 0, 2, … 30 s had run when the save took its copy.
        Assert.Equal(16 * FullBoardTick, OnDisk(path));
        game.Frames(30 * 60).FramesUntil(() => !game.Prefs.Saving);
        Assert.Equal(31 * FullBoardTick, OnDisk(path));
        Assert.Null(game.Prefs.SaveError);
    }

    [Fact]
    public async Task A_save_held_up_on_the_disk_holds_up_no_frame_and_lands_when_the_disk_answers()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        using var disk = new ManualResetEventSlim();
        var prefs = FullBoard(path);
        prefs.BeforeReplace = disk.Wait;
        var game = new TestGame(prefs).Start();

        // Were a frame to wait for the disk, this would not end; the bound only turns that into a failure.
        await Task.Run(() => game.Frames(40 * 60)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(game.Prefs.Saving);
        Assert.False(HasBalanceOnDisk(path));

        disk.Set();
        game.FramesUntil(() => !game.Prefs.Saving).Frames(1);
        Assert.Equal(16 * FullBoardTick, OnDisk(path));
        Assert.True(game.Prefs.HasPendingWrites);
    }

    [Fact]
    public void Leaving_the_window_saves_at_once_and_the_end_of_the_game_waits_for_a_save_still_writing()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var game = new TestGame(PreferenceStore.Open(path)).Start().Frames(1);
        game.Main.IAcceptRules();

        game.Engine.SaveSoon();
        game.FramesUntil(() => !game.Prefs.Saving).Frames(1);

        Assert.True(game.Engine.Clock.Now < 1);
        Assert.Equal(1, PreferenceStore.Open(path).GetInt(SavedKeys.IsRules));
        Assert.False(game.Prefs.HasPendingWrites);

        game.Shop.OnOrderCompleteC2();
        game.Prefs.SetInt(SavedKeys.IsRules, 2);
        game.Engine.SaveSoon();
        Assert.True(game.Engine.Shutdown());
        Assert.Equal(2, PreferenceStore.Open(path).GetInt(SavedKeys.IsRules));
    }

    [Fact]
    public async Task Killed_after_two_minutes_of_mining_it_loses_at_most_a_minute_of_what_it_mined()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        FullBoard(path);

        var mined = await RunAndKill(folder.Path);

        var after = PreferenceStore.Open(path, new StringWriter());
        var kept = after.GetWhole(SavedKeys.Balance);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.broken-*"));
        // Two minutes of game time are 61 ticks.
        Assert.True(mined >= 61 * FullBoardTick, $"the child mined only {mined} units");
        Assert.True(kept >= mined - AMinute, $"{kept} units kept of {mined} mined: more than a minute lost");
    }

    private static async Task<long> RunAndKill(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { typeof(WithdrawalChild).Assembly.Location, MiningChild.Mode, folder })
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start)!;
        try
        {
            var line = await Task.Run(child.StandardOutput.ReadLine).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(line?.StartsWith("mined ", StringComparison.Ordinal) == true, $"the child said \"{line}\"");
            return long.Parse(line["mined ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // Process.Kill is SIGKILL on Unix: no handler, no flush, no save on the way out.
            child.Kill();
            await child.WaitForExitAsync();
        }
    }
}
