using Npgsql;

namespace Quorvex.Maker.Tests.Support;

/// <summary>
/// The PostgreSQL the storage tests use: the connection string in QUORVEX_MAKER_TEST_POSTGRES (.ci/postgres prints
/// one). Outside CI, tests on it are skipped when it is not reachable; under CI they run and fail instead.
/// </summary>
public static class Postgres
{
    public const string Variable = "QUORVEX_MAKER_TEST_POSTGRES";

    private static readonly Lazy<string?> Unreachable = new(Probe);

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    public static bool UnderCi =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("QUORVEX_REQUIRE_POSTGRES") == "1";

    /// <summary>Why the tests on PostgreSQL are skipped here, or null when they run.</summary>
    public static string? SkipReason => UnderCi ? null : Unreachable.Value;

    /// <summary>A connection string to a schema of its own, so each test starts from an empty database.</summary>
    public static async Task<(string ConnectionString, Func<Task> Drop)> FreshSchema()
    {
        var baseString = ConnectionString
            ?? throw new InvalidOperationException($"PostgreSQL is required here but {Variable} is not set; run `bash .ci/postgres` and export what it prints.");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await Execute(baseString, $"CREATE SCHEMA {schema}");
        var connection = new NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema }.ToString();
        return (connection, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await Execute(baseString, $"DROP SCHEMA {schema} CASCADE");
        });
    }

    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static string? Probe()
    {
        if (ConnectionString is not { } text)
        {
            return $"no PostgreSQL: {Variable} is not set";
        }
        try
        {
            using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(text) { Timeout = 3 }.ToString());
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or ArgumentException)
        {
            return $"no PostgreSQL reachable at {Variable}: {e.Message}";
        }
    }
}
