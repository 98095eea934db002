namespace app;

/// <summary>What the withdrawal road tells the player: a notice either way, and the profile's list shown anew.</summary>
internal interface IWithdrawalScreen
{
    void ShowSucceeded(string message);

    void ShowFailed(string message);

    /// <summary>Shows the profile's withdrawals as the save now holds them.</summary>
    void ShowWithdrawals();
}
