using System.Data.Common;
using Quorvex.Maker.Audit;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    public const int AuditPageSize = 100;

    /// <summary>Records something done that changed nothing else, such as a sign-in, in a transaction of its own.</summary>
    public Task Record(Actor actor, string action, string change, long? requestId = null, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            await Audit(tx, actor, action, requestId, change, cancel);
            return 0;
        }, cancel);

    /// <summary>The newest <see cref="AuditPageSize"/> entries before <paramref name="before"/> (all when null), of one account and one request when given.</summary>
    public Task<List<AuditEntry>> AuditTrail(string? account = null, long? requestId = null, long? before = null, CancellationToken cancel = default) =>
        Reading(tx =>
        {
            var conditions = new List<string>();
            if (account is not null)
            {
                conditions.Add("account = @account");
            }
            if (requestId is not null)
            {
                conditions.Add("request_id = @request");
            }
            if (before is not null)
            {
                conditions.Add("id < @before");
            }
            var where = conditions.Count == 0 ? "" : "WHERE " + string.Join(" AND ", conditions);
            return Sql.Rows(tx, $"SELECT id, at, account, address, action, request_id, change FROM audit {where} ORDER BY id DESC LIMIT @limit", ReadAudit, cancel,
                ("account", account), ("request", requestId), ("before", before), ("limit", AuditPageSize));
        }, cancel);

    /// <summary>Writes one entry inside the transaction of the change it tells of, so the two are kept or lost together.</summary>
    private Task Audit(DbTransaction tx, Actor actor, string action, long? requestId, string change, CancellationToken cancel) =>
        Sql.Execute(tx, "INSERT INTO audit (at, account, address, action, request_id, change) VALUES (@at, @account, @address, @action, @request, @change)", cancel,
            ("at", Now()), ("account", actor.Account), ("address", actor.Address), ("action", action), ("request", requestId), ("change", change));

    private static AuditEntry ReadAudit(DbDataReader r) => new(
        Sql.Long(r, "id"), Time(Sql.Long(r, "at")), Sql.Text(r, "account"), Sql.Text(r, "address"), Sql.Text(r, "action"),
        Sql.NullableLong(r, "request_id"), Sql.Text(r, "change"));
}
