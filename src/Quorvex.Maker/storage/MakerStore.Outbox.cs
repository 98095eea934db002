namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>
    /// Takes up to <paramref name="max"/> due mails, soonest due first, for <paramref name="lease"/>: another server
    /// instance skips a leased mail, and a mail whose sender died comes due again when its lease runs out.
    /// </summary>
    public Task<List<QueuedMail>> TakeDueMails(int max, TimeSpan lease, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var now = Now();
            var due = await Sql.Rows(tx,
                """
                SELECT id FROM mail_outbox
                WHERE refused_at IS NULL AND due_at <= @now AND (lease_until IS NULL OR lease_until < @now)
                ORDER BY due_at, id LIMIT @max
                """,
                r => Sql.Long(r, "id"), cancel, ("now", now), ("max", max));
            var taken = new List<QueuedMail>();
            foreach (var id in due)
            {
                var claimed = await Sql.Execute(tx,
                    "UPDATE mail_outbox SET lease_until = @until WHERE id = @id AND (lease_until IS NULL OR lease_until < @now)",
                    cancel, ("until", now + (long)lease.TotalMilliseconds), ("id", id), ("now", now));
                if (claimed != 1)
                {
                    continue;
                }
                var mail = await Sql.Rows(tx,
                    $"SELECT o.id AS mail_id, o.attempts, {string.Join(", ", RequestColumns.Split(", ").Select(c => "r." + c))} FROM mail_outbox o JOIN requests r ON r.id = o.request_id WHERE o.id = @id",
                    r => new QueuedMail(Sql.Long(r, "mail_id"), (int)Sql.Long(r, "attempts"), ReadRequest(r)), cancel, ("id", id));
                taken.AddRange(mail);
            }
            return taken;
        }, cancel);

    /// <summary>The mail server took it: the mail leaves the outbox and the request shows when it was forwarded.</summary>
    public Task MailSent(QueuedMail mail, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            await Sql.Execute(tx, "DELETE FROM mail_outbox WHERE id = @id", cancel, ("id", mail.Id));
            return await Sql.Execute(tx, "UPDATE requests SET mailed_at = @now WHERE id = @id", cancel, ("now", Now()), ("id", mail.Request.Id));
        }, cancel);

    /// <summary>The mail server could not be reached or refused for now: the mail stays, due again after <paramref name="retry"/>.</summary>
    public Task MailFailed(QueuedMail mail, string error, TimeSpan retry, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx,
            "UPDATE mail_outbox SET attempts = attempts + 1, due_at = @due, lease_until = NULL, last_error = @error WHERE id = @id",
            cancel, ("due", Now() + (long)retry.TotalMilliseconds), ("error", error), ("id", mail.Id)), cancel);

    /// <summary>The mail server refused it for good: it stays in the outbox with the reason, shown on its request's page, and is not tried again.</summary>
    public Task MailRefused(QueuedMail mail, string error, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx,
            "UPDATE mail_outbox SET attempts = attempts + 1, refused_at = @now, lease_until = NULL, last_error = @error WHERE id = @id",
            cancel, ("now", Now()), ("error", error), ("id", mail.Id)), cancel);

    /// <summary>Gives back mails taken but not tried, so the next pass (of this instance or another) takes them at once.</summary>
    public Task ReleaseMails(IEnumerable<QueuedMail> mails, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            foreach (var mail in mails)
            {
                await Sql.Execute(tx, "UPDATE mail_outbox SET lease_until = NULL WHERE id = @id", cancel, ("id", mail.Id));
            }
            return 0;
        }, cancel);

    /// <summary>When the next mail comes due (a leased one when its lease runs out), or null when none waits.</summary>
    public Task<DateTimeOffset?> NextMailDue(CancellationToken cancel = default) =>
        Reading(async tx => await Sql.Scalar<long?>(tx,
            "SELECT MIN(CASE WHEN lease_until IS NOT NULL AND lease_until > due_at THEN lease_until ELSE due_at END) FROM mail_outbox WHERE refused_at IS NULL",
            cancel) is { } due ? Time(due) : (DateTimeOffset?)null, cancel);

    /// <summary>How many mails are still to be sent (refused ones are not).</summary>
    public Task<long> WaitingMails(CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<long>(tx, "SELECT COUNT(*) FROM mail_outbox WHERE refused_at IS NULL", cancel), cancel);

    /// <summary>The mail still in the outbox for <paramref name="requestId"/>, waiting or refused, or null when none is.</summary>
    public Task<WaitingMail?> WaitingMailFor(long requestId, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, "SELECT request_id, attempts, last_error, due_at, refused_at FROM mail_outbox WHERE request_id = @id", r =>
            new WaitingMail(Sql.Long(r, "request_id"), (int)Sql.Long(r, "attempts"), Sql.Text(r, "last_error"), Time(Sql.Long(r, "due_at")),
                Sql.NullableLong(r, "refused_at") is { } refused ? Time(refused) : null), cancel, ("id", requestId)))
            .FirstOrDefault(), cancel);
}
