namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>Writes the time of this check into its one-row table and commits: a database that reads but cannot write fails it.</summary>
    public Task ProbeWrite(CancellationToken cancel = default) =>
        InTransaction(tx => Sql.Execute(tx,
            "INSERT INTO health (id, checked_at) VALUES (1, @now) ON CONFLICT (id) DO UPDATE SET checked_at = excluded.checked_at",
            cancel, ("now", Now())), cancel);
}
