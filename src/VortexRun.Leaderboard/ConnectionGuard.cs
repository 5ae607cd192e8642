using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace VortexRun.Leaderboard;

/// <summary>
/// Caps the open connections per client: past a client's share, a new connection is closed at once, so
/// one client (an address; IPv6: a /64) cannot hold every connection that <see cref="AcceptBound"/> lets
/// in. Trusted proxies carry many players and have no share of their own. A refusal is logged at most
/// once a minute, not per connection.
/// </summary>
public sealed class ConnectionGuard
{
    private readonly ClientCounts _open = new();
    private readonly ClientAddress _clients;
    private readonly int _perAddress;
    private readonly ILogger _log;
    private readonly OncePerMinute _warning = new();

    public ConnectionGuard(ClientAddress clients, int perAddress, ILogger log)
    {
        _clients = clients;
        _perAddress = perAddress;
        _log = log;
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        string? key = _clients.IsTrustedProxy(ip) ? null : ClientAddress.KeyOf(ip);
        if (key != null && !_open.TryAdd(key, _perAddress))
        {
            if (_warning.TryTake())
                _log.LogWarning("Closing new connections at once: {Client} holds {PerAddress} connections (--ConnectionsPerAddress) (logged once a minute at most)", key, _perAddress);
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            if (key != null) _open.Remove(key);
        }
    };

    /// <summary>How many files this process may open (the runtime has already raised the soft limit to the hard one).</summary>
    public static long DescriptorLimit()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return long.MaxValue;
        int resource = OperatingSystem.IsLinux() ? 7 : 8; // RLIMIT_NOFILE
        if (getrlimit(resource, out var limit) != 0 || limit.Current > long.MaxValue) return long.MaxValue;
        return (long)limit.Current;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);
}
