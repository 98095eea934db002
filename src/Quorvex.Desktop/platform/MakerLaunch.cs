namespace Quorvex.Desktop.Platform;

/// <summary>How to start the maker's server: a program, the words before the server's own options, and its folder.</summary>
internal sealed record MakerLaunch(string FileName, IReadOnlyList<string> Arguments, string WorkingDirectory)
{
    private const string Project = "src/Quorvex.Maker/Quorvex.Maker.csproj";

    // The dotnet that started this build or run when it says so, else the one on the PATH.
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// <c>dotnet run --project src/Quorvex.Maker</c> in the source tree that holds <paramref name="baseDirectory"/>,
    /// so the server is built from the sources as they are; none outside a source tree, as for a published game.
    /// </summary>
    public static MakerLaunch? FromSourceTree(string baseDirectory)
    {
        for (var folder = new DirectoryInfo(baseDirectory); folder is not null; folder = folder.Parent)
        {
            var project = Path.Combine(folder.FullName, Project);
            if (File.Exists(project))
            {
                // No launch profile: the server's address comes from the game, never from a profile's applicationUrl.
                return new MakerLaunch(Dotnet, ["run", "--project", project, "--no-launch-profile", "--"], Path.GetDirectoryName(project)!);
            }
        }
        return null;
    }

    /// <summary>A built server: <c>dotnet Quorvex.Maker.dll</c>.</summary>
    public static MakerLaunch Built(string dll) => new(Dotnet, [dll], Path.GetDirectoryName(dll)!);
}
