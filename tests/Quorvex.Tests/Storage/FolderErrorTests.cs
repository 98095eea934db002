using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Storage;

/// <summary>The data folder and its files in states the file system makes bad: each is named with what to do, never a raw crash.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FolderErrorTests
{
    /// <summary>Faults the file system puts in the way of opening the data folder.</summary>
    public static TheoryData<string> Faults => ["data folder is a file", "data folder under a file", "lock file is a folder"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_folder_that_cannot_be_used_is_named_with_what_to_do_and_is_not_taken_for_another_game(string fault)
    {
        using var folder = new TempFolder();
        // The first path is the one to open, the second the one the message has to name. They
        // differ only for the lock row, where the culprit is quorvex.lock inside the folder.
        var (data, named) = fault switch
        {
            "data folder is a file" => (folder.File("data"), folder.File("data")),
            "data folder under a file" => (Path.Combine(folder.File("data"), "inner"), Path.Combine(folder.File("data"), "inner")),
            _ => (folder.File("data"), Path.Combine(folder.File("data"), "quorvex.lock")),
        };
        if (fault == "lock file is a folder")
        {
            // CreateDirectory makes missing parents too, so this creates the data folder along
            // with the folder that blocks the lock file.
            Directory.CreateDirectory(named);
        }
        else
        {
            File.WriteAllText(folder.File("data"), "a file");
        }

        // Assert.Throws accepts the exact type only, so a DataFolderInUseException would fail here
        // even if it derived from StorageException.
        var e = Assert.Throws<StorageException>(() => DataFolder.Open(data));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Another Quorvex game", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_a_lock_another_game_holds_reads_as_in_use()
    {
        using var folder = new TempFolder();
        // The first folder stays open until the test ends, so its lock is held while the second
        // open is tried, even within one process.
        using var first = DataFolder.Open(folder.Path);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolder.Open(folder.Path));

        Assert.Contains(folder.Path, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Saves_go_through_a_fresh_temporary_file_whatever_waits_at_the_old_fixed_name()
    {
        using var folder = new TempFolder();
        var target = folder.File("target");
        File.WriteAllText(target, "not the game's");
        // A save that wrote to this fixed name would follow the link and overwrite the target.
        File.CreateSymbolicLink(folder.File("prefs.json.tmp"), target);
        Directory.CreateDirectory(folder.File("prefs.json.tmp2"));
        var store = PreferenceStore.Open(folder.File("prefs.json"));
        store.SetFloat("balbit", 3);

        Assert.True(store.Save());
        // The first save finds no prefs.json and the second has to replace one, so both cases are
        // covered.
        store.SetFloat("balbit", 4);
        Assert.True(store.Save());

        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Equal(4f, PreferenceStore.Open(folder.File("prefs.json")).GetFloat("balbit"));
        // The whole listing is compared: the planted link and folder are still there, and neither
        // save left a temporary file behind.
        Assert.Equal(
            ["prefs.json", "prefs.json.tmp", "prefs.json.tmp2", "target"],
            Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_temporary_file_a_crash_left_is_removed_at_the_next_start_and_a_planted_link_only_unlinked()
    {
        using var folder = new TempFolder();
        var target = folder.File("target");
        File.WriteAllText(target, "not the game's");
        // Leftovers are recognised by a name with 32 hex digits between "prefs.json." and ".tmp";
        // this one and the link below both fit.
        File.WriteAllText(folder.File("prefs.json.0123456789abcdef0123456789abcdef.tmp"), "half a save");
        File.CreateSymbolicLink(folder.File("prefs.json.fedcba9876543210fedcba9876543210.tmp"), target);

        PreferenceStore.Open(folder.File("prefs.json"));

        // Opening alone creates no prefs.json, so only the link's target remains.
        Assert.Equal(["target"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
        Assert.Equal("not the game's", File.ReadAllText(target));
    }

    [Fact]
    public void A_save_that_fails_mid_game_is_kept_pending_shown_and_retried_until_it_lands()
    {
        using var folder = new TempFolder();
        var game = new TestGame(PreferenceStore.Open(folder.File("prefs.json"))).Start();
        // A folder where the save's file should be: every rename over it fails, as on a full or read-only disk.
        Directory.CreateDirectory(folder.File("prefs.json"));
        game.Prefs.SetInt("IsRules", 1);

        Assert.False(game.Prefs.Save());
        game.Frames(2);
        Assert.Contains(folder.File("prefs.json"), game.Engine.SaveProblem, StringComparison.Ordinal);
        Assert.DoesNotContain("..", game.Engine.SaveProblem, StringComparison.Ordinal);
        Assert.True(game.Prefs.HasPendingWrites);

        Directory.Delete(folder.File("prefs.json"));
        game.Frames(10, 1.0);

        Assert.Null(game.Engine.SaveProblem);
        Assert.Equal(1, PreferenceStore.Open(folder.File("prefs.json")).GetInt("IsRules"));
    }

    [NotAsRootFact]
    public void A_read_only_data_folder_is_named_before_the_game_starts()
    {
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data"));
        // The lock file exists and keeps its own write permission, since a folder's mode governs
        // adding, renaming and removing entries. Opening the lock is thus not what fails; the
        // folder itself has to be found unwritable.
        File.WriteAllText(Path.Combine(data.FullName, "quorvex.lock"), "");
        data.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        try
        {
            var e = Assert.Throws<StorageException>(() => DataFolder.Open(data.FullName));
            Assert.Contains(data.FullName, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            data.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        }
    }

    [NotAsRootFact]
    public void A_save_the_game_may_not_read_or_a_broken_one_it_cannot_keep_aside_is_named()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{}");
        // The content is valid, so the refusal comes from the missing read permission and not from
        // the JSON.
        File.SetUnixFileMode(path, UnixFileMode.None);
        Assert.Contains(path, Assert.Throws<StorageException>(() => PreferenceStore.Open(path)).Message, StringComparison.Ordinal);

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.WriteAllText(path, "broken");
        // The file can now be read and is found broken, but moving it aside needs write permission
        // on the folder, so the rename fails.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var e = Assert.Throws<StorageException>(() => PreferenceStore.Open(path));
            Assert.Contains("could not be kept aside", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
