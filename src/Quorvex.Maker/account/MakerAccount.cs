using Microsoft.AspNetCore.Identity;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Account;

/// <summary>
/// The one maker account. The password is taken from the settings at first start (or when a reset is asked for)
/// and kept only as a salted PBKDF2 hash (ASP.NET Core's password hasher); it is never logged.
/// </summary>
public sealed class MakerAccount(MakerStore store)
{
    public const string MakerName = "maker";

    /// <summary>The fewest characters (as a reader counts them) a new password may have.</summary>
    public const int MinPasswordLength = 12;

    private static readonly PasswordHasher<MakerAccount> Hasher = new();

    /// <summary>Stores the settings' password where none is stored yet or a reset is asked for; tells what it did.</summary>
    public async Task<string> Setup(MakerSettings settings, CancellationToken cancel = default)
    {
        var stored = await store.GetPasswordHash(cancel);
        if (settings.Password.Length == 0)
        {
            return stored is null
                ? "No maker password is set yet: start the server once with --password (or QUORVEX_MAKER_Password) to set it."
                : "The maker password is set.";
        }
        if (stored is not null && !settings.ResetPassword)
        {
            return "A maker password is already set; the Password setting is ignored (add --reset-password true to replace it).";
        }
        if (TooShort(settings.Password))
        {
            throw new MakerSettingsException($"The maker password must be at least {MinPasswordLength} characters long; the one given has {Length(settings.Password)}.");
        }
        var change = stored is null ? "password set at first start" : "password replaced; every session ended";
        await store.SetPasswordHash(Hasher.HashPassword(this, settings.Password), cancel, endSessions: true, Actor.CommandLine(MakerName), change);
        return stored is null ? "The maker password is set." : "The maker password is replaced; every session signed in with the old one has ended.";
    }

    public static bool TooShort(string password) => Length(password) < MinPasswordLength;

    private static int Length(string password) => new System.Globalization.StringInfo(password).LengthInTextElements;

    public async Task<bool> IsSet(CancellationToken cancel = default) =>
        await store.GetPasswordHash(cancel) is not null;

    /// <summary>Checks a typed password; a hash made with older parameters is renewed on success.</summary>
    public async Task<bool> Verify(string password, CancellationToken cancel = default)
    {
        if (await store.GetPasswordHash(cancel) is not { } hash)
        {
            return false;
        }
        var result = Hasher.VerifyHashedPassword(this, hash, password);
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
        {
            await store.SetPasswordHash(Hasher.HashPassword(this, password), cancel);
        }
        return result != PasswordVerificationResult.Failed;
    }
}
