namespace Quorvex.Maker.Storage;

/// <summary>
/// The schema as numbered steps. A database records the last step it took in schema_version; each start
/// takes the steps it lacks in one transaction, under a lock, so two instances starting together migrate once.
/// Steps are only ever added at the end; a shipped step is never edited.
/// </summary>
internal static class Migrations
{
    /// <summary>Each step's SQL; "{id}" stands for the engine's generated-key column, and "sqlite: " or "postgres: " marks a statement for one engine.</summary>
    private static readonly string[][] Steps =
    [
        [
            "CREATE TABLE texts (name TEXT PRIMARY KEY, body TEXT NOT NULL, updated_at BIGINT NOT NULL)",
            """
            CREATE TABLE requests (
                id {id},
                txid TEXT NOT NULL UNIQUE,
                email TEXT NOT NULL,
                sender TEXT NOT NULL,
                amount INTEGER NOT NULL,
                amount_text TEXT NOT NULL,
                wallet TEXT NOT NULL,
                summary TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                state TEXT NOT NULL DEFAULT 'new',
                note TEXT NOT NULL DEFAULT '',
                settled_at BIGINT,
                mailed_at BIGINT)
            """,
            "CREATE INDEX requests_by_state ON requests (state, id)",
            "CREATE TABLE account (id INTEGER PRIMARY KEY CHECK (id = 1), password_hash TEXT NOT NULL)",
            """
            CREATE TABLE mail_outbox (
                id {id},
                request_id BIGINT NOT NULL REFERENCES requests (id),
                attempts INTEGER NOT NULL DEFAULT 0,
                due_at BIGINT NOT NULL,
                lease_until BIGINT,
                last_error TEXT NOT NULL DEFAULT '')
            """,
            "CREATE TABLE protection_keys (name TEXT PRIMARY KEY, xml TEXT NOT NULL)",
        ],
        [
            // A mail the mail server refuses for good stops being tried; mails are taken in the order they come due.
            "ALTER TABLE mail_outbox ADD COLUMN refused_at BIGINT",
            "CREATE INDEX mail_outbox_by_due ON mail_outbox (due_at, id)",
        ],
        [
            // Sign-in sessions live on the server, so signing out or a password reset ends them wherever a cookie was copied.
            "CREATE TABLE sessions (key_hash TEXT PRIMARY KEY, ticket TEXT NOT NULL, expires_at BIGINT NOT NULL)",
        ],
        [
            // Each save of a text raises its version, so a form opened at an older one cannot overwrite it unseen.
            "ALTER TABLE texts ADD COLUMN version BIGINT NOT NULL DEFAULT 1",
        ],
        [
            // The search box: on SQLite a trigram index of the searched fields, kept by a trigger (they never change
            // after the insert); on PostgreSQL a trigram index over the same text where pg_trgm can be installed
            // (without it the search reads the whole table and finds the same). The summary's days read by time.
            "sqlite: CREATE VIRTUAL TABLE request_search USING fts5(body, content='', tokenize='trigram')",
            $"sqlite: INSERT INTO request_search (rowid, body) SELECT id, {RequestSearch.SqliteFields} FROM requests",
            $"sqlite: CREATE TRIGGER request_search_add AFTER INSERT ON requests BEGIN INSERT INTO request_search (rowid, body) VALUES (new.id, {RequestSearch.SqliteNewFields}); END",
            $$"""
            postgres: DO $$
            DECLARE home name;
            BEGIN
                IF NOT EXISTS (SELECT 1 FROM pg_extension WHERE extname = 'pg_trgm') THEN
                    BEGIN
                        CREATE EXTENSION pg_trgm SCHEMA public;
                    EXCEPTION WHEN OTHERS THEN
                        BEGIN
                            CREATE EXTENSION pg_trgm;
                        EXCEPTION WHEN OTHERS THEN
                            RAISE WARNING 'pg_trgm is not available (%): the request search reads the whole table', SQLERRM;
                        END;
                    END;
                END IF;
                SELECT n.nspname INTO home FROM pg_extension e JOIN pg_namespace n ON n.oid = e.extnamespace WHERE e.extname = 'pg_trgm';
                IF home IS NOT NULL THEN
                    EXECUTE format('CREATE INDEX request_search ON requests USING gin ((%s) %I.gin_trgm_ops)', '{{RequestSearch.PostgresText}}', home);
                END IF;
            END $$
            """,
            "CREATE INDEX requests_by_received ON requests (received_at)",
        ],
        [
            // The search index moves to its own file (see SqliteDatabase), filled by a background indexer after each
            // commit instead of a trigger inside the post's transaction.
            "sqlite: DROP TRIGGER request_search_add",
            "sqlite: DROP TABLE main.request_search",
        ],
        [
            // The daily cap counts a wallet's and an e-mail address's requests of the day at every post.
            "CREATE INDEX requests_by_wallet ON requests (wallet, received_at)",
            "CREATE INDEX requests_by_email ON requests (email, received_at)",
        ],
        [
            // The audit trail: every sign-in, settle, text save and account change, written with the change itself.
            """
            CREATE TABLE audit (
                id {id},
                at BIGINT NOT NULL,
                account TEXT NOT NULL,
                address TEXT NOT NULL,
                action TEXT NOT NULL,
                request_id BIGINT,
                change TEXT NOT NULL)
            """,
            "CREATE INDEX audit_by_request ON audit (request_id, id)",
            "CREATE INDEX audit_by_account ON audit (account, id)",
        ],
        [
            // Named maker accounts, each with its own password and second factor; the one account so far becomes "maker", an owner.
            """
            CREATE TABLE accounts (
                name TEXT PRIMARY KEY,
                password_hash TEXT NOT NULL,
                owner INTEGER NOT NULL DEFAULT 0,
                must_change INTEGER NOT NULL DEFAULT 0,
                totp_secret TEXT NOT NULL DEFAULT '',
                totp_step BIGINT NOT NULL DEFAULT 0,
                recovery_codes TEXT NOT NULL DEFAULT '',
                created_at BIGINT NOT NULL)
            """,
            "INSERT INTO accounts (name, password_hash, owner, created_at) SELECT 'maker', password_hash, 1, 0 FROM account",
            "ALTER TABLE sessions ADD COLUMN account TEXT NOT NULL DEFAULT 'maker'",
            "CREATE TABLE server_flags (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
        ],
        [
            // /healthz writes here, so a database that still reads but no longer writes fails the check.
            "CREATE TABLE health (id INTEGER PRIMARY KEY CHECK (id = 1), checked_at BIGINT NOT NULL)",
        ],
        [
            // When the game last asked after a request, and when it was first told "rejected": from then on the
            // amount is back in the player's balance, so the request is no longer settled another way.
            "ALTER TABLE requests ADD COLUMN asked_at BIGINT",
            "ALTER TABLE requests ADD COLUMN returned_at BIGINT",
        ],
        [
            // When the game was first told "paid": it then stops asking after the request, so a later change would never reach it.
            "ALTER TABLE requests ADD COLUMN told_paid_at BIGINT",
        ],
        [
            // The daily cap counts an e-mail address whatever its case, by a key the server writes with each request
            // (see EmailKey); rows from before take the engine's upper(), the same key for every ASCII address.
            "ALTER TABLE requests ADD COLUMN email_key TEXT NOT NULL DEFAULT ''",
            "UPDATE requests SET email_key = upper(email)",
            "DROP INDEX requests_by_email",
            "CREATE INDEX requests_by_email_key ON requests (email_key, received_at)",
        ],
    ];

    public static int Latest => Steps.Length;

    /// <summary>A statement written "sqlite: ..." or "postgres: ..." runs on that engine only; null when it is not this one's.</summary>
    private static string? ForEngine(string statement, Database database)
    {
        var colon = statement.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0 || statement[..colon] is not ("sqlite" or "postgres"))
        {
            return statement;
        }
        return statement[..colon] == database.Name ? statement[(colon + 2)..] : null;
    }

    /// <summary>Brings the schema up to <paramref name="upTo"/> (the latest unless a test asks for an older one); returns the version it found.</summary>
    public static async Task<int> Run(Database database, CancellationToken cancel = default, int? upTo = null)
    {
        var target = upTo ?? Latest;
        await using var connection = await database.Open(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await database.LockSchema(transaction, cancel);
        await Sql.Execute(transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
        var found = await Sql.Scalar<long?>(transaction, "SELECT MAX(version) FROM schema_version", cancel) ?? 0;
        if (found > Latest)
        {
            throw new InvalidOperationException($"The {database.Name} database is at schema version {found}, newer than this server's {Latest}; run the newer server.");
        }
        for (var step = (int)found; step < target; step++)
        {
            foreach (var statement in Steps[step])
            {
                if (ForEngine(statement, database) is { } sql)
                {
                    await Sql.Execute(transaction, sql.Replace("{id}", database.IdentityColumn, StringComparison.Ordinal), cancel);
                }
            }
            await Sql.Execute(transaction, "INSERT INTO schema_version (version) VALUES (@v)", cancel, ("v", step + 1));
        }
        await transaction.CommitAsync(cancel);
        return (int)found;
    }
}
