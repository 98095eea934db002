namespace app;

/// <summary>The table of miner kinds that the board, the tick, the refresh and the shop all read.</summary>
public static class MinerKinds
{
    public static readonly MinerKind M1 = new(1, 1.1f, "m1", 0.00001f, "Quorvex M1", "up to 10 TRX / mo");
    public static readonly MinerKind M2 = new(2, 1.2f, "m2", 0.00002f, "Quorvex M2", "up to 20 TRX / mo");
    public static readonly MinerKind M3 = new(3, 1.3f, "m3", 0.00003f, "Quorvex M3", "up to 30 TRX / mo");
    public static readonly MinerKind M4 = new(4, 1.4f, "m4", 0.00004f, "Quorvex M4", "up to 40 TRX / mo");
    public static readonly MinerKind M5 = new(5, 1.5f, "m5", 0.00005f, "Quorvex M5", "up to 50 TRX / mo");
    public static readonly MinerKind M6 = new(6, 1.6f, "m6", 0.00006f, "Quorvex M6", "up to 60 TRX / mo");
    public static readonly MinerKind M7 = new(7, 1.7f, "m7", 0.00007f, "Quorvex M7", "up to 70 TRX / mo");

    /// <summary>M1 to M7, in that order; an array so the frame path iterates it without allocating.</summary>
    public static readonly MinerKind[] All = [M1, M2, M3, M4, M5, M6, M7];

    /// <summary>The kind whose code a slot holds, or null for an empty slot (any value that is none of the seven codes).</summary>
    public static MinerKind? InSlot(float slotValue)
    {
        foreach (var kind in All)
        {
            if (kind.Matches(slotValue))
            {
                return kind;
            }
        }
        return null;
    }
}
