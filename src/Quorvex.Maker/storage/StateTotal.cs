namespace Quorvex.Maker.Storage;

/// <summary>How many requests stand in one state and the TRX they ask for together.</summary>
public sealed record StateTotal(RequestState State, long Count, long Amount);
