/*
 * Runs one set of storage checks against SQLite and PostgreSQL, covering texts, withdrawal
 * requests, the mail outbox and schema migration. TestStore opens a store on a test database, and
 * Reopen gives another store on the same data, which serves as a restart or as a second server
 * instance. Time comes from test.Time and moves when a test advances it, so due times, leases and
 * timestamps can be compared exactly. The last test opens the SQLite file directly.
 */
using Quorvex.Contract;
using Microsoft.Data.Sqlite;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The same storage behaviour on SQLite and on PostgreSQL.</summary>
public sealed class StorageTests
{
    private static MailFormValues Form(string txid, int amount = 150, string email = "ada@example.com") => Withdrawals.Form(txid, amount, email);

    private static string Txid(int n) => Withdrawals.Txid(n);

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_new_database_gets_the_schema_and_default_texts_and_a_restart_keeps_what_was_stored(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        Assert.Equal(DefaultTexts.Rules, await test.Store.GetText(TextNames.Rules));
        Assert.Equal(DefaultTexts.WithdrawalInfo, await test.Store.GetText(TextNames.WithdrawalInfo));

        // Line breaks, quotes, markup and characters beyond ASCII must come back unchanged,
        // neither escaped nor cut.
        const string rules = "Line one\n\"quoted\" & <b>not bold</b> · ünïcode 🚀\n";
        await test.Store.SetTexts(new Dictionary<string, string> { [TextNames.Rules] = rules });
        Assert.True(await test.Store.AddRequest(Form(Txid(1)), forward: false));
        await test.Store.SetPasswordHash("hash-1");

        var restarted = await test.Reopen();
        Assert.Equal(rules, await restarted.GetText(TextNames.Rules));
        // This text was not edited, so it still holds its default, while the edited rules show
        // that reopening does not write the defaults over stored texts.
        Assert.Equal(DefaultTexts.WithdrawalInfo, await restarted.GetText(TextNames.WithdrawalInfo));
        Assert.Equal(1, (await restarted.ListRequests(null, 1, 10)).Total);
        Assert.Equal("hash-1", await restarted.GetPasswordHash());
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_transaction_number_is_stored_once_however_many_posts_race_for_it(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var other = await test.Reopen();
        // Even numbers go through one store and odd ones through the other. WhenAll starts the
        // twelve adds before awaiting them, and the amounts 100 to 111 differ, so the transaction
        // number alone marks them as duplicates.
        var adds = Enumerable.Range(0, 12).Select(i => (i % 2 == 0 ? test.Store : other).AddRequest(Form(Txid(7), 100 + i), forward: true));
        var added = await Task.WhenAll(adds);

        Assert.Single(added, a => a);
        Assert.Equal(1, (await test.Store.ListRequests(null, 1, 10)).Total);
        // The adds that lost the race must not leave a mail behind either.
        Assert.Equal(1, await test.Store.WaitingMails());
        Assert.NotNull(await test.Store.FindRequest(Txid(7)));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task The_list_is_newest_first_in_pages_and_filters_by_state(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        for (var i = 1; i <= 7; i++)
        {
            // The clock moves a minute after each add, which gives the seven requests distinct
            // times to sort by.
            await test.Store.AddRequest(Form(Txid(i), email: $"player{i}@example.com"), forward: false);
            test.Time.Advance(TimeSpan.FromMinutes(1));
        }
        var third = (await test.Store.FindRequest(Txid(3)))!;
        var fifth = (await test.Store.FindRequest(Txid(5)))!;
        Assert.True(await test.Store.Settle(third.Id, RequestState.Paid, "sent 150 TRX, tx abc"));
        Assert.True(await test.Store.Settle(fifth.Id, RequestState.Rejected, "duplicate wallet"));
        // No request has this id, and Settle reports that by returning false.
        Assert.False(await test.Store.Settle(9999, RequestState.Paid, ""));

        var first = await test.Store.ListRequests(null, 1, 3);
        Assert.Equal(["player7@example.com", "player6@example.com", "player5@example.com"], first.Requests.Select(r => r.Form.Email));
        // Seven requests at three to a page make three pages, the last holding one.
        Assert.Equal((7, 3), (first.Total, first.Pages));
        var last = await test.Store.ListRequests(null, 3, 3);
        Assert.Equal("player1@example.com", Assert.Single(last.Requests).Form.Email);

        var waiting = await test.Store.ListRequests(RequestState.New, 1, 10);
        // Two of the seven were settled, which leaves five in the New state.
        Assert.Equal(5, waiting.Total);
        var paid = Assert.Single((await test.Store.ListRequests(RequestState.Paid, 1, 10)).Requests);
        // The clock has not moved since the settling, so the present time is the expected
        // SettledAt.
        Assert.Equal(("sent 150 TRX, tx abc", test.Time.GetUtcNow()), (paid.Note, paid.SettledAt!.Value));
        Assert.Equal(third.ReceivedAt, paid.ReceivedAt);
        Assert.Equal(RequestState.Rejected, (await test.Store.GetRequest(fifth.Id))!.State);
        Assert.Equal(7, (await test.Store.AllRequests(null)).Count);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_forwarding_mail_is_leased_to_one_sender_retried_after_a_failure_and_gone_once_sent(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var other = await test.Reopen();
        await test.Store.AddRequest(Form(Txid(1)), forward: true);
        await test.Store.AddRequest(Form(Txid(2)), forward: false);

        // Taking a mail leases it for two minutes; the request added with forward false has no
        // mail to take.
        var mail = Assert.Single(await test.Store.TakeDueMails(10, TimeSpan.FromMinutes(2)));
        Assert.Equal(Txid(1), mail.Request.Form.TransactionNumber);
        Assert.Empty(await other.TakeDueMails(10, TimeSpan.FromMinutes(2)));

        await test.Store.MailFailed(mail, "connection refused", TimeSpan.FromSeconds(60));
        Assert.Empty(await other.TakeDueMails(10, TimeSpan.FromMinutes(2)));
        // The failure set a wait of 60 seconds, so at 61 the mail is due again, for either store.
        test.Time.Advance(TimeSpan.FromSeconds(61));
        var retried = Assert.Single(await other.TakeDueMails(10, TimeSpan.FromMinutes(2)));
        Assert.Equal(1, retried.Attempts);

        // A sender that dies holding its lease: the mail comes due again when the lease runs out.
        test.Time.Advance(TimeSpan.FromMinutes(3));
        // Three minutes have passed against a lease of two, so the mail can be taken although its
        // holder reported nothing.
        var again = Assert.Single(await test.Store.TakeDueMails(10, TimeSpan.FromMinutes(2)));
        await test.Store.MailSent(again);
        Assert.Equal(0, await test.Store.WaitingMails());
        Assert.Equal(test.Time.GetUtcNow(), (await test.Store.FindRequest(Txid(1)))!.MailedAt);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Mails_are_taken_soonest_due_first_a_released_one_is_due_at_once_and_a_refused_one_never_again(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        for (var i = 1; i <= 3; i++)
        {
            await test.Store.AddRequest(Form(Txid(i)), forward: true);
        }
        var lease = TimeSpan.FromMinutes(2);
        var taken = await test.Store.TakeDueMails(10, lease);
        // The clock stands still while the three are added, so the order expected here is the
        // order of adding.
        Assert.Equal([Txid(1), Txid(2), Txid(3)], taken.Select(m => m.Request.Form.TransactionNumber));
        await test.Store.MailFailed(taken[0], "421 busy", TimeSpan.FromSeconds(30));
        await test.Store.MailRefused(taken[1], "554 refused");
        await test.Store.ReleaseMails([taken[2]]);
        Assert.Equal(test.Time.GetUtcNow(), await test.Store.NextMailDue());
        // The failed and the released mail still wait; the refused one no longer counts.
        Assert.Equal(2, await test.Store.WaitingMails());

        var again = Assert.Single(await test.Store.TakeDueMails(10, lease));
        Assert.Equal(Txid(3), again.Request.Form.TransactionNumber);
        // Txid(3) is now leased for two minutes, so the next mail due is Txid(1), 30 seconds after
        // its failure.
        Assert.Equal(test.Time.GetUtcNow() + TimeSpan.FromSeconds(30), await test.Store.NextMailDue());
        test.Time.Advance(TimeSpan.FromHours(1));
        // The order follows due times, not the ends of leases: Txid(3) was due at once on its
        // release and Txid(1) 30 seconds later, though the lease on Txid(3) ran longer.
        Assert.Equal([Txid(3), Txid(1)], (await test.Store.TakeDueMails(10, lease)).Select(m => m.Request.Form.TransactionNumber));
        // A refused mail can still be looked up by its request, with its error and attempt count,
        // although it is not handed out again.
        var refused = (await test.Store.WaitingMailFor(taken[1].Request.Id))!;
        Assert.Equal((1, "554 refused"), (refused.Attempts, refused.LastError));
        Assert.NotNull(refused.RefusedAt);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_database_left_at_the_first_schema_is_migrated_at_start_and_keeps_what_it_held(StorageEngine engine)
    {
        var (test, old) = await TestStore.OpenAt(engine, version: 1);
        await using var _ = test;
        // The rows are written with plain SQL because they must fit the first schema, not the one
        // the store works with.
        await using (var connection = await old.Open())
        await using (var tx = await connection.BeginTransactionAsync())
        {
            await Sql.Execute(tx, "INSERT INTO texts (name, body, updated_at) VALUES ('rules', 'old rules', 1)", default);
            await Sql.Execute(tx,
                "INSERT INTO requests (txid, email, sender, amount, amount_text, wallet, summary, received_at) VALUES (@txid, 'a@b.cd', 'x', 150, '150 TRX', 'T1', 's', 1)",
                default, ("txid", Txid(1)));
            // Selecting from requests picks up the id the database generated; a due time of 0 lies
            // far in the past, so the mail can be taken straight after the migration.
            await Sql.Execute(tx, "INSERT INTO mail_outbox (request_id, attempts, due_at, last_error) SELECT id, 2, 0, 'down' FROM requests", default);
            await tx.CommitAsync();
        }

        // Reopening brings the schema up to date, so it has to come after the commit above.
        var store = await test.Reopen();
        Assert.Equal(new StoredText("old rules", 1), (await store.GetTexts())[TextNames.Rules]);
        // The first schema's data holds no sessions, yet the query must work once the database is
        // migrated.
        Assert.Equal(0, await store.LiveSessions());
        var mail = Assert.Single(await store.TakeDueMails(10, TimeSpan.FromMinutes(2)));
        Assert.Equal((2, Txid(1)), (mail.Attempts, mail.Request.Form.TransactionNumber));
        Assert.Null((await store.WaitingMailFor(mail.Request.Id))!.RefusedAt);
    }

    [Fact]
    public async Task The_sqlite_file_is_in_write_ahead_log_mode()
    {
        await using var test = await TestStore.Open(StorageEngine.Sqlite);
        // SQLite records write-ahead logging in the database file itself, so a separate connection
        // that sets nothing still reports the mode the store chose.
        await using var connection = new SqliteConnection($"Data Source={test.SqliteFile}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)await command.ExecuteScalarAsync());
    }
}
