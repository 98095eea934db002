namespace Quorvex.Maker.Requests;

/// <summary>The stored and shown names of <see cref="RequestState"/>.</summary>
public static class RequestStates
{
    public static string Stored(this RequestState state) => state switch
    {
        RequestState.New => "new",
        RequestState.Paid => "paid",
        RequestState.Rejected => "rejected",
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    };

    /// <summary>Reads a stored or typed name; anything else is null.</summary>
    public static RequestState? Parse(string? text) => text switch
    {
        "new" => RequestState.New,
        "paid" => RequestState.Paid,
        "rejected" => RequestState.Rejected,
        _ => null,
    };
}
