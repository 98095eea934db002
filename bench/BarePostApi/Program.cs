using Microsoft.Data.Sqlite;

// The yardstick for the maker's post: a bare minimal API that stores each form post with one SQLite insert on a
// pooled connection of its own, with the maker's pragmas (WAL, synchronous FULL, a 30 s busy timeout).
// With --search it also keeps the maker's search index, a trigram table filled by a trigger on each insert.
//   BarePostApi --data-dir DIR [--port N] [--search]     prints "Now listening on: ..." like Kestrel does
var dataDir = args.SkipWhile(a => a != "--data-dir").Skip(1).FirstOrDefault() ?? throw new ArgumentException("--data-dir DIR is required");
var port = args.SkipWhile(a => a != "--port").Skip(1).FirstOrDefault() ?? "0";
Directory.CreateDirectory(dataDir);
var connectionString = new SqliteConnectionStringBuilder
{
    DataSource = Path.Combine(dataDir, "bare.db"),
    Mode = SqliteOpenMode.ReadWriteCreate,
    Pooling = true,
    DefaultTimeout = 30,
}.ToString();

await using (var setup = await Open(wal: true))
{
    await using var create = setup.CreateCommand();
    create.CommandText = """
        CREATE TABLE IF NOT EXISTS requests (
            id INTEGER PRIMARY KEY, txid TEXT NOT NULL UNIQUE, email TEXT NOT NULL, sender TEXT NOT NULL, amount_text TEXT NOT NULL,
            wallet TEXT NOT NULL, summary TEXT NOT NULL, received_at BIGINT NOT NULL)
        """;
    await create.ExecuteNonQueryAsync();
    if (args.Contains("--search"))
    {
        create.CommandText = """
            CREATE VIRTUAL TABLE IF NOT EXISTS request_search USING fts5(body, content='', tokenize='trigram');
            CREATE TRIGGER IF NOT EXISTS request_search_add AFTER INSERT ON requests BEGIN
                INSERT INTO request_search (rowid, body) VALUES (new.id, new.txid || char(10) || new.email || char(10) || new.wallet || char(10) || new.sender);
            END;
            """;
        await create.ExecuteNonQueryAsync();
    }
}

var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
var app = builder.Build();
app.MapPost("/maildravix/mail.php", async (HttpRequest request) =>
{
    var form = await request.ReadFormAsync();
    var summary = form["miner"].ToString();
    await using var connection = await Open(wal: false);
    await using var insert = connection.CreateCommand();
    insert.CommandText = """
        INSERT INTO requests (txid, email, sender, amount_text, wallet, summary, received_at)
        VALUES (@txid, @email, @sender, @amount_text, @wallet, @summary, @now) ON CONFLICT (txid) DO NOTHING
        """;
    insert.Parameters.AddWithValue("@txid", summary.Length >= 28 ? summary[10..28] : summary);
    insert.Parameters.AddWithValue("@email", form["apps"].ToString());
    insert.Parameters.AddWithValue("@sender", form["uid"].ToString());
    insert.Parameters.AddWithValue("@amount_text", form["coins"].ToString());
    insert.Parameters.AddWithValue("@wallet", form["address"].ToString());
    insert.Parameters.AddWithValue("@summary", summary);
    insert.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    await insert.ExecuteNonQueryAsync();
    return Results.Text("Received.\n");
}).DisableAntiforgery();
await app.RunAsync();

async Task<SqliteConnection> Open(bool wal)
{
    var connection = new SqliteConnection(connectionString);
    await connection.OpenAsync();
    await using var pragmas = connection.CreateCommand();
    pragmas.CommandText = (wal ? "PRAGMA journal_mode = WAL; " : "") + "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
    await pragmas.ExecuteNonQueryAsync();
    return connection;
}
