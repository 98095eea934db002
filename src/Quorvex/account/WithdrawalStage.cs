namespace app;

/// <summary>Where a withdrawal stands as the game knows it.</summary>
public enum WithdrawalStage
{
    /// <summary>Kept in the outbox until the relay takes it.</summary>
    Sending,

    /// <summary>The relay took it; the maker has not settled it, as far as the game heard.</summary>
    Delivered,
    Paid,
    Rejected,

    /// <summary>The relay said it will never take it.</summary>
    Refused,

    /// <summary>A state a later game wrote, kept as it is.</summary>
    Other,
}
