using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.WebUtilities;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Account;

/// <summary>
/// Keeps sign-in sessions in the database; the cookie carries only a random key. Signing out deletes the session, so
/// a copied cookie stops working too, and a password reset deletes them all. The key is stored only as its SHA-256.
/// </summary>
public sealed class ServerSessions(MakerStore store, TimeProvider time) : ITicketStore
{
    public static readonly TimeSpan Length = TimeSpan.FromHours(8);

    public async Task<string> StoreAsync(AuthenticationTicket ticket)
    {
        var key = WebEncoders.Base64UrlEncode(RandomNumberGenerator.GetBytes(32));
        await store.AddSession(Hash(key), Serialize(ticket), Expiry(ticket), account: ticket.Principal.Identity?.Name ?? MakerAccount.MakerName);
        return key;
    }

    public Task RenewAsync(string key, AuthenticationTicket ticket) =>
        store.RenewSession(Hash(key), Serialize(ticket), Expiry(ticket));

    public async Task<AuthenticationTicket?> RetrieveAsync(string key) =>
        await store.GetSession(Hash(key)) is { } stored
            ? TicketSerializer.Default.Deserialize(Convert.FromBase64String(stored))
            : null;

    public Task RemoveAsync(string key) => store.EndSession(Hash(key));

    private DateTimeOffset Expiry(AuthenticationTicket ticket) => ticket.Properties.ExpiresUtc ?? time.GetUtcNow() + Length;

    private static string Serialize(AuthenticationTicket ticket) => Convert.ToBase64String(TicketSerializer.Default.Serialize(ticket));

    private static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(key)));
}
