namespace Quorvex.Maker.Storage;

/// <summary>Which requests a list or an export takes: a state (or all), a search (<see cref="RequestSearch"/>), and UTC days from and to, both included.</summary>
public sealed record RequestFilter(RequestState? State = null, string? Search = null, DateOnly? From = null, DateOnly? To = null)
{
    /// <summary>The WHERE clause (empty for all), its parameters, and the normalised search text.</summary>
    internal (string Where, List<(string, object?)> Parameters, string? Search) Sql(Database database)
    {
        var conditions = new List<string>();
        var parameters = new List<(string, object?)>();
        if (State is { } only)
        {
            conditions.Add("state = @state");
            parameters.Add(("state", only.Stored()));
        }
        var text = RequestSearch.Normalise(Search);
        if (text is not null)
        {
            var (condition, values) = RequestSearch.Condition(database, text);
            conditions.Add(condition);
            parameters.AddRange(values);
        }
        if (From is { } from)
        {
            conditions.Add("received_at >= @from");
            parameters.Add(("from", Milliseconds(from)));
        }
        if (To is { } to)
        {
            conditions.Add("received_at < @to");
            parameters.Add(("to", Milliseconds(to.AddDays(1))));
        }
        return (conditions.Count == 0 ? "" : "WHERE " + string.Join(" AND ", conditions), parameters, text);
    }

    private static long Milliseconds(DateOnly day) =>
        new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
}
