namespace app;

/// <summary>How a withdrawal's line on the profile stands, for its colour: still open, paid, or its amount back in the balance.</summary>
public enum WithdrawalLook
{
    Waiting,
    Paid,
    Returned,
}
