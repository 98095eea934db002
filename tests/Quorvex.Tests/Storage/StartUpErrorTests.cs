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
            default:
                environment["QUORVEX_Frames"] = "lots";
                named = "QUORVEX_Frames";
                break;
        }

        var (code, errors) = await GameProcess.Run(args, environment);

        Assert.True(code == 2, $"exit code {code}: {errors}");
        Assert.Contains(named, errors, StringComparison.Ordinal);
        Assert.StartsWith("quorvex: ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }
}
