using System.Net;
using System.Net.Sockets;

namespace VortexRun.Leaderboard;

/// <summary>
/// Who a request comes from, as the limits count it: an IPv4 address, or the /64 of an IPv6 one
/// (a single home or phone is handed a whole /64, so counting each address would let one sender
/// pose as billions). Behind a trusted proxy the client is read from X-Forwarded-For.
/// </summary>
public sealed class ClientAddress
{
    private readonly IPNetwork[] _proxies;

    public ClientAddress(string trustedProxies) => _proxies = ParseProxies(trustedProxies);

    /// <summary>Addresses or CIDR ranges, separated by commas or white space; a malformed one is refused.</summary>
    public static IPNetwork[] ParseProxies(string text)
    {
        var parts = text.Split(new[] { ',', ' ', ';' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var networks = new IPNetwork[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (IPNetwork.TryParse(parts[i], out networks[i])) continue;
            if (IPAddress.TryParse(parts[i], out var ip))
            {
                ip = Plain(ip);
                networks[i] = new IPNetwork(ip, ip.AddressFamily == AddressFamily.InterNetwork ? 32 : 128);
                continue;
            }
            throw new InvalidOperationException($"--TrustedProxies: \"{parts[i]}\" is neither an address nor a CIDR range (such as 10.0.0.0/8).");
        }
        return networks;
    }

    public bool IsTrustedProxy(IPAddress? ip)
    {
        if (ip == null) return false;
        ip = Plain(ip);
        foreach (var n in _proxies)
            if (n.Contains(ip)) return true;
        return false;
    }

    /// <summary>
    /// The client of a request. From a trusted proxy, the last X-Forwarded-For entry that is not itself
    /// a trusted proxy: entries to its left were written by the client and prove nothing.
    /// </summary>
    public string KeyOf(HttpContext http)
    {
        var ip = http.Connection.RemoteIpAddress;
        if (IsTrustedProxy(ip))
        {
            var forwarded = http.Request.Headers["X-Forwarded-For"];
            for (int v = forwarded.Count - 1; v >= 0; v--)
            {
                var entries = (forwarded[v] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                for (int i = entries.Length - 1; i >= 0; i--)
                {
                    if (!IPAddress.TryParse(entries[i], out var hop)) return KeyOf(ip); // garbled: count it as the proxy's own
                    ip = hop;
                    if (!IsTrustedProxy(hop)) return KeyOf(hop);
                }
            }
        }
        return KeyOf(ip);
    }

    /// <summary>The counting key of a connecting address.</summary>
    public static string KeyOf(IPAddress? ip)
    {
        if (ip == null) return "unknown";
        ip = Plain(ip);
        if (ip.AddressFamily != AddressFamily.InterNetworkV6) return ip.ToString();
        Span<byte> bytes = stackalloc byte[16];
        ip.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }

    private static IPAddress Plain(IPAddress ip) => ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip;
}
