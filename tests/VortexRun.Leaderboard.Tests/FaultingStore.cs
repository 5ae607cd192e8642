namespace VortexRun.Leaderboard.Tests;

/// <summary>A real store whose writes or reads fail with a given error while one is set, as a full disk, a long lock or a stopped database does.</summary>
public sealed class FaultingStore(IScoreStore inner) : IScoreStore
{
    public volatile Func<Exception>? WriteFault;
    public volatile Func<Exception>? ReadFault;

    private Task<T> Write<T>(Func<Task<T>> call) => WriteFault is { } fault ? Task.FromException<T>(fault()) : call();
    private Task<T> Read<T>(Func<Task<T>> call) => ReadFault is { } fault ? Task.FromException<T>(fault()) : call();

    public Task InitializeAsync(CancellationToken ct) => inner.InitializeAsync(ct);
    public Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct) => Write(() => inner.SubmitAsync(post, atUnixMs, ct));
    public Task<RunStored> SubmitRunAsync(VerifiedRun run, long atUnixMs, CancellationToken ct) => Write(() => inner.SubmitRunAsync(run, atUnixMs, ct));
    public Task<List<BoardRow>> TopAsync(Period period, long periodStartUnixMs, int limit, bool verified, CancellationToken ct) =>
        Read(() => inner.TopAsync(period, periodStartUnixMs, limit, verified, ct));
    public Task<(string Name, string Device)?> RunOwnerAsync(string hash, CancellationToken ct) => Read(() => inner.RunOwnerAsync(hash, ct));
    public Task<byte[]?> RunRecordAsync(string hash, CancellationToken ct) => Read(() => inner.RunRecordAsync(hash, ct));
    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
