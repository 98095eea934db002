using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Account;

/// <summary>
/// Makes the key that signs the cookies before the server listens, when the database holds none in force. Left to
/// itself, the data-protection system makes one at start; two instances starting together on an empty database would
/// each make their own and sign with it, and a cookie from one would fail on the other once the first two minutes
/// (while the system still looks again for a key it does not know) are over. Stored under the database's lock, the
/// first instance's key is the one every instance loads.
/// </summary>
public static class FirstProtectionKey
{
    /// <summary>The data-protection system's own default: it makes the next key itself before this one runs out.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(90);

    /// <summary>True when this instance stored the key, false when one was in force already.</summary>
    public static async Task<bool> Ensure(MakerStore store, CancellationToken cancel = default)
    {
        // The data-protection system keeps its keys' times on the system clock, whichever clock the server runs on.
        var now = DateTimeOffset.UtcNow;
        var (element, name) = Make(now);
        // Checked under the lock, at that moment: another instance's key may have been made after this one's.
        return await store.AddFirstProtectionKey(name, element.ToString(SaveOptions.DisableFormatting), xml => InForce(XElement.Parse(xml), DateTimeOffset.UtcNow), cancel)
            ;
    }

    /// <summary>How far apart two machines' clocks may be: the data-protection system's own allowance.</summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(5);

    /// <summary>A stored key (not a revocation) that is active at <paramref name="now"/>, give or take <see cref="ClockSkew"/>.</summary>
    public static bool InForce(XElement element, DateTimeOffset now) =>
        element.Name.LocalName == "key"
        && (DateTimeOffset?)element.Element("activationDate") <= now + ClockSkew
        && (DateTimeOffset?)element.Element("expirationDate") > now + ClockSkew;

    /// <summary>A new key made by the framework's own key manager, the same kind it would make, written to memory only.</summary>
    private static (XElement Element, string Name) Make(DateTimeOffset now)
    {
        var capture = new KeyCapture();
        var services = new ServiceCollection().AddLogging();
        services.AddDataProtection().SetApplicationName(AuthServices.ApplicationName);
        services.Configure<KeyManagementOptions>(o => o.XmlRepository = capture);
        using var provider = services.BuildServiceProvider();
        provider.GetRequiredService<IKeyManager>().CreateNewKey(now, now + Lifetime);
        return capture.Written.Single();
    }
}
