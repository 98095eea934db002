using System.Data.Common;
using System.Globalization;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Quorvex.Contract;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Forwarding;

/// <summary>
/// Sends each stored request to the maker's mailbox. The mail waits in the database's outbox from the moment the
/// request is stored and leaves it only once the mail server has taken it, so a mail server that is down, a crash
/// or a restart loses nothing. A mail that fails waits its own back-off (Smtp:RetrySeconds, doubling up to an hour)
/// while the others go on; a mail server that cannot be reached pauses the whole outbox the same way; a mail refused
/// for good (5xx) <see cref="PermanentRefusals"/> times is marked refused with the reason. Every wait is on the
/// <see cref="TimeProvider"/>, so tests move a clock instead of sleeping.
/// </summary>
public sealed class MailForwarder(MakerSettings settings, MakerStore store, TimeProvider time, ILogger<MailForwarder> log) : BackgroundService
{
    public const int BatchSize = 10;
    public const int PermanentRefusals = 3;

    private static readonly TimeSpan Lease = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan LongestBackoff = TimeSpan.FromHours(1);

    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly TimeSpan retry = TimeSpan.FromSeconds(settings.Smtp.RetrySeconds);
    private int serverFailures;
    private DateTimeOffset pausedUntil = DateTimeOffset.MinValue;
    private long naps;
    private volatile bool napping;

    public bool Enabled => settings.Smtp.Enabled;

    /// <summary>How many times the forwarder has settled into a wait on the clock.</summary>
    public long Naps => Interlocked.Read(ref naps);

    /// <summary>True while the forwarder waits on the clock (or a wake); a test moves its clock only then.</summary>
    public bool Napping => napping;

    /// <summary>Sends what is due now rather than at the next retry.</summary>
    public void Wake()
    {
        if (wake.CurrentCount == 0)
        {
            try
            {
                wake.Release();
            }
            catch (SemaphoreFullException)
            {
                // Another post woke it first: one pass sends both.
            }
        }
    }

    /// <summary>The wait after the <paramref name="tries"/>th failure in a row: Smtp:RetrySeconds, doubling, at most an hour (or RetrySeconds when that is longer).</summary>
    public TimeSpan Backoff(int tries)
    {
        var doubled = retry * Math.Pow(2, Math.Clamp(tries - 1, 0, 20));
        return Min(doubled, Max(LongestBackoff, retry));
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!Enabled)
        {
            return;
        }
        while (!stoppingToken.IsCancellationRequested)
        {
            TimeSpan wait;
            try
            {
                wait = await Pass(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // A database outage is reported once by the store's outage log, not on every pass.
                if (e is not DbException db || !DatabaseErrors.Unreachable(db))
                {
                    log.LogWarning("Forwarding pass failed: {Error}", e.Message);
                }
                wait = retry;
            }
            await Nap(wait, stoppingToken);
        }
    }

    /// <summary>Sends every due mail (unless the mail server is paused) and says how long to wait before the next pass.</summary>
    private async Task<TimeSpan> Pass(CancellationToken cancel)
    {
        if (time.GetUtcNow() < pausedUntil)
        {
            return pausedUntil - time.GetUtcNow();
        }
        await SendDue(cancel);
        var now = time.GetUtcNow();
        if (now < pausedUntil)
        {
            return pausedUntil - now;
        }
        // Woken by a post or at the next mail's time; at least every retry, for mails another instance left behind.
        return await store.NextMailDue(cancel) is { } due ? Min(Max(due - now, TimeSpan.Zero), retry) : retry;
    }

    private async Task SendDue(CancellationToken cancel)
    {
        SmtpClient? client = null;
        try
        {
            while (true)
            {
                var mails = await store.TakeDueMails(BatchSize, Lease, cancel);
                if (mails.Count == 0)
                {
                    return;
                }
                var done = 0;
                try
                {
                    foreach (var mail in mails)
                    {
                        (client, var goOn) = await Forward(mail, client, cancel);
                        if (!goOn)
                        {
                            return;
                        }
                        done++;
                    }
                }
                finally
                {
                    // A pass that stops early (mail server down, database error, shutdown) gives back what it took.
                    if (done < mails.Count)
                    {
                        await Release(mails.Skip(done));
                    }
                }
            }
        }
        finally
        {
            client?.Dispose();
        }
    }

    /// <summary>Sends one mail on <paramref name="client"/> (connecting when it is null) and records the outcome; false when the mail server itself failed.</summary>
    private async Task<(SmtpClient? Client, bool GoOn)> Forward(QueuedMail mail, SmtpClient? client, CancellationToken cancel)
    {
        var txid = mail.Request.Form.TransactionNumber;
        var tries = mail.Attempts + 1;
        try
        {
            client ??= await Connect(cancel);
            await client.SendAsync(Message(mail.Request), cancel);
        }
        catch (SmtpCommandException e) when (e.ErrorCode is SmtpErrorCode.RecipientNotAccepted or SmtpErrorCode.SenderNotAccepted or SmtpErrorCode.MessageNotAccepted)
        {
            // The server answered, but not for this mail: the others go on, on a fresh connection.
            client?.Dispose();
            var reason = $"{(int)e.StatusCode} {e.Message}";
            if ((int)e.StatusCode >= 500 && tries >= PermanentRefusals)
            {
                log.LogWarning("Forwarding TXID #{Txid} refused by the mail server {Tries} times, given up: {Error}", txid, tries, reason);
                await store.MailRefused(mail, reason, cancel);
            }
            else
            {
                log.LogWarning("Forwarding TXID #{Txid} refused (try {Try}), kept for later: {Error}", txid, tries, reason);
                await store.MailFailed(mail, reason, Backoff(tries), cancel);
            }
            return (null, true);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The mail server could not be reached or broke off: the whole outbox pauses, doubling while it stays down.
            client?.Dispose();
            serverFailures++;
            pausedUntil = time.GetUtcNow() + Backoff(serverFailures);
            log.LogWarning("Forwarding TXID #{Txid} failed (try {Try}), the mail server is tried again at {Next}: {Error}",
                txid, tries, pausedUntil.ToString("HH:mm:ss", CultureInfo.InvariantCulture), e.Message);
            await store.MailFailed(mail, e.Message, Backoff(tries), cancel);
            return (null, false);
        }
        serverFailures = 0;
        await store.MailSent(mail, cancel);
        return (client, true);
    }

    private async Task Release(IEnumerable<QueuedMail> mails)
    {
        try
        {
            await store.ReleaseMails(mails.ToList(), CancellationToken.None);
        }
        catch (DbException)
        {
            // The database is down too: the leases run out on their own.
        }
    }

    /// <summary>Waits <paramref name="wait"/> on the clock, or until a post wakes the forwarder or the server stops.</summary>
    private async Task Nap(TimeSpan wait, CancellationToken stopping)
    {
        using var done = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        var timer = Task.Delay(wait, time, done.Token);
        var woken = wake.WaitAsync(done.Token);
        napping = true;
        Interlocked.Increment(ref naps);
        await Task.WhenAny(timer, woken);
        napping = false;
        await done.CancelAsync();
    }

    private async Task<SmtpClient> Connect(CancellationToken cancel)
    {
        var smtp = settings.Smtp;
        var client = new SmtpClient { Timeout = 30_000 };
        try
        {
            var security = smtp.Security switch
            {
                SmtpSecurity.None => SecureSocketOptions.None,
                SmtpSecurity.StartTls => SecureSocketOptions.StartTls,
                SmtpSecurity.SslOnConnect => SecureSocketOptions.SslOnConnect,
                _ => SecureSocketOptions.Auto,
            };
            await client.ConnectAsync(smtp.Host, smtp.Port, security, cancel);
            if (smtp.User.Length > 0)
            {
                await client.AuthenticateAsync(smtp.User, smtp.Password, cancel);
            }
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    /// <summary>The mail for one request; its Message-ID comes from the transaction number, so a mail sent again after a crash is the same mail.</summary>
    private MimeMessage Message(WithdrawalRequest request)
    {
        var form = request.Form;
        var from = MailboxAddress.Parse(settings.Smtp.From);
        var message = new MimeMessage { MessageId = MessageId(form.TransactionNumber, from.Domain) };
        message.From.Add(from);
        message.To.Add(MailboxAddress.Parse(settings.Smtp.To));
        message.Subject = $"Withdrawal request TXID #{form.TransactionNumber}: {form.Amount} TRX";
        message.Body = new TextPart("plain")
        {
            Text = MailText(request),
        };
        return message;
    }

    /// <summary>
    /// The mail's text: each field on its own labelled line, then the summary's lines indented below its label, so no
    /// value the player sent can start a line of its own (a forged "Wallet:" line above the real one, say).
    /// </summary>
    public static string MailText(WithdrawalRequest request)
    {
        var form = request.Form;
        var summary = RequestSummary.Lines(form.Summary).SelectMany(line => line.ReplaceLineEndings("\n").Split('\n')).Select(line => "    " + OneLine(line));
        return string.Join('\n',
            $"Transaction: TXID #{form.TransactionNumber}",
            $"Amount: {OneLine(form.AmountText)}",
            $"E-mail: {OneLine(form.Email)}",
            $"Wallet: {OneLine(form.Wallet)}",
            $"From: {OneLine(form.Sender)}",
            $"Received: {request.ReceivedAt.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)}",
            "Summary:",
            string.Join('\n', summary));
    }

    /// <summary>A value with every character that could break its line made a space; requests stored before the contract refused them may hold some.</summary>
    private static string OneLine(string value) =>
        string.Create(value.Length, value, (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                span[i] = MailField.BreaksLine(text[i]) ? ' ' : text[i];
            }
        });

    public static string MessageId(string transactionNumber, string domain) => $"withdrawal-{transactionNumber}@{domain}";

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
}
