using System.Data.Common;
using Quorvex.Maker.Hosting;

if (CommandLine.Answer(args, Console.Out))
{
    return 0;
}
try
{
    var app = MakerApp.Build(args);
    if (await app.BackupIfAsked())
    {
        return 0;
    }
    await app.PrepareAsync();
    await app.RunAsync();
    return 0;
}
catch (MakerSettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (DbException e)
{
    // The database is opened and migrated before Kestrel listens: say why it could not be, without a stack trace.
    Console.Error.WriteLine($"The database could not be opened: {e.Message}");
    return 3;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // A data folder that cannot be written, or an address already in use.
    Console.Error.WriteLine($"The server could not start: {e.Message}");
    return 3;
}
