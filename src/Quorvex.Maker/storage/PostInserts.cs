using System.Data.Common;

namespace Quorvex.Maker.Storage;

/// <summary>
/// The two inserts a post makes: its request, and its forwarding mail when asked. Built once per connection, so the
/// SQLite writer, which keeps its connection, runs them prepared post after post.
/// </summary>
internal sealed class PostInserts : IAsyncDisposable
{
    private readonly DbCommand request;
    private readonly DbCommand mail;

    public PostInserts(DbConnection connection)
    {
        request = Command(connection,
            """
            INSERT INTO requests (txid, email, email_key, sender, amount, amount_text, wallet, summary, received_at)
            VALUES (@txid, @email, @email_key, @sender, @amount, @amount_text, @wallet, @summary, @now)
            ON CONFLICT (txid) DO NOTHING RETURNING id
            """,
            "txid", "email", "email_key", "sender", "amount", "amount_text", "wallet", "summary", "now");
        mail = Command(connection, "INSERT INTO mail_outbox (request_id, due_at) VALUES (@id, @now)", "id", "now");
    }

    /// <summary>Stores <paramref name="post"/> in <paramref name="transaction"/>; false when its transaction number is already stored.</summary>
    public async Task<bool> Run(DbTransaction transaction, PendingPost post, CancellationToken cancel)
    {
        var form = post.Form;
        request.Transaction = transaction;
        Set(request, form.TransactionNumber, form.Email, EmailKey.Of(form.Email), form.Sender, form.Amount, form.AmountText, form.Wallet, form.Summary, post.ReceivedAt);
        var id = await request.ExecuteScalarAsync(cancel);
        if (id is null or DBNull)
        {
            return false;
        }
        if (post.Forward)
        {
            mail.Transaction = transaction;
            Set(mail, id, post.ReceivedAt);
            await mail.ExecuteNonQueryAsync(cancel);
        }
        return true;
    }

    private static DbCommand Command(DbConnection connection, string text, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        foreach (var name in names)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    // Every value reaches the engine as a parameter, in the order the command names them.
    private static void Set(DbCommand command, params object?[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i] ?? DBNull.Value;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await request.DisposeAsync();
        await mail.DisposeAsync();
    }
}
