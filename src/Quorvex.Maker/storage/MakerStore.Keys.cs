namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>The keys that sign the sign-in and anti-forgery cookies, shared by every instance on this database.</summary>
    public Task<List<string>> ProtectionKeys(CancellationToken cancel = default) =>
        Reading(tx => Sql.Rows(tx, "SELECT xml FROM protection_keys ORDER BY name", r => Sql.Text(r, "xml"), cancel), cancel);

    public Task AddProtectionKey(string name, string xml, CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx, "INSERT INTO protection_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING", cancel,
            ("name", name), ("xml", xml)), cancel);
}
