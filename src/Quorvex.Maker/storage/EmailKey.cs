namespace Quorvex.Maker.Storage;

/// <summary>The form an e-mail address is counted under: "A@x.y" and "a@x.y" are one address to the daily cap.</summary>
internal static class EmailKey
{
    /// <summary>
    /// Upper-cased the invariant way, so two addresses share a key exactly when OrdinalIgnoreCase finds them equal; a
    /// missing address stays missing, for the table's own rule to refuse.
    /// </summary>
    public static string? Of(string? email) => email?.ToUpperInvariant();
}
