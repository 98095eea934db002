namespace app;

/// <summary>The saved-state keys; every part of the game names its keys through this table.</summary>
public static class SavedKeys
{
    public const string Balance = "balbit";
    public const string Coin = "coin";
    public const string Reload = "call";
    public const string IsRegister = "IsRegister";
    public const string IsRules = "IsRules";
    public const string Name = "name";
    public const string Email = "email";
    public const string Wallet = "wallet";

    /// <summary>One card slot per board cell.</summary>
    public const int SlotCount = Quorvex.Scenes.Scene.Cells;

    private static readonly string[] SlotKeys = Enumerable.Range(1, SlotCount).Select(s => "zan" + s).ToArray();

    /// <summary>The key of card slot <paramref name="slot"/>, 1 to 20: "zan1" … "zan20".</summary>
    public static string Slot(int slot) => SlotKeys[slot - 1];

    /// <summary>Every key the game saves: 36 of them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Balance,
        .. MinerKinds.All.Select(k => k.CountKey),
        Coin,
        .. SlotKeys,
        Reload,
        IsRegister,
        IsRules,
        Name,
        Email,
        Wallet,
    ];
}
