namespace app;

/// <summary>One of the seven miner kinds: its slot code, count key, earn rate per tick and shop texts.</summary>
public sealed record MinerKind(int Number, float SlotCode, string CountKey, float EarnRate, string Title, string Description)
{
    /// <summary>"M1" to "M7".</summary>
    public string Code => Pick("M1", "M2", "M3", "M4", "M5", "M6", "M7");

    /// <summary>Picks this kind's one of seven per-kind things (a template, a rate, a label), given in the order M1 to M7.</summary>
    public T Pick<T>(T m1, T m2, T m3, T m4, T m5, T m6, T m7) => Number switch
    {
        1 => m1,
        2 => m2,
        3 => m3,
        4 => m4,
        5 => m5,
        6 => m6,
        _ => m7,
    };

    /// <summary>What one slot of this kind earns a tick, in units of 0.00001 TRX: exactly its number.</summary>
    public long EarnUnits => Number;

    /// <summary>Slot codes compare by exact single-precision equality: no tolerance, no widening.</summary>
    public bool Matches(float slotValue) => slotValue == SlotCode;
}
