using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Quorvex.Maker.Forwarding;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Tests.Support;

/// <summary>The real maker server on 127.0.0.1, on SQLite in a folder of its own or on a fresh PostgreSQL schema.</summary>
public sealed class MakerServer : IAsyncDisposable
{
    public const string Password = "correct horse 42";

    /// <summary>Limits lifted for a load test, whose posts all come from one address and one wallet.</summary>
    public static IReadOnlyDictionary<string, string?> Unlimited { get; } = new Dictionary<string, string?>
    {
        ["Limits:PostsPerMinute"] = "60000",
        ["Limits:PostBurst"] = "1000000",
        ["Limits:RequestsPerDay"] = "1000000",
    };

    /// <summary><see cref="Unlimited"/> as command-line switches, for a server in a process of its own.</summary>
    public static string[] UnlimitedSwitches => [.. Unlimited.SelectMany(s => new[] { "--" + s.Key, s.Value! })];

    private readonly WebApplication app;
    private readonly Func<Task>? drop;
    private readonly TempFolder? folder;

    private MakerServer(WebApplication app, IReadOnlyList<Uri> addresses, TempFolder? folder, Func<Task>? drop)
    {
        this.app = app;
        this.folder = folder;
        this.drop = drop;
        Addresses = addresses;
        BaseAddress = addresses.First(a => a.Scheme == Uri.UriSchemeHttp);
    }

    /// <summary>The plain http address the game uses.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Every address the server listens on, https ones included when the settings add them.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    public MakerStore Store => app.Services.GetRequiredService<MakerStore>();

    public MailForwarder Forwarder => app.Services.GetRequiredService<MailForwarder>();

    public IServiceProvider Services => app.Services;

    /// <summary>The settings that put another server on this one's data: the same folder or the same schema.</summary>
    public Dictionary<string, string?> SameData { get; private init; } = [];

    /// <summary>
    /// Starts a server; <paramref name="settings"/> are added over the test's own (port 0 unless the settings or
    /// <paramref name="args"/> give the addresses another way, a new data folder, the password); <paramref name="time"/> is
    /// the server's clock when a test moves it.
    /// </summary>
    public static async Task<MakerServer> Start(StorageEngine engine = StorageEngine.Sqlite, IDictionary<string, string?>? settings = null, string? dataDir = null,
        TimeProvider? time = null, string[]? args = null, TextWriter? console = null)
    {
        var folder = dataDir is null ? new TempFolder() : null;
        Func<Task>? drop = null;
        var addressed = (args ?? []).Any(a => a.StartsWith("--urls", StringComparison.Ordinal))
            || (settings ?? new Dictionary<string, string?>()).Keys.Any(k => k.Equals("urls", StringComparison.OrdinalIgnoreCase) || k.StartsWith("Kestrel:Endpoints", StringComparison.OrdinalIgnoreCase));
        var values = new Dictionary<string, string?>
        {
            ["Port"] = addressed ? null : "0",
            ["DataDir"] = dataDir ?? folder!.Path,
            ["Password"] = Password,
            ["Logging:LogLevel:Default"] = "Warning",
        };
        if (engine == StorageEngine.Postgres)
        {
            var (connection, dropSchema) = await Postgres.FreshSchema();
            values["Postgres"] = connection;
            drop = dropSchema;
        }
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            values[key] = value;
        }
        var app = MakerApp.Build(args ?? [], values, time);
        await app.PrepareAsync(console);
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        return new MakerServer(app, addresses.Select(a => new Uri(a)).ToList(), folder, drop)
        {
            SameData = new() { ["DataDir"] = values["DataDir"], ["Postgres"] = values.GetValueOrDefault("Postgres") ?? "" },
        };
    }

    public Uri At(string path) => new(BaseAddress, path);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (drop is not null)
        {
            await drop();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder?.Dispose();
    }
}
