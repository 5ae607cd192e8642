using System.Net;
using System.Net.Sockets;

namespace VortexRun.Leaderboard.Tests;

/// <summary>
/// Idle connections by the thousand against a server process allowed 1,024 open files, all on
/// loopback: the flood comes from other 127.x addresses than the players. Bounded in sockets and time.
/// </summary>
public class FloodTests
{
    private const int Descriptors = 1024;

    /// <summary>Opens idle connections (nothing is ever sent) from one source address.</summary>
    private static async Task<List<Socket>> Flood(int port, string from, int count)
    {
        var sockets = new List<Socket>(count);
        for (int batch = 0; batch < count; batch += 100)
        {
            var connects = new List<Task<Socket?>>();
            for (int i = batch; i < Math.Min(count, batch + 100); i++)
                connects.Add(Task.Run(async () =>
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    s.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                    try
                    {
                        await s.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
                        return s;
                    }
                    catch (Exception ex) when (ex is SocketException or OperationCanceledException)
                    {
                        s.Dispose();
                        return null;
                    }
                }));
            foreach (var s in await Task.WhenAll(connects))
                if (s != null) sockets.Add(s);
        }
        return sockets;
    }

    /// <summary>
    /// Waits until the server has closed all but <paramref name="open"/> of the sockets (bounded): it
    /// never sends on an idle connection, so a readable one has been closed. The flood's connections
    /// sit in the kernel's accept queue until the server takes and refuses them, and a player's
    /// connection made while that queue drains could be caught in it.
    /// </summary>
    private static async Task<int> WaitUntilClosed(List<Socket> sockets, int open, TimeSpan bound)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            int stillOpen = sockets.Count(s => !s.Poll(0, SelectMode.SelectRead));
            if (stillOpen <= open || clock.Elapsed > bound) return stillOpen;
            await Task.Delay(100);
        }
    }

    private static async Task<(int Status, string Body)> Board(HttpClient http, ServerProcess server)
    {
        using var response = await http.GetAsync(server.BaseUrl + "showuserstats.php?game=vortexrun&show=gamealltime");
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static HttpClient Player() => new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero })
        { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task One_client_holding_more_idle_connections_than_the_server_has_files_does_not_shut_out_the_players()
    {
        await using var server = ServerProcess.Start(new[] { "--PostBurst=1000", "--KeepAliveSeconds=60", "--AcceptUnverified=true" }, Descriptors);
        await server.WaitUntilListeningAsync();
        var flood = await Flood(server.Port, "127.0.0.2", Descriptors + 300);
        try
        {
            Assert.True(flood.Count > Descriptors, $"only {flood.Count} connections opened");
            // The client's share stays open (until the keep-alive time ends), every other connection is closed at once.
            Assert.Equal(64, await WaitUntilClosed(flood, 64, TimeSpan.FromSeconds(8)));
            using var http = Player();
            for (int i = 0; i < 20; i++)
            {
                var hash = TestServer.Hash("Ann", i.ToString(), TestServer.Salt, "2.1.1", "d");
                var post = await http.GetStringAsync(server.BaseUrl + $"adduserstats.php?game=vortexrun&name=Ann&score={i}&ver=2.1.1&device=d&hash={hash}");
                Assert.Equal("true01", post);
                Assert.Equal((200, "true011.Ann\t" + i), await Board(http, server));
            }
            Assert.False(server.HasExited, server.Output);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
        Assert.DoesNotContain("Out of memory", server.Output);
        Assert.Single(server.Output.Split('\n'), l => l.Contains("Closing new connections at once: 127.0.0.2 holds 64 connections (--ConnectionsPerAddress)"));
    }

    [Fact]
    public async Task Many_clients_past_the_connection_cap_leave_the_server_running_and_idle_connections_are_closed_soon()
    {
        await using var server = ServerProcess.Start(new[] { "--KeepAliveSeconds=2" }, Descriptors);
        await server.WaitUntilListeningAsync();
        var flood = new List<Socket>();
        try
        {
            for (int a = 2; a < 32; a++) flood.AddRange(await Flood(server.Port, "127.0.1." + a, 60)); // 1,800 in all
            Assert.True(flood.Count > Descriptors, $"only {flood.Count} connections opened");
            Assert.False(server.HasExited, server.Output);

            // Held open by the server until the keep-alive time ends, then closed: the cap frees itself.
            Assert.Equal(0, await WaitUntilClosed(flood, 0, TimeSpan.FromSeconds(20)));
            using var http = Player();
            Assert.Equal((200, "true01"), await Board(http, server));
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
        Assert.False(server.HasExited, server.Output);
        Assert.DoesNotContain("Out of memory", server.Output);
        Assert.Contains("All 512 connections (--MaxConnections) are open: new ones wait to be accepted", server.Output);
    }
}
