using System.Collections.Concurrent;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace VortexRun.Leaderboard;

/// <summary>
/// Keeps one client from holding every connection: past its share, a new connection from the same
/// address (IPv6: the same /64) is closed at once. Trusted proxies carry many players and are not capped.
/// </summary>
public sealed class ConnectionGuard
{
    private readonly ConcurrentDictionary<string, int> _open = new();
    private readonly ClientAddress _clients;
    private readonly int _perAddress;

    public ConnectionGuard(ClientAddress clients, int perAddress)
    {
        _clients = clients;
        _perAddress = perAddress;
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (_clients.IsTrustedProxy(ip))
        {
            await next(connection);
            return;
        }
        var key = ClientAddress.KeyOf(ip);
        if (_open.AddOrUpdate(key, 1, (_, n) => n + 1) > _perAddress)
        {
            Release(key);
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Release(key);
        }
    };

    private void Release(string key)
    {
        while (true)
        {
            int n = _open[key];
            if (n == 1 ? _open.TryRemove(new KeyValuePair<string, int>(key, 1)) : _open.TryUpdate(key, n - 1, n)) return;
        }
    }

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
