namespace app;

/// <summary>One of the seven miner kinds: its slot code, count key, earn rate per tick and shop texts.</summary>
public sealed record MinerKind(int Number, float SlotCode, string CountKey, float EarnRate, string Title, string Description)
{
    /// <summary>"M1" to "M7".</summary>
    public string Code => Number switch
    {
        1 => "M1",
        2 => "M2",
        3 => "M3",
        4 => "M4",
        5 => "M5",
        6 => "M6",
        _ => "M7",
    };

    /// <summary>Slot codes compare by exact single-precision equality: no tolerance, no widening.</summary>
    public bool Matches(float slotValue) => slotValue == SlotCode;
}
