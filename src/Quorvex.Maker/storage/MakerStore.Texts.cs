using Quorvex.Maker.Audit;

namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    public Task<string> GetText(string name, CancellationToken cancel = default) =>
        Reading(async tx => await Sql.Scalar<string>(tx, "SELECT body FROM texts WHERE name = @name", cancel, ("name", name))
            ?? DefaultTexts.For(name), cancel);

    /// <summary>Every text with its version, by name.</summary>
    public Task<Dictionary<string, StoredText>> GetTexts(CancellationToken cancel = default) =>
        Reading(async tx => (await Sql.Rows(tx, "SELECT name, body, version FROM texts", r => (Name: Sql.Text(r, "name"), Text: new StoredText(Sql.Text(r, "body"), Sql.Long(r, "version"))), cancel)
            ).ToDictionary(t => t.Name, t => t.Text, StringComparer.Ordinal), cancel);

    /// <summary>Replaces the given texts together: either all of them are saved or none.</summary>
    public Task SetTexts(IReadOnlyDictionary<string, string> texts, CancellationToken cancel = default) =>
        InTransaction(async tx =>
        {
            foreach (var (name, body) in texts)
            {
                await Sql.Execute(tx,
                    "INSERT INTO texts (name, body, updated_at) VALUES (@name, @body, @now) ON CONFLICT (name) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at, version = texts.version + 1",
                    cancel, ("name", name), ("body", body), ("now", Now()));
            }
            return texts.Count;
        }, cancel);

    /// <summary>
    /// Saves the given texts together if each is still at the version its form was opened at; otherwise saves none
    /// and returns false, so the maker sees what was saved meanwhile.
    /// </summary>
    public async Task<bool> SaveTexts(IReadOnlyDictionary<string, (string Body, long Version)> texts, CancellationToken cancel = default, Actor? actor = null)
    {
        try
        {
            await InTransaction(async tx =>
            {
                foreach (var (name, (body, version)) in texts)
                {
                    var old = await Sql.Scalar<string>(tx, "SELECT body FROM texts WHERE name = @name", cancel, ("name", name));
                    var saved = await Sql.Execute(tx,
                        "UPDATE texts SET body = @body, updated_at = @now, version = version + 1 WHERE name = @name AND version = @version",
                        cancel, ("name", name), ("body", body), ("now", Now()), ("version", version));
                    if (saved != 1)
                    {
                        // Leaving without a commit rolls back the texts already saved in this transaction.
                        throw new StaleTextException();
                    }
                    if (actor is not null && old != body)
                    {
                        await Audit(tx, actor, AuditActions.TextSave, null, $"{name}: version {version} → {version + 1}, {old?.Length ?? 0} → {body.Length} characters", cancel);
                    }
                }
                return texts.Count;
            }, cancel);
            return true;
        }
        catch (StaleTextException)
        {
            return false;
        }
    }
}
