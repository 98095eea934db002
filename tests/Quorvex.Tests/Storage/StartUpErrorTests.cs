using Quorvex.Tests.Support;

namespace Quorvex.Tests.Storage;

/// <summary>The real game process refusing to start: a clear line on stderr naming the culprit, exit code 2, no window.</summary>
public sealed class StartUpErrorTests
{
    public static TheoryData<string> Faults =>
    [
        "data folder is a file",
        "lock file is a folder",
        "unknown option",
        "stray word",
        "bad frames in the environment",
        "empty data folder",
        "a setting of the wrong shape in the environment",
        "home that cannot be created and a data folder that is a file",
        "home that cannot be created and no data folder",
        "home that does not exist and no data folder",
    ];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_folder_or_an_option_the_game_cannot_use_ends_it_with_exit_code_2_before_the_window(string fault)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        List<string> args = ["--data-dir", data];
        var environment = new Dictionary<string, string>();
        string named;
        switch (fault)
        {
            case "data folder is a file":
                File.WriteAllText(data, "");
                named = data;
                break;
            case "lock file is a folder":
                named = Directory.CreateDirectory(Path.Combine(data, "quorvex.lock")).FullName;
                break;
            case "unknown option":
                args.Add("--colour");
                args.Add("red");
                named = "--colour";
                break;
            case "stray word":
                args.Add("play");
                named = "\"play\"";
                break;
            case "bad frames in the environment":
                environment["QUORVEX_Frames"] = "lots";
                named = "QUORVEX_Frames";
                break;
            case "empty data folder":
                args[1] = "";
                named = "--data-dir";
                break;
            case "a setting of the wrong shape in the environment":
                environment["QUORVEX_MailRelay__a"] = "1";
                named = "QUORVEX_MailRelay";
                break;
            case "home that cannot be created and a data folder that is a file":
                UnusableHome(folder, environment);
                File.WriteAllText(data, "");
                named = data;
                break;
            case "home that does not exist and no data folder":
                args.Clear();
                environment["HOME"] = named = folder.File("no-home");
                environment["XDG_DATA_HOME"] = "";
                break;
            default:
                args.Clear();
                named = Path.Combine(UnusableHome(folder, environment), ".local", "share", "quorvex");
                break;
        }

        var (code, errors) = await GameProcess.Run(args, environment);

        Assert.True(code == 2, $"exit code {code}: {errors}");
        Assert.Contains(named, errors, StringComparison.Ordinal);
        Assert.StartsWith("quorvex: ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        // The game never creates a home folder, even one it could.
        Assert.False(Directory.Exists(folder.File("no-home")));
    }

    /// <summary>A home below a plain file, which cannot be created even by root, like the nobody user's /nonexistent.</summary>
    private static string UnusableHome(TempFolder folder, Dictionary<string, string> environment)
    {
        File.WriteAllText(folder.File("file"), "");
        environment["HOME"] = Path.Combine(folder.File("file"), "home");
        // An inherited value could lead the game to a usable folder outside HOME, so it is
        // blanked.
        environment["XDG_DATA_HOME"] = "";
        return environment["HOME"];
    }
}
