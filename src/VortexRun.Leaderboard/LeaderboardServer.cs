using System.Data.Common;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace VortexRun.Leaderboard;

/// <summary>The web host: the two scripts under the base path, the store, the cache and the post limiter.</summary>
public static class LeaderboardServer
{
    private const string PostPolicy = "posts";
    private static readonly byte[] SuccessBody = Encoding.ASCII.GetBytes(Protocol.Success);

    /// <summary>Builds a server; the store is created and its schema made by <see cref="StartAsync"/>.</summary>
    public static WebApplication Build(LeaderboardOptions options, TimeProvider? clock = null, IScoreStore? store = null)
    {
        options.Validate();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestBodySize = 1024;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        if (!options.LogRequests)
        {
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Information);
        }

        clock ??= TimeProvider.System;
        store ??= CreateStore(options, clock);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton<IScoreStore>(_ => store); // made by a factory, so the host disposes it
        builder.Services.AddSingleton(_ => new BoardCache(store, clock, options.CacheSeconds));
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (ctx, ct) => new ValueTask(Write(ctx.HttpContext, 429, "too many posts, try again later"));
            o.AddPolicy(PostPolicy, http => RateLimitPartition.GetTokenBucketLimiter(ClientKey(http), _ => PostBucket(options)));
        });

        var app = builder.Build();
        app.UseRateLimiter();
        app.MapGet(options.BasePath + Protocol.ScoresScript, Scores);
        app.MapGet(options.BasePath + Protocol.PostScript, Post).RequireRateLimiting(PostPolicy);
        app.MapFallback("{*path}", (HttpContext ctx) => Write(ctx, 404, "no such script"));
        return app;
    }

    /// <summary>Makes the schema, then starts listening. Returns the first address actually bound.</summary>
    public static async Task<string> StartAsync(WebApplication app, CancellationToken ct = default)
    {
        var store = app.Services.GetRequiredService<IScoreStore>();
        await store.InitializeAsync(ct);
        await app.StartAsync(ct);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return addresses.First();
    }

    public static IScoreStore CreateStore(LeaderboardOptions options, TimeProvider? clock = null) =>
        string.IsNullOrWhiteSpace(options.Postgres)
            ? new SqliteScoreStore(Path.Combine(options.DataDir, "leaderboard.db"), clock)
            : new PostgresScoreStore(options.Postgres, clock);

    /// <summary>Where the scores live, for the start-up line: no password, no salt.</summary>
    public static string DescribeStore(LeaderboardOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.Postgres))
            return "SQLite " + Path.GetFullPath(Path.Combine(options.DataDir, "leaderboard.db"));
        var b = new NpgsqlConnectionStringBuilder(options.Postgres);
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
    }

    private static async Task Scores(HttpContext ctx, BoardCache cache, ILoggerFactory logs)
    {
        if (ctx.Request.QueryString.Value?.Length > Protocol.MaxQueryLength)
        {
            await Write(ctx, 414, "request too long");
            return;
        }
        if (!Protocol.TryParseShow(ctx.Request.Query, out var period, out var refusal))
        {
            await Write(ctx, refusal.Status, refusal.Reason);
            return;
        }
        byte[] body;
        try
        {
            body = await cache.GetAsync(period, ctx.RequestAborted);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            logs.CreateLogger("Leaderboard").LogError("Reading the board failed: {Error}", ex.Message);
            await Write(ctx, 503, "scores are unavailable");
            return;
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-cache";
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted);
    }

    private static async Task Post(HttpContext ctx, LeaderboardOptions options, IScoreStore store, BoardCache cache,
        TimeProvider clock, ILoggerFactory logs)
    {
        var log = logs.CreateLogger("Leaderboard");
        if (ctx.Request.QueryString.Value?.Length > Protocol.MaxQueryLength)
        {
            await Write(ctx, 414, "request too long");
            return;
        }
        if (!Protocol.TryParsePost(ctx.Request.Query, options.PostSalt, out var post, out var refusal))
        {
            log.LogInformation("Refused a post from {Client}: {Reason}", ClientKey(ctx), refusal.Reason);
            await Write(ctx, refusal.Status, refusal.Reason);
            return;
        }
        try
        {
            if (await store.SubmitAsync(post!, clock.GetUtcNow().ToUnixTimeMilliseconds(), ctx.RequestAborted))
                cache.Invalidate();
        }
        catch (StoreBusyException ex)
        {
            log.LogInformation("A post waited too long: {Reason}", ex.Message);
            ctx.Response.Headers.RetryAfter = Math.Ceiling(ex.RetryAfter.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Write(ctx, 503, "busy, try again later");
            return;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            log.LogError("Recording a score failed: {Error}", ex.Message);
            await Write(ctx, 503, "scores are unavailable");
            return;
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.ContentLength = SuccessBody.Length;
        await ctx.Response.Body.WriteAsync(SuccessBody, ctx.RequestAborted);
    }

    /// <summary>A refusal: never begins with the success marker.</summary>
    private static Task Write(HttpContext ctx, int status, string reason)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync("false: " + reason);
    }

    private static string ClientKey(HttpContext http)
    {
        var ip = http.Connection.RemoteIpAddress;
        if (ip == null) return "unknown";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        return ip.ToString();
    }

    private static TokenBucketRateLimiterOptions PostBucket(LeaderboardOptions o)
    {
        // A token per 60/n seconds below one a second; above that, whole tokens each second.
        bool slow = o.PostsPerMinute < 60;
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = o.PostBurst,
            TokensPerPeriod = slow ? 1 : o.PostsPerMinute / 60,
            ReplenishmentPeriod = slow ? TimeSpan.FromSeconds(60.0 / o.PostsPerMinute) : TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    public static async Task<int> RunAsync(string[] args)
    {
        var config = new ConfigurationBuilder().AddCommandLine(args).Build();
        LeaderboardOptions options;
        try
        {
            options = LeaderboardOptions.From(config);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("leaderboard: " + ex.Message);
            return 2;
        }
        await using var app = Build(options);
        string address;
        try
        {
            address = await StartAsync(app);
        }
        catch (Exception ex) when (ex is IOException or DbException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"leaderboard: cannot start (scores in {DescribeStore(options)}): {ex.Message}");
            return 1;
        }
        app.Logger.LogInformation("Leaderboard on {Address}{Base}, scores in {Store}", address, options.BasePath, DescribeStore(options));
        await app.WaitForShutdownAsync();
        return 0;
    }
}
