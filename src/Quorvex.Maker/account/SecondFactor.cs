using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.DataProtection;
using OtpNet;
using QRCoder;

namespace Quorvex.Maker.Account;

/// <summary>
/// Time-based one-time codes (RFC 6238: six digits, 30-second steps, one step of drift either way) read on the
/// server's clock, the enrolment's QR code drawn as SVG, and the ten one-time recovery codes, kept only as hashes.
/// A secret is kept protected by the server's data-protection keys, never in clear.
/// </summary>
public sealed class SecondFactor(IDataProtectionProvider protection, TimeProvider time)
{
    public const int RecoveryCodeCount = 10;
    public const string Issuer = "Quorvex maker";

    /// <summary>How long an enrolment page's secret may wait for its first code.</summary>
    public static readonly TimeSpan EnrolmentLifetime = TimeSpan.FromMinutes(15);

    private readonly IDataProtector secrets = protection.CreateProtector("quorvex-maker.second-factor");
    private readonly ITimeLimitedDataProtector pending = protection.CreateProtector("quorvex-maker.second-factor.enrolment").ToTimeLimitedDataProtector();

    public static string NewSecret() => Base32Encoding.ToString(KeyGeneration.GenerateRandomKey(20));

    public string Protect(string secret) => secrets.Protect(secret);

    public string Unprotect(string stored) => secrets.Unprotect(stored);

    /// <summary>The secret of an enrolment page, carried in its form until the first code confirms it.</summary>
    public string ProtectPending(string secret) => pending.Protect(secret, EnrolmentLifetime);

    /// <summary>The secret a form carried, or null when it was tampered with or waited too long.</summary>
    public string? UnprotectPending(string carried)
    {
        try
        {
            return pending.Unprotect(carried);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary>The time step a code matches for this secret now, or null; spaces in the code are allowed.</summary>
    public long? Check(string secret, string code)
    {
        var digits = code.Replace(" ", "", StringComparison.Ordinal);
        if (digits.Length != 6 || !digits.All(char.IsAsciiDigit))
        {
            return null;
        }
        var totp = new Totp(Base32Encoding.ToBytes(secret));
        return totp.VerifyTotp(time.GetUtcNow().UtcDateTime, digits, out var step, new VerificationWindow(previous: 1, future: 1)) ? step : null;
    }

    /// <summary>The code for a secret at the server's now, as an authenticator app shows it.</summary>
    public string Code(string secret) => new Totp(Base32Encoding.ToBytes(secret)).ComputeTotp(time.GetUtcNow().UtcDateTime);

    /// <summary>The address an authenticator app reads from the QR code.</summary>
    public static string Address(string account, string secret) => new OtpUri(OtpType.Totp, secret, account, Issuer).ToString();

    /// <summary>The QR code of <paramref name="address"/> as an SVG picture, black on white, drawn here so the page loads nothing.</summary>
    public static string QrCode(string address)
    {
        using var data = QRCodeGenerator.GenerateQrCode(address, QRCodeGenerator.ECCLevel.M);
        return new SvgQRCode(data).GetGraphic(4);
    }

    /// <summary>Ten new recovery codes to show once, and their hashes to keep.</summary>
    public static (IReadOnlyList<string> Codes, IReadOnlyList<string> Hashes) NewRecoveryCodes()
    {
        var codes = Enumerable.Range(0, RecoveryCodeCount).Select(_ =>
        {
            var text = Base32Encoding.ToString(RandomNumberGenerator.GetBytes(7)).ToLowerInvariant()[..10];
            return $"{text[..5]}-{text[5..]}";
        }).ToList();
        return (codes, codes.Select(HashRecoveryCode).ToList());
    }

    /// <summary>A recovery code's hash, whatever its case and dashes; the codes are random enough for a plain SHA-256.</summary>
    public static string HashRecoveryCode(string code)
    {
        var plain = new string([.. code.Where(char.IsAsciiLetterOrDigit).Select(char.ToLowerInvariant)]);
        return Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(plain)));
    }

    /// <summary>Whether a typed code looks like a recovery code rather than six digits.</summary>
    public static bool LooksLikeRecoveryCode(string code) => code.Count(char.IsAsciiLetterOrDigit) == 10;
}
