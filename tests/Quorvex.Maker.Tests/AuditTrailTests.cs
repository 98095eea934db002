/*
 * Calls the store directly, with no server or browser, to check that audit entries follow the
 * changes they describe. The single test makes successful and failing changes as one actor, then
 * reads the trail back whole, by request, by account and by position. It runs once on each storage
 * engine, so both must give the same entries and wording.
 */
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The audit trail on both engines: an entry is written with its change or not at all, and read newest first by filter.</summary>
public sealed class AuditTrailTests
{
    private static readonly Actor Maker = new("maker", "203.0.113.9");

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task An_entry_is_kept_with_its_change_and_a_change_that_does_not_happen_leaves_none(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var store = test.Store;
        Assert.True(await store.AddRequest(Withdrawals.Form(Withdrawals.Txid(1)), forward: false));
        Assert.True(await store.AddRequest(Withdrawals.Form(Withdrawals.Txid(2)), forward: false));

        Assert.True(await store.Settle(1, RequestState.Paid, "sent", actor: Maker));
        Assert.False(await store.Settle(99, RequestState.Paid, "no such request", actor: Maker));
        // Of the two numbers only 2 exists, so the count is 1 and request 98 must leave no entry.
        Assert.Equal(1, await store.SettleMany([2, 98], RequestState.Rejected, "", actor: Maker));
        var texts = await store.GetTexts();
        // Opened at an older version: nothing is saved, so nothing is recorded.
        Assert.False(await store.SaveTexts(new Dictionary<string, (string, long)> { [TextNames.Rules] = ("mine", texts[TextNames.Rules].Version - 1) }, actor: Maker));
        Assert.True(await store.SaveTexts(new Dictionary<string, (string, long)> { [TextNames.Rules] = ("mine", texts[TextNames.Rules].Version) }, actor: Maker));

        var all = await store.AuditTrail();
        // Five changes were tried and three entries remain. A text save belongs to no request, so
        // its request number is null.
        Assert.Equal(
            [(AuditActions.TextSave, null), (AuditActions.BulkSettle, 2), (AuditActions.Settle, (long?)1)],
            all.Select(e => (e.Action, e.RequestId)));
        // Comparing exact times needs the store to use the test's clock and that clock to stand
        // still during the test.
        Assert.All(all, e => Assert.Equal((Maker.Account, Maker.Address, test.Time.GetUtcNow()), (e.Account, e.Address, e.At)));
        Assert.Equal("new → paid; note \"\" → \"sent\"", Assert.Single(await store.AuditTrail(requestId: 1)).Change);
        // The note was empty before and after, so the change names only the state, unlike request
        // 1 above.
        Assert.Equal("new → rejected", Assert.Single(await store.AuditTrail(requestId: 2)).Change);
        Assert.Empty(await store.AuditTrail(account: "someone else"));
        // The bound is exclusive: all[1] is the bulk settle, so only the older settle is left.
        Assert.Equal([AuditActions.Settle], (await store.AuditTrail(before: all[1].Id)).Select(e => e.Action));
    }
}
