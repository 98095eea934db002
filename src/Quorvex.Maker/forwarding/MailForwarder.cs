using System.Globalization;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Forwarding;

/// <summary>
/// Sends each stored request to the maker's mailbox. The mail waits in the database's outbox from the moment the
/// request is stored and leaves it only once the mail server has taken it, so a mail server that is down, a crash
/// or a restart loses nothing; a mail that fails is tried again every Smtp:RetrySeconds.
/// </summary>
public sealed class MailForwarder(MakerSettings settings, MakerStore store, ILogger<MailForwarder> log) : BackgroundService
{
    private static readonly TimeSpan Lease = TimeSpan.FromMinutes(2);

    private readonly SemaphoreSlim wake = new(0, 1);

    public bool Enabled => settings.Smtp.Enabled;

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

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!Enabled)
        {
            return;
        }
        var retry = TimeSpan.FromSeconds(settings.Smtp.RetrySeconds);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await SendDue(retry, stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Forwarding pass failed: {Error}", e.Message);
            }
            try
            {
                await wake.WaitAsync(retry, stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task SendDue(TimeSpan retry, CancellationToken cancel)
    {
        while (true)
        {
            var mails = await store.TakeDueMails(10, Lease, cancel).ConfigureAwait(false);
            if (mails.Count == 0)
            {
                return;
            }
            foreach (var mail in mails)
            {
                try
                {
                    await Send(Message(mail.Request), cancel).ConfigureAwait(false);
                    await store.MailSent(mail, cancel).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning("Forwarding TXID #{Txid} failed (try {Try}), kept for later: {Error}", mail.Request.Form.TransactionNumber, mail.Attempts + 1, e.Message);
                    await store.MailFailed(mail, e.Message, retry, cancel).ConfigureAwait(false);
                    return;
                }
            }
        }
    }

    private async Task Send(MimeMessage message, CancellationToken cancel)
    {
        var smtp = settings.Smtp;
        using var client = new SmtpClient { Timeout = 30_000 };
        var security = smtp.Security switch
        {
            SmtpSecurity.None => SecureSocketOptions.None,
            SmtpSecurity.StartTls => SecureSocketOptions.StartTls,
            SmtpSecurity.SslOnConnect => SecureSocketOptions.SslOnConnect,
            _ => SecureSocketOptions.Auto,
        };
        await client.ConnectAsync(smtp.Host, smtp.Port, security, cancel).ConfigureAwait(false);
        if (smtp.User.Length > 0)
        {
            await client.AuthenticateAsync(smtp.User, smtp.Password, cancel).ConfigureAwait(false);
        }
        await client.SendAsync(message, cancel).ConfigureAwait(false);
        await client.DisconnectAsync(true, cancel).ConfigureAwait(false);
    }

    private MimeMessage Message(WithdrawalRequest request)
    {
        var form = request.Form;
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(settings.Smtp.From));
        message.To.Add(MailboxAddress.Parse(settings.Smtp.To));
        message.Subject = $"Withdrawal request TXID #{form.TransactionNumber}: {form.Amount} TRX";
        message.Body = new TextPart("plain")
        {
            Text = string.Join('\n',
                $"Transaction: TXID #{form.TransactionNumber}",
                $"Amount: {form.AmountText}",
                $"E-mail: {form.Email}",
                $"Wallet: {form.Wallet}",
                $"From: {form.Sender}",
                $"Received: {request.ReceivedAt.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)}",
                "",
                string.Join('\n', RequestSummary.Lines(form.Summary))),
        };
        return message;
    }
}
