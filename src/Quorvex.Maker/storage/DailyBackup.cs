using System.Globalization;

namespace Quorvex.Maker.Storage;

/// <summary>
/// A copy of the SQLite database once a UTC day into the data folder's backups/, named maker-YYYY-MM-DD.db, keeping
/// the newest <c>DailyBackups</c>: one at start when today has none, then one each day.
/// </summary>
public sealed class DailyBackup(SqliteDatabase database, Hosting.MakerSettings settings, TimeProvider time, ILogger<DailyBackup> log) : BackgroundService
{
    public const string Folder = "backups";

    // Made with the service, so its days count from the start on the server's clock.
    private readonly PeriodicTimer timer = new(TimeSpan.FromDays(1), time);

    public string Directory => Path.Combine(Path.GetDirectoryName(database.FilePath)!, Folder);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            do
            {
                await Once(stoppingToken);
            }
            while (await timer.WaitForNextTickAsync(stoppingToken));
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task Once(CancellationToken cancel)
    {
        var target = Path.Combine(Directory, $"maker-{time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}.db");
        try
        {
            if (!File.Exists(target))
            {
                await SqliteBackup.Write(database, target, cancel);
                log.LogInformation("Backed up the database to {Path}", target);
            }
            // The names sort by day, so the oldest come first.
            foreach (var old in System.IO.Directory.GetFiles(Directory, "maker-????-??-??.db").Order(StringComparer.Ordinal).SkipLast(settings.DailyBackups))
            {
                File.Delete(old);
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The daily backup to {Path} failed: {Reason}", target, e.Message);
        }
    }

    public override void Dispose()
    {
        timer.Dispose();
        base.Dispose();
    }
}
