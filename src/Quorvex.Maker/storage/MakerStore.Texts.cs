namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    public Task<string> GetText(string name, CancellationToken cancel = default) =>
        Reading(async tx => await Sql.Scalar<string>(tx, "SELECT body FROM texts WHERE name = @name", cancel, ("name", name)).ConfigureAwait(false)
            ?? DefaultTexts.For(name), cancel);

    /// <summary>Replaces the given texts together: either all of them are saved or none.</summary>
    public Task SetTexts(IReadOnlyDictionary<string, string> texts, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            foreach (var (name, body) in texts)
            {
                await Sql.Execute(tx,
                    "INSERT INTO texts (name, body, updated_at) VALUES (@name, @body, @now) ON CONFLICT (name) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at",
                    cancel, ("name", name), ("body", body), ("now", Now())).ConfigureAwait(false);
            }
            return texts.Count;
        }, cancel);
}
