using System.Diagnostics.Metrics;
using Quorvex.Maker.Hosting;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Registers the store on the engine the settings name (SQLite in the data folder, or PostgreSQL), with its writer
/// as a hosted service, and on SQLite the search indexer beside it. Both stop after Kestrel has: the writer commits
/// every post still waiting before it closes.
/// </summary>
public static class StorageServices
{
    /// <param name="time">The server's clock; the system's unless a test moves one.</param>
    /// <exception cref="MakerSettingsException">Daily backups asked of PostgreSQL, which pg_dump backs up.</exception>
    public static IServiceCollection AddMakerStorage(this IServiceCollection services, MakerSettings settings, TimeProvider? time = null)
    {
        if (settings.DailyBackups > 0 && settings.Postgres.Length > 0)
        {
            throw new MakerSettingsException("DailyBackups copies the SQLite database; the data is on PostgreSQL, so back it up with pg_dump.");
        }
        services.AddSingleton(settings);
        services.AddSingleton(time ?? TimeProvider.System);
        services.AddSingleton(_ => Database.For(settings));
        services.AddSingleton<OutageLog>();
        services.AddMetrics();
        services.AddSingleton<MakerMetrics>();
        services.AddSingleton(s => new PostWriter(s.GetRequiredService<Database>(), s.GetRequiredService<MakerMetrics>()));
        services.AddHostedService(s => s.GetRequiredService<PostWriter>());
        services.AddSingleton(s =>
        {
            var store = new MakerStore(s.GetRequiredService<Database>(), s.GetRequiredService<PostWriter>(), s.GetRequiredService<TimeProvider>(), s.GetRequiredService<OutageLog>());
            s.GetRequiredService<MakerMetrics>().PendingMails = () => PendingMails(store);
            return store;
        });
        if (settings.Postgres.Length == 0)
        {
            services.AddSingleton(s => (SqliteDatabase)s.GetRequiredService<Database>());
            services.AddSingleton<SearchIndexer>();
            services.AddHostedService(s => s.GetRequiredService<SearchIndexer>());
            if (settings.DailyBackups > 0)
            {
                services.AddSingleton<DailyBackup>();
                services.AddHostedService(s => s.GetRequiredService<DailyBackup>());
            }
        }
        return services;
    }

    // Read when a scrape asks, off by default; a database that does not answer leaves the gauge out of that scrape.
    private static IEnumerable<Measurement<long>> PendingMails(MakerStore store)
    {
        try
        {
            return [new Measurement<long>(store.WaitingMails().GetAwaiter().GetResult())];
        }
        catch (System.Data.Common.DbException)
        {
            return [];
        }
    }
}
