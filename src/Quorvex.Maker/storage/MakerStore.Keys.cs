namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>The keys that sign the sign-in and anti-forgery cookies, shared by every instance on this database.</summary>
    public Task<List<string>> ProtectionKeys(CancellationToken cancel = default) =>
        Reading(tx => Sql.Rows(tx, "SELECT xml FROM protection_keys ORDER BY name", r => Sql.Text(r, "xml"), cancel), cancel);

    public Task AddProtectionKey(string name, string xml, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx, "INSERT INTO protection_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING", cancel,
            ("name", name), ("xml", xml)), cancel);

    /// <summary>
    /// Stores a key unless a stored one is still in force by <paramref name="inForce"/>; under the schema lock, so
    /// instances starting together on one database keep the first one's key only. True when this one was stored.
    /// </summary>
    public Task<bool> AddFirstProtectionKey(string name, string xml, Func<string, bool> inForce, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            await database.LockSchema(tx, cancel);
            var stored = await Sql.Rows(tx, "SELECT xml FROM protection_keys", r => Sql.Text(r, "xml"), cancel);
            if (stored.Any(inForce))
            {
                return false;
            }
            await Sql.Execute(tx, "INSERT INTO protection_keys (name, xml) VALUES (@name, @xml)", cancel, ("name", name), ("xml", xml));
            return true;
        }, cancel);
}
