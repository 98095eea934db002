/*
 * Deletes the SQLite search file under a running server and checks that searches keep giving exact
 * counts while it is made again. The test waits for the first file, removes it, searches at once,
 * and then waits until the new file's mark reaches the number of stored requests. Found searches
 * through the store, while Indexed reads the mark by SQL.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The SQLite search file taken away while the server runs: searches go on, exact, and the file is made again.</summary>
public sealed class SearchFileTests
{
    private const int Stored = 300;

    [Fact]
    public async Task A_search_file_removed_while_the_server_runs_is_rebuilt_in_the_background_searches_stay_exact_and_the_log_says_it_once()
    {
        await using var server = await MakerServer.Start();
        var logs = new LogLines();
        // Added after the start, so lines logged while starting up are not captured and cannot
        // upset the single-line check at the end.
        server.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);
        for (var n = 1; n <= Stored; n++)
        {
            await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(n), email: $"player{n}@example.com"), forward: false);
        }
        var database = (SqliteDatabase)server.Store.Database;
        await Poll.Until(async () => await Found("player17@") == 1 && File.Exists(database.SearchFilePath), TimeSpan.FromSeconds(20));

        // SQLite keeps its write-ahead log and shared memory beside the file, and they must go
        // with it. File.Delete accepts a file that is not there.
        foreach (var file in new[] { database.SearchFilePath, database.SearchFilePath + "-wal", database.SearchFilePath + "-shm" })
        {
            File.Delete(file);
        }
        for (var n = 1; n <= 40; n++)
        {
            // "player1" is in player1, player10-19 and player100-199: 111 requests, every time.
            Assert.Equal(111, await Found("player1"));
            // The "@" ends the number, so "player1@" does not also find player10.
            Assert.Equal(1, await Found($"player{n}@"));
        }
        // File.Exists comes first, so the mark is not read until there is a file.
        await Poll.Until(async () => File.Exists(database.SearchFilePath) && await Indexed(server) == Stored, TimeSpan.FromSeconds(20),
            "the search file was not made again and filled");

        Assert.Equal(111, await Found("player1"));
        // Over eighty searches ran after the removal, yet they may leave one line between them.
        var told = Assert.Single(logs.Lines);
        Assert.Contains($"The search file {database.SearchFilePath} was removed; it is rebuilt in the background", told, StringComparison.Ordinal);

        // Total counts every match, not just the page of 10, so it can reach 111.
        async Task<long> Found(string search) => (await server.Store.ListRequests(null, search, 1, 10)).Total;
    }

    /// <summary>The new search file's mark, read through the server's own connections.</summary>
    private static async Task<long> Indexed(MakerServer server)
    {
        // The table lies in the attached "search" database, which a plain connection to the main
        // file would not have.
        await using var connection = await server.Store.Database.Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT upto FROM search.search_indexed";
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
