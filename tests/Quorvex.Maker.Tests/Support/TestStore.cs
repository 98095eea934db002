using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Tests.Support;

/// <summary>A prepared store on an empty SQLite file or an empty PostgreSQL schema, with a clock the test moves.</summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<Database> opened = [];
    private readonly List<BackgroundService> running = [];
    private string postgres = "";
    private Func<Task>? drop;

    private TestStore(StorageEngine engine) => Engine = engine;

    public StorageEngine Engine { get; }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public MakerStore Store { get; private set; } = null!;

    public static async Task<TestStore> Open(StorageEngine engine)
    {
        var test = new TestStore(engine);
        if (engine == StorageEngine.Postgres)
        {
            (test.postgres, test.drop) = await Postgres.FreshSchema();
        }
        test.Store = await test.Reopen();
        return test;
    }

    /// <summary>An empty database at an older schema <paramref name="version"/>, as an earlier server left it; <see cref="Reopen"/> then migrates it.</summary>
    public static async Task<(TestStore Test, Database Database)> OpenAt(StorageEngine engine, int version)
    {
        var test = new TestStore(engine);
        if (engine == StorageEngine.Postgres)
        {
            (test.postgres, test.drop) = await Postgres.FreshSchema();
        }
        var database = test.NewDatabase();
        await Migrations.Run(database, upTo: version);
        return (test, database);
    }

    /// <summary>A second store on the same data, as a restarted server or another instance sees it.</summary>
    public async Task<MakerStore> Reopen()
    {
        var store = await Started(NewDatabase(), Time, running);
        Store ??= store;
        return store;
    }

    /// <summary>A prepared store on <paramref name="database"/> with its writer (and on SQLite its indexer) running, as the server hosts them; each is added to <paramref name="running"/> to stop.</summary>
    public static async Task<MakerStore> Started(Database database, TimeProvider time, List<BackgroundService> running)
    {
        var writer = new PostWriter(database);
        var store = new MakerStore(database, writer, time);
        await store.Prepare();
        await writer.StartAsync(CancellationToken.None);
        running.Add(writer);
        if (database is SqliteDatabase sqlite)
        {
            var indexer = new SearchIndexer(sqlite, writer, NullLogger<SearchIndexer>.Instance);
            await indexer.StartAsync(CancellationToken.None);
            running.Add(indexer);
        }
        return store;
    }

    private Database NewDatabase()
    {
        Database database = Engine == StorageEngine.Postgres
            ? new PostgresDatabase(postgres)
            : new SqliteDatabase(System.IO.Path.Combine(folder.Path, SqliteDatabase.FileName));
        opened.Add(database);
        return database;
    }

    public string SqliteFile => System.IO.Path.Combine(folder.Path, SqliteDatabase.FileName);

    public async ValueTask DisposeAsync()
    {
        foreach (var service in Enumerable.Reverse(running))
        {
            await service.StopAsync(CancellationToken.None);
            service.Dispose();
        }
        foreach (var database in opened.OfType<IDisposable>())
        {
            database.Dispose();
        }
        if (drop is not null)
        {
            await drop();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder.Dispose();
    }
}
