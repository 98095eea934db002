using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Hosting;

/// <summary>--backup PATH: writes a consistent copy of the SQLite database, while a server may be running on it, and ends.</summary>
public static class BackupCommand
{
    /// <summary>Writes the copy when the settings ask for one; true when it did, and the program should end.</summary>
    /// <exception cref="MakerSettingsException">The data is kept on PostgreSQL, which pg_dump backs up.</exception>
    public static async Task<bool> BackupIfAsked(this WebApplication app, TextWriter? console = null, CancellationToken cancel = default)
    {
        var settings = app.Services.GetRequiredService<MakerSettings>();
        if (settings.Backup.Length == 0)
        {
            return false;
        }
        if (app.Services.GetRequiredService<Database>() is not SqliteDatabase sqlite)
        {
            throw new MakerSettingsException("--backup copies the SQLite database; the data is on PostgreSQL, so back it up with pg_dump.");
        }
        await SqliteBackup.Write(sqlite, settings.Backup, cancel);
        (console ?? Console.Out).WriteLine($"Backed up {sqlite.FilePath} to {Path.GetFullPath(settings.Backup)}.");
        return true;
    }
}
