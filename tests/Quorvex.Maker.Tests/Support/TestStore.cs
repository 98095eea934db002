using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Tests.Support;

/// <summary>A prepared store on an empty SQLite file or an empty PostgreSQL schema, with a clock the test moves.</summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<Database> opened = [];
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
        var store = new MakerStore(NewDatabase(), Time);
        await store.Prepare();
        Store ??= store;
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
