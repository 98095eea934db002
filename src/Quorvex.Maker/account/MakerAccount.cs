using System.Globalization;
using Microsoft.AspNetCore.Identity;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Account;

/// <summary>
/// The maker accounts. The first, "maker", an owner, takes its password from the settings at first start; owners add
/// others on the accounts page. Passwords are kept only as salted PBKDF2 hashes (ASP.NET Core's password hasher)
/// and never logged; an account with a second factor also needs a code (or one of its recovery codes) to sign in.
/// </summary>
public sealed class MakerAccount(MakerStore store, SecondFactor secondFactor)
{
    public const string MakerName = MakerStore.FirstAccount;

    /// <summary>The fewest characters (as a reader counts them) a new password may have.</summary>
    public const int MinPasswordLength = 12;

    private static readonly PasswordHasher<MakerAccount> Hasher = new();

    /// <summary>Makes the first account from the settings' password, or resets the named account's; tells what it did.</summary>
    /// <exception cref="MakerSettingsException">The password is too short, or the account to reset does not exist.</exception>
    public async Task<string> Setup(MakerSettings settings, CancellationToken cancel = default)
    {
        var stored = await store.GetPasswordHash(cancel);
        if (settings.Password.Length == 0)
        {
            return stored is null
                ? "No maker password is set yet: start the server once with --password (or QUORVEX_MAKER_Password) to set it."
                : "The maker password is set.";
        }
        if (stored is not null && settings.ResetPassword.Length == 0)
        {
            return "A maker password is already set; the Password setting is ignored (add --reset-password NAME to replace that account's).";
        }
        if (TooShort(settings.Password))
        {
            throw new MakerSettingsException($"The maker password must be at least {MinPasswordLength} characters long; the one given has {Length(settings.Password)}.");
        }
        if (stored is null)
        {
            await store.SetPasswordHash(Hash(settings.Password), cancel, endSessions: true, Actor.CommandLine(MakerName), "password set at first start");
            return "The maker password is set.";
        }
        var name = settings.ResetPassword;
        if (!await store.SetPassword(name, Hash(settings.Password), mustChange: false, endSessions: true, Actor.CommandLine(name), AuditActions.PasswordReset,
            "password replaced, second factor off, every session ended", cancel: cancel))
        {
            throw new MakerSettingsException($"There is no maker account named \"{name}\" to reset.");
        }
        return $"The password of {name} is replaced and its second factor is off; every session signed in with the old one has ended.";
    }

    public async Task<bool> IsSet(CancellationToken cancel = default) =>
        await store.GetPasswordHash(cancel) is not null;

    public static bool TooShort(string password) => Length(password) < MinPasswordLength;

    public static string Hash(string password) => Hasher.HashPassword(null!, password);

    /// <summary>
    /// The account when the name, the password and (where the account has one) the second factor's code or a
    /// recovery code are right; null otherwise, saying nothing of which was wrong. A hash made with older parameters
    /// is renewed, and a password shorter than the minimum must be changed before any other page.
    /// </summary>
    public async Task<StoredAccount?> SignIn(string name, string password, string code, Actor actor, CancellationToken cancel = default)
    {
        if (await store.GetAccount(name, cancel) is not { } account)
        {
            // The same work as for a real account, so the answer's time tells nothing of which names exist.
            Hasher.VerifyHashedPassword(null!, Dummy, password);
            return null;
        }
        var result = Hasher.VerifyHashedPassword(null!, account.PasswordHash, password);
        if (result == PasswordVerificationResult.Failed || !await SecondFactorHolds(account, code, actor, cancel))
        {
            return null;
        }
        var mustChange = account.MustChange || TooShort(password);
        if (result == PasswordVerificationResult.SuccessRehashNeeded || mustChange != account.MustChange)
        {
            await store.SetPassword(name, Hash(password), mustChange, endSessions: false, actor, AuditActions.AccountChange,
                mustChange ? "password shorter than the minimum: to be changed" : "password hash renewed", cancel: cancel);
        }
        return account with { MustChange = mustChange };
    }

    /// <summary>Whether <paramref name="password"/> is the account's, asked again before its second factor is turned off.</summary>
    public async Task<bool> PasswordHolds(string name, string password, CancellationToken cancel = default) =>
        await store.GetAccount(name, cancel) is { } account && Hasher.VerifyHashedPassword(null!, account.PasswordHash, password) != PasswordVerificationResult.Failed;

    /// <summary>Changes an account's own password; the reason it is refused, or null when it is changed.</summary>
    public async Task<string?> ChangePassword(string name, string current, string next, string repeated, Actor actor, CancellationToken cancel = default)
    {
        if (await store.GetAccount(name, cancel) is not { } account || Hasher.VerifyHashedPassword(null!, account.PasswordHash, current) == PasswordVerificationResult.Failed)
        {
            return "The current password is wrong.";
        }
        if (next != repeated)
        {
            return "The new password and its repetition differ.";
        }
        if (TooShort(next))
        {
            return $"The new password must be at least {MinPasswordLength} characters long; it has {Length(next)}.";
        }
        await store.SetPassword(name, Hash(next), mustChange: false, endSessions: false, actor, AuditActions.AccountChange, $"{name} changed the password", cancel: cancel);
        return null;
    }

    private async Task<bool> SecondFactorHolds(StoredAccount account, string code, Actor actor, CancellationToken cancel)
    {
        if (!account.SecondFactor)
        {
            return true;
        }
        if (SecondFactor.LooksLikeRecoveryCode(code))
        {
            return await store.UseRecoveryCode(account.Name, SecondFactor.HashRecoveryCode(code), actor, cancel);
        }
        return secondFactor.Check(secondFactor.Unprotect(account.TotpSecret), code) is { } step && await store.UseCodeStep(account.Name, step, cancel);
    }

    private static int Length(string password) => new StringInfo(password).LengthInTextElements;

    private static readonly string Dummy = Hash(Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
}
