using System.Globalization;
using System.Net;

namespace VortexRun.Leaderboard;

/// <summary>
/// The --urls value, checked before the web host sees it. Kestrel reads a host it cannot parse as a
/// name to bind on every interface, and a port it cannot parse as part of that host, so a typo such as
/// "http://127.0.0.1:18546x" would open port 80 to the world; "bogus" would end the start in a stack
/// trace. Here every address must be plain HTTP, an IP address (or localhost, or * for every
/// interface), and a port from 0 to 65535, with no path: anything else is refused in one line.
/// </summary>
public static class ListenAddresses
{
    public static IReadOnlyList<string> Parse(string urls)
    {
        var parts = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) throw Refused(urls, "no address given");
        foreach (var part in parts) Check(part);
        return parts;
    }

    private static void Check(string url)
    {
        const string scheme = "http://";
        if (url.StartsWith("https://", StringComparison.Ordinal))
            throw Refused(url, "this server speaks plain HTTP; put TLS in a reverse proxy in front of it");
        if (!url.StartsWith(scheme, StringComparison.Ordinal))
            throw Refused(url, "an address looks like http://127.0.0.1:5080");
        var rest = url[scheme.Length..];
        if (rest.EndsWith('/')) rest = rest[..^1];
        if (rest.Contains('/')) throw Refused(url, "an address has no path (use --BasePath for a prefix)");

        string host;
        string? port = null;
        if (rest.StartsWith('['))
        {
            int close = rest.IndexOf(']');
            if (close < 0) throw Refused(url, "an IPv6 address is closed by ]");
            host = rest[1..close];
            var after = rest[(close + 1)..];
            if (after.Length > 0)
            {
                if (after[0] != ':') throw Refused(url, "only :PORT may follow the address");
                port = after[1..];
            }
            if (!IPAddress.TryParse(host, out var ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
                throw Refused(url, $"\"{host}\" is not an IPv6 address");
        }
        else
        {
            int colon = rest.LastIndexOf(':');
            host = colon < 0 ? rest : rest[..colon];
            if (colon >= 0) port = rest[(colon + 1)..];
            bool named = host == "*" || host == "+" || host.Equals("localhost", StringComparison.OrdinalIgnoreCase);
            if (!named && !IsDottedQuad(host))
                throw Refused(url, $"\"{host}\" is not an IPv4 address (give 0.0.0.0 or * for every interface, not a host name)");
        }
        if (port != null && (port.Length == 0 || port.Length > 5 || !port.All(char.IsAsciiDigit)
                             || int.Parse(port, CultureInfo.InvariantCulture) > 65535))
            throw Refused(url, $"the port \"{port}\" is not a number from 0 to 65535");
    }

    /// <summary>Four decimal numbers of 0..255: IPAddress.TryParse also takes "127.1" and "0x7f.1".</summary>
    private static bool IsDottedQuad(string host)
    {
        var parts = host.Split('.');
        return parts.Length == 4 && parts.All(p => p.Length is > 0 and <= 3 && p.All(char.IsAsciiDigit)
                                                   && int.Parse(p, CultureInfo.InvariantCulture) <= 255);
    }

    private static InvalidOperationException Refused(string url, string why) =>
        new($"--urls: cannot listen on \"{url}\": {why}.");
}
