using Quorvex.Maker.Hosting;

namespace Quorvex.Maker.Storage;

/// <summary>Registers the store on the engine the settings name (SQLite in the data folder, or PostgreSQL).</summary>
public static class StorageServices
{
    /// <param name="time">The server's clock; the system's unless a test moves one.</param>
    public static IServiceCollection AddMakerStorage(this IServiceCollection services, MakerSettings settings, TimeProvider? time = null)
    {
        services.AddSingleton(settings);
        services.AddSingleton(time ?? TimeProvider.System);
        services.AddSingleton(_ => Database.For(settings));
        services.AddSingleton<OutageLog>();
        services.AddSingleton(s => new MakerStore(s.GetRequiredService<Database>(), s.GetRequiredService<TimeProvider>(), s.GetRequiredService<OutageLog>()));
        return services;
    }
}
