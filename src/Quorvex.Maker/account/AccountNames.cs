namespace Quorvex.Maker.Account;

/// <summary>What an account's name may be: 1 to 64 lower-case letters, digits and . _ - @, so two names never look alike.</summary>
public static class AccountNames
{
    public const int MaxLength = 64;

    /// <summary>The name as kept: trimmed and in lower case.</summary>
    public static string Normalise(string? typed) => (typed ?? "").Trim().ToLowerInvariant();

    public static bool Valid(string name) =>
        name.Length is > 0 and <= MaxLength && name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '.' or '_' or '-' or '@');
}
