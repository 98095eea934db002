using System.Net;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Limits;

namespace Quorvex.Maker.Account;

/// <summary>
/// Backs off failed sign-ins per client address: after SignInAttemptsPerMinute wrong passwords in a row an address
/// waits 15 s, doubling with each further failure up to 15 minutes, and while it waits every attempt from it is
/// refused unchecked. Other addresses are not held up, and a right password clears the address's count. IPv6
/// addresses count by their /64, which one client usually holds whole. An address that has signed in is remembered,
/// so the limit on every other address together (<see cref="SignedInBefore"/>) never holds it. Kept in memory: a
/// restart clears it.
/// </summary>
public sealed class SignInThrottle(MakerSettings settings, TimeProvider time)
{
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(15);
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(15);
    private const int MaxAddresses = 10_000;

    private readonly Dictionary<string, (int Failures, DateTimeOffset Until, DateTimeOffset Last)> addresses = new(StringComparer.Ordinal);
    private const int MaxKnown = 1_000;

    private readonly Lock gate = new();
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    /// <summary>How long <paramref name="address"/> still waits, or null when it may try.</summary>
    public TimeSpan? Waiting(IPAddress? address)
    {
        var now = time.GetUtcNow();
        lock (gate)
        {
            return addresses.TryGetValue(Key(address), out var entry) && entry.Until > now ? entry.Until - now : null;
        }
    }

    public void Failed(IPAddress? address)
    {
        var now = time.GetUtcNow();
        lock (gate)
        {
            if (addresses.Count >= MaxAddresses)
            {
                Forget(now);
            }
            var key = Key(address);
            var failures = (addresses.TryGetValue(key, out var entry) ? entry.Failures : 0) + 1;
            var over = failures - settings.SignInAttemptsPerMinute;
            var until = over < 0 ? now : now + (over >= 6 ? LongestWait : TimeSpan.FromTicks(Math.Min(FirstWait.Ticks << over, LongestWait.Ticks)));
            addresses[key] = (failures, until, now);
        }
    }

    public void Succeeded(IPAddress? address)
    {
        lock (gate)
        {
            addresses.Remove(Key(address));
            if (known.Count >= MaxKnown)
            {
                known.Clear();
            }
            known.Add(Key(address));
        }
    }

    /// <summary>Whether a right password came from <paramref name="address"/> (its /64 for IPv6) since the server started.</summary>
    public bool SignedInBefore(IPAddress? address)
    {
        lock (gate)
        {
            return known.Contains(Key(address));
        }
    }

    /// <summary>Drops addresses not waiting and quiet for an hour, and when that is not enough, the quietest half.</summary>
    private void Forget(DateTimeOffset now)
    {
        foreach (var (key, entry) in addresses.Where(a => a.Value.Until <= now && a.Value.Last < now - TimeSpan.FromHours(1)).ToList())
        {
            addresses.Remove(key);
        }
        if (addresses.Count >= MaxAddresses)
        {
            foreach (var key in addresses.OrderBy(a => a.Value.Last).Take(addresses.Count / 2).Select(a => a.Key).ToList())
            {
                addresses.Remove(key);
            }
        }
    }

    private static string Key(IPAddress? address) => ClientAddress.Key(address);
}
