using System.Collections.Concurrent;

namespace VortexRun.Leaderboard;

/// <summary>How many of something each client holds at once (connections, records in the intake), for a cap per client; safe from any thread.</summary>
public sealed class ClientCounts
{
    private readonly ConcurrentDictionary<string, int> _counts = new();

    /// <summary>Counts one more for the client; false, with nothing counted, when that would pass <paramref name="max"/>.</summary>
    public bool TryAdd(string client, int max)
    {
        if (_counts.AddOrUpdate(client, 1, (_, n) => n + 1) <= max) return true;
        Remove(client);
        return false;
    }

    /// <summary>Counts one fewer; a client at none is forgotten.</summary>
    public void Remove(string client)
    {
        while (true)
        {
            int n = _counts[client];
            if (n == 1 ? _counts.TryRemove(new KeyValuePair<string, int>(client, 1)) : _counts.TryUpdate(client, n - 1, n)) return;
        }
    }
}
