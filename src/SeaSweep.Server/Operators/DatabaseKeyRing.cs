using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace SeaSweep.Server.Operators;

/// <summary>
/// The keys that protect the console's cookies, kept in the database: every instance on it reads the
/// same ring, so a session signed in on one instance is good on all of them and survives restarts.
/// </summary>
internal sealed class DatabaseKeyRing(OperatorStore store) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements() => store.ReadKeys().Select(x => XElement.Parse(x)).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        store.StoreKey(friendlyName, element.ToString(SaveOptions.DisableFormatting));
}
