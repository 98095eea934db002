using System.Globalization;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>Which part of the list the maker looks at: a search, a state and a page; its address is built only from these parsed values.</summary>
public sealed record RequestListView(string? Search, RequestState? State, int Page)
{
    /// <summary>The value of "state" that asks for every state.</summary>
    public const string AllStates = "all";

    /// <summary>
    /// Reads the list's query values. With no state given the list opens on the new requests (the maker's work queue),
    /// and a search looks through all of them; a page that is not a number is the first, one past the end the store makes the last.
    /// </summary>
    public static RequestListView Read(string? search, string? state, string? page)
    {
        var text = RequestSearch.Normalise(search);
        var chosen = state == AllStates ? null : RequestStates.Parse(state) ?? (text is null ? RequestState.New : null);
        return new(text, chosen,
            long.TryParse(page, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ? (int)Math.Clamp(number, 1, int.MaxValue) : 1);
    }

    /// <summary>This view's "state" value, always written out, so the address says which states it shows.</summary>
    public string StateValue => State?.Stored() ?? AllStates;

    /// <summary>The list's address for this view, with <paramref name="extra"/> name and value pairs after it.</summary>
    public string Url(params (string Name, string Value)[] extra)
    {
        var query = new List<string>();
        if (Search is not null)
        {
            query.Add("q=" + Uri.EscapeDataString(Search));
        }
        query.Add("state=" + StateValue);
        if (Page > 1)
        {
            query.Add("page=" + Page.ToString(CultureInfo.InvariantCulture));
        }
        query.AddRange(extra.Select(e => e.Name + "=" + Uri.EscapeDataString(e.Value)));
        return query.Count == 0 ? "/requests" : "/requests?" + string.Join("&", query);
    }
}
