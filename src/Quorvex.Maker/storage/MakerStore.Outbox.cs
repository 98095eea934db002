namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>
    /// Takes up to <paramref name="max"/> due mails for <paramref name="lease"/>: another server instance skips a
    /// leased mail, and a mail whose sender died comes due again when its lease runs out.
    /// </summary>
    public Task<List<QueuedMail>> TakeDueMails(int max, TimeSpan lease, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            var now = Now();
            var due = await Sql.Rows(tx,
                "SELECT id FROM mail_outbox WHERE due_at <= @now AND (lease_until IS NULL OR lease_until < @now) ORDER BY id LIMIT @max",
                r => Sql.Long(r, "id"), cancel, ("now", now), ("max", max)).ConfigureAwait(false);
            var taken = new List<QueuedMail>();
            foreach (var id in due)
            {
                var claimed = await Sql.Execute(tx,
                    "UPDATE mail_outbox SET lease_until = @until WHERE id = @id AND (lease_until IS NULL OR lease_until < @now)",
                    cancel, ("until", now + (long)lease.TotalMilliseconds), ("id", id), ("now", now)).ConfigureAwait(false);
                if (claimed != 1)
                {
                    continue;
                }
                var mail = await Sql.Rows(tx,
                    $"SELECT o.id AS mail_id, o.attempts, {string.Join(", ", RequestColumns.Split(", ").Select(c => "r." + c))} FROM mail_outbox o JOIN requests r ON r.id = o.request_id WHERE o.id = @id",
                    r => new QueuedMail(Sql.Long(r, "mail_id"), (int)Sql.Long(r, "attempts"), ReadRequest(r)), cancel, ("id", id)).ConfigureAwait(false);
                taken.AddRange(mail);
            }
            return taken;
        }, cancel);

    /// <summary>The mail server took it: the mail leaves the outbox and the request shows when it was forwarded.</summary>
    public Task MailSent(QueuedMail mail, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            await Sql.Execute(tx, "DELETE FROM mail_outbox WHERE id = @id", cancel, ("id", mail.Id)).ConfigureAwait(false);
            return await Sql.Execute(tx, "UPDATE requests SET mailed_at = @now WHERE id = @id", cancel, ("now", Now()), ("id", mail.Request.Id)).ConfigureAwait(false);
        }, cancel);

    /// <summary>The mail server could not be reached or refused: the mail stays, due again after <paramref name="retry"/>.</summary>
    public Task MailFailed(QueuedMail mail, string error, TimeSpan retry, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx,
            "UPDATE mail_outbox SET attempts = attempts + 1, due_at = @due, lease_until = NULL, last_error = @error WHERE id = @id",
            cancel, ("due", Now() + (long)retry.TotalMilliseconds), ("error", error), ("id", mail.Id)), cancel);

    public Task<long> WaitingMails(CancellationToken cancel = default) =>
        Reading(tx => Sql.Scalar<long>(tx, "SELECT COUNT(*) FROM mail_outbox", cancel), cancel);

    /// <summary>The mail still waiting for <paramref name="requestId"/>, or null when none waits.</summary>
    public Task<WaitingMail?> WaitingMailFor(long requestId, CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, "SELECT request_id, attempts, last_error FROM mail_outbox WHERE request_id = @id", r =>
            new WaitingMail(Sql.Long(r, "request_id"), (int)Sql.Long(r, "attempts"), Sql.Text(r, "last_error")), cancel, ("id", requestId)).ConfigureAwait(false))
            .FirstOrDefault(), cancel);
}
