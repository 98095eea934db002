using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Account;

/// <summary>Keeps the cookie keys in the database, so a restart or another instance behind the same balancer reads the same cookies.</summary>
public sealed class StoredKeys(MakerStore store) : IXmlRepository
{
    // The data-protection system asks synchronously, and only when it loads or rolls its key ring.
    public IReadOnlyCollection<XElement> GetAllElements() =>
        store.ProtectionKeys().GetAwaiter().GetResult().Select(XElement.Parse).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        store.AddProtectionKey(friendlyName, element.ToString(SaveOptions.DisableFormatting)).GetAwaiter().GetResult();
}
