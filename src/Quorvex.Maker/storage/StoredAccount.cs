namespace Quorvex.Maker.Storage;

/// <summary>
/// A maker account as kept: its password's hash, whether it is an owner, whether its password must be changed at its
/// next page, its second factor's secret (protected; empty when off), the last code step it used and the hashes of
/// its unused recovery codes.
/// </summary>
public sealed record StoredAccount(string Name, string PasswordHash, bool Owner, bool MustChange, string TotpSecret, long TotpStep, IReadOnlyList<string> RecoveryCodes)
{
    public bool SecondFactor => TotpSecret.Length > 0;
}
