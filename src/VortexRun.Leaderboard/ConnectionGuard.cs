using System.Collections.Concurrent;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace VortexRun.Leaderboard;

/// <summary>
/// Caps the open connections, in all and per client: past the cap, or past a client's share of it, a
/// new connection is closed at once. One client (an address; IPv6: a /64) thus cannot hold every
/// connection, and a flood of them cannot use up the process's files. Trusted proxies carry many
/// players and have no share of their own. A refusal is logged at most once a minute, not per connection.
/// </summary>
public sealed class ConnectionGuard
{
    private readonly ConcurrentDictionary<string, int> _open = new();
    private readonly ClientAddress _clients;
    private readonly int _max;
    private readonly int _perAddress;
    private readonly ILogger _log;
    private int _total;
    private long _lastWarning = -60_000; // the first refusal is logged at once

    public ConnectionGuard(ClientAddress clients, int max, int perAddress, ILogger log)
    {
        _clients = clients;
        _max = max;
        _perAddress = perAddress;
        _log = log;
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        string? key = _clients.IsTrustedProxy(ip) ? null : ClientAddress.KeyOf(ip);
        int total = Interlocked.Increment(ref _total);
        int own = key == null ? 0 : _open.AddOrUpdate(key, 1, (_, n) => n + 1);
        try
        {
            if (total > _max || own > _perAddress)
            {
                Warn(total > _max ? null : key);
                connection.Abort();
                return;
            }
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref _total);
            if (key != null) Release(key);
        }
    };

    /// <summary>Logs a refusal, of all connections (client null) or of one client's, unless one was logged this minute.</summary>
    private void Warn(string? client)
    {
        long now = Environment.TickCount64, last = Interlocked.Read(ref _lastWarning);
        if (now - last < 60_000 || Interlocked.CompareExchange(ref _lastWarning, now, last) != last) return;
        var why = client == null ? $"all {_max} connections (--MaxConnections) are open" : $"{client} holds {_perAddress} connections (--ConnectionsPerAddress)";
        _log.LogWarning("Closing new connections at once: {Why} (logged once a minute at most)", why);
    }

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
