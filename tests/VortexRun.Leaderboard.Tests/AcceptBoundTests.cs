using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging.Abstractions;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The accept bound against a transport that always has a connection waiting: accepts hold at the cap.</summary>
public class AcceptBoundTests
{
    /// <summary>A transport with an endless queue of waiting connections; counts those it handed out.</summary>
    private sealed class Backlog : IConnectionListenerFactory, IConnectionListener
    {
        public int Accepted;
        public bool Unbound;
        public EndPoint EndPoint { get; } = new IPEndPoint(IPAddress.Loopback, 1);

        public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) => new(this);

        public ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            if (Unbound) return new((ConnectionContext?)null);
            Interlocked.Increment(ref Accepted);
            return new(new DefaultConnectionContext());
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            Unbound = true;
            return default;
        }

        public ValueTask DisposeAsync() => default;
    }

    private static async Task<(Backlog Transport, AcceptBound Bound, IConnectionListener Listener)> Bind(int max)
    {
        var transport = new Backlog();
        var bound = new AcceptBound(transport, max, NullLogger.Instance);
        return (transport, bound, await bound.BindAsync(transport.EndPoint));
    }

    /// <summary>Gives a pending accept the chance to (wrongly) complete: it would do so at once, the transport never waits.</summary>
    private static async Task<bool> Settles(ValueTask<ConnectionContext?> accept)
    {
        var task = accept.AsTask();
        await Task.WhenAny(task, Task.Delay(200));
        return task.IsCompleted;
    }

    [Fact]
    public async Task Accepts_wait_at_the_cap_and_resume_when_a_connection_is_closed()
    {
        var (transport, bound, listener) = await Bind(2);
        var first = await listener.AcceptAsync();
        var second = await listener.AcceptAsync();
        var third = listener.AcceptAsync().AsTask();
        Assert.False(await Settles(new ValueTask<ConnectionContext?>(third)));
        Assert.Equal((2, 2), (transport.Accepted, bound.Open)); // the third is not taken from the transport at all

        await first!.DisposeAsync();
        await first.DisposeAsync(); // a second dispose gives back no second slot
        Assert.NotNull(await third.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal((3, 2), (transport.Accepted, bound.Open));
        Assert.False(await Settles(listener.AcceptAsync()));

        await second!.DisposeAsync();
        await (await third)!.DisposeAsync();
        Assert.Equal(1, bound.Open); // the fourth accept, resumed by the first of these
    }

    [Fact]
    public async Task Unbinding_ends_a_waiting_accept_and_a_closed_transport_keeps_no_slot()
    {
        var (transport, bound, listener) = await Bind(1);
        var held = await listener.AcceptAsync();
        var waiting = listener.AcceptAsync().AsTask();
        await listener.UnbindAsync();
        Assert.Null(await waiting.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, transport.Accepted);

        await held!.DisposeAsync();
        Assert.Null(await listener.AcceptAsync()); // the transport itself says it is unbound
        Assert.Equal(0, bound.Open);
    }
}
