#:project ../../src/Quorvex/Quorvex.csproj
// Prints the appsettings.json that build/publish puts in every archive, checked by the game's own settings rules.
// Run from the repository root: dotnet run build/settings/ArchiveSettings.cs -- --maker-server URL [--price-service URL] [--mail-relay URL]
// or with --placeholder instead of --maker-server for archives only for trying out.
using Quorvex.Hosting;

var placeholder = args.Contains("--placeholder");
try
{
    Console.Write(ArchiveSettings.Json([.. args.Where(a => a != "--placeholder")], placeholder));
    return 0;
}
catch (SettingsException e)
{
    Console.Error.WriteLine($"publish: {e.Message}");
    return 2;
}
