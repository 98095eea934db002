namespace Quorvex.Contract;

/// <summary>The two plain-text files the game fetches from the maker's server and shows unchanged.</summary>
public static class TextPaths
{
    public const string Rules = "/quorvex/rules.txt";
    public const string WithdrawalInfo = "/quorvex/wdinfo.txt";
}
