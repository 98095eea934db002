using System.Net;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The server on PostgreSQL under many concurrent posts: grouped writes from a pool the database can give.</summary>
public sealed class PostgresLoadTests
{
    [Theory]
    [Postgres]
    public async Task At_256_concurrent_posts_every_post_is_answered_200_and_stored(StorageEngine engine)
    {
        await using var server = await MakerServer.Start(engine, PostFlood.LimitsLifted);
        await using var flood = new PostFlood(server.BaseAddress, senders: 256);
        await flood.Reached(5000);
        await flood.Stop();

        Assert.Equal([HttpStatusCode.OK], flood.Statuses.Keys);
        var stored = (await server.Store.ListRequests(null, 1, 1)).Total;
        Assert.Equal(flood.Answered.Count, stored);
    }

    [Theory]
    [Postgres]
    public async Task A_pool_larger_than_the_connections_postgres_gives_ordinary_users_stops_the_start_saying_what_to_set(StorageEngine engine)
    {
        var refused = await Assert.ThrowsAsync<MakerSettingsException>(() =>
            MakerServer.Start(engine, new Dictionary<string, string?> { ["PostgresPoolSize"] = "5000" }));
        Assert.Matches(@"^The setting PostgresPoolSize is 5000, more than the \d+ connections this PostgreSQL gives ordinary users \(max_connections \d+ minus \d+ reserved\)", refused.Message);
    }
}
