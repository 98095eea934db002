using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Quorvex.Maker.Account;

/// <summary>Holds the keys a key manager writes, in memory, so <see cref="FirstProtectionKey"/> can store the one it made its own way.</summary>
internal sealed class KeyCapture : IXmlRepository
{
    private readonly List<(XElement Element, string Name)> written = [];

    public IReadOnlyList<(XElement Element, string Name)> Written => written;

    public IReadOnlyCollection<XElement> GetAllElements() => written.Select(w => w.Element).ToList();

    public void StoreElement(XElement element, string friendlyName) => written.Add((element, friendlyName));
}
