namespace Quorvex.Maker.Storage;

/// <summary>The two texts the game fetches, by the names the store keeps them under.</summary>
public static class TextNames
{
    public const string Rules = "rules";
    public const string WithdrawalInfo = "wdinfo";

    public static readonly IReadOnlyList<string> All = [Rules, WithdrawalInfo];
}
