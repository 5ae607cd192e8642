using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace VortexRun.Leaderboard;

/// <summary>
/// Bounds what the process accepts, not only what it keeps: a listener bound through this factory takes
/// a new connection only while fewer than the cap are open, counted from accept until the transport has
/// closed it. Past the cap, connection attempts wait in the kernel's listen backlog, which costs this
/// process no file. Closing connections past a cap once accepted is not enough: under heavy CPU load the
/// accept loop outpaces the thread pool that hands connections on, and 1,800 idle sockets against a
/// 1,024-file process ran it out of files ("Out of memory.") in 1 of 8 runs.
/// </summary>
public sealed class AcceptBound : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly IConnectionListenerFactory _transport;
    private readonly SemaphoreSlim _slots;
    private readonly int _max;
    private readonly ILogger _log;
    private readonly OncePerMinute _warning = new();

    public AcceptBound(IConnectionListenerFactory transport, int max, ILogger log)
    {
        _transport = transport;
        _max = max;
        _slots = new SemaphoreSlim(max, max); // shared by every listener: the cap is for the process
        _log = log;
    }

    /// <summary>Connections accepted and not yet closed.</summary>
    public int Open => _max - _slots.CurrentCount;

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(this, await _transport.BindAsync(endpoint, cancellationToken));

    public bool CanBind(EndPoint endpoint) => _transport is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);

    private sealed class Listener(AcceptBound bound, IConnectionListener inner) : IConnectionListener
    {
        private readonly CancellationTokenSource _unbound = new();

        public EndPoint EndPoint => inner.EndPoint;

        /// <summary>Waits for a free slot, then accepts; null once the listener is unbound, as the transport's own does.</summary>
        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            if (!bound._slots.Wait(0))
            {
                if (bound._warning.TryTake())
                    bound._log.LogWarning("All {Max} connections (--MaxConnections) are open: new ones wait to be accepted (logged once a minute at most)", bound._max);
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
                try
                {
                    await bound._slots.WaitAsync(wait.Token);
                }
                catch (OperationCanceledException) when (_unbound.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
                {
                    return null;
                }
            }
            ConnectionContext? accepted;
            try
            {
                accepted = await inner.AcceptAsync(cancellationToken);
            }
            catch
            {
                bound._slots.Release();
                throw;
            }
            if (accepted == null)
            {
                bound._slots.Release();
                return null;
            }
            return new Counted(accepted, bound._slots);
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            _unbound.Cancel();
            return inner.UnbindAsync(cancellationToken);
        }

        public async ValueTask DisposeAsync()
        {
            _unbound.Cancel(); // not disposed: it holds no timer, and a late accept may still read its token
            await inner.DisposeAsync();
        }
    }

    /// <summary>An accepted connection that gives its slot back once the transport has closed it, once only.</summary>
    private sealed class Counted(ConnectionContext inner, SemaphoreSlim slots) : ConnectionContext
    {
        private int _disposed;

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
        public override System.IO.Pipelines.IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }
        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }
        public override void Abort() => inner.Abort();
        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
            try
            {
                await inner.DisposeAsync();
            }
            finally
            {
                slots.Release();
            }
        }
    }
}
