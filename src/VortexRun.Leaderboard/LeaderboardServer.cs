using System.Data.Common;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;
using Npgsql;

namespace VortexRun.Leaderboard;

/// <summary>The web host: the two scripts and the board page under the base path, the store, the cache and the limits.</summary>
public static class LeaderboardServer
{
    private static readonly byte[] SuccessBody = Encoding.ASCII.GetBytes(Protocol.Success);

    /// <summary>Builds a server; the store is created and its schema made by <see cref="StartAsync"/>.</summary>
    public static WebApplication Build(LeaderboardOptions options, TimeProvider? clock = null, IScoreStore? store = null,
        ILoggerProvider? alsoLogTo = null, IRunReplayer? replayer = null)
    {
        options.Validate();
        var clients = new ClientAddress(options.TrustedProxies);
        int maxConnections = options.ConnectionLimit(ConnectionGuard.DescriptorLimit());
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestBodySize = 1024;
            // Idle connections each hold a descriptor: without a cap and a short keep-alive, a flood of
            // them runs the process out of files, and the runtime then dies out of memory.
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            var guard = new ConnectionGuard(clients, options.ConnectionsPerAddress,
                k.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Leaderboard"));
            k.ConfigureEndpointDefaults(listen => listen.Use(guard.Wrap));
        });
        BoundAccepts(builder.Services, maxConnections);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        if (alsoLogTo != null) builder.Logging.AddProvider(alsoLogTo);
        // A start that fails (a port in use) is told in one line by RunAsync; the host's own report is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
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
        builder.Services.AddSingleton(_ => new BoardCache(store, clock, options.CacheSeconds, options.AcceptUnverified));
        builder.Services.AddSingleton(s => new BoardPage(s.GetRequiredService<BoardCache>()));
        builder.Services.AddSingleton(clients);
        builder.Services.AddSingleton(s => new StoreOutage(s.GetRequiredService<ILoggerFactory>().CreateLogger("Leaderboard"), clock));
        replayer ??= new SimulationReplayer();
        builder.Services.AddSingleton(s => new VerificationQueue(replayer, s.GetRequiredService<ILoggerFactory>().CreateLogger("Leaderboard"),
            VerificationQueue.DefaultWorkers, RunIntake.MaxInIntake));
        // Records have budgets of their own: a valid score post URL sent again and again (plain HTTP, no
        // nonce) spends the score posts' budget of its address, and must not lock out the runs posted from there.
        builder.Services.AddSingleton(s => new RunIntake(store, s.GetRequiredService<BoardCache>(), replayer,
            s.GetRequiredService<VerificationQueue>(), Limits(options, clock), clock, s.GetRequiredService<StoreOutage>(),
            s.GetRequiredService<ILoggerFactory>().CreateLogger("Leaderboard")));
        builder.Services.AddSingleton(Limits(options, clock));

        var app = builder.Build();
        var paths = new[]
        {
            options.BasePath, options.BasePath + Protocol.ScoresScript, options.BasePath + Protocol.PostScript,
            options.BasePath + Protocol.RunScript, options.BasePath + Protocol.FetchRunScript,
        };
        var allowed = new[] { "GET, HEAD", "GET, HEAD", "GET", "POST", "GET, HEAD" };
        // HEAD is a GET without the body (Kestrel leaves the body out). Not on the post script: it
        // records a score, and a HEAD must change nothing.
        var readable = new[] { HttpMethods.Get, HttpMethods.Head };
        app.MapMethods(paths[0], readable, Page);
        app.MapMethods(paths[1], readable, Scores);
        app.MapGet(paths[2], Post);
        app.MapPost(paths[3], RunEndpoints.Post);
        app.MapMethods(paths[4], readable, RunEndpoints.Fetch);
        app.MapFallback("{*path}", (HttpContext ctx) =>
        {
            var path = (ctx.Request.Path.Value ?? "").TrimEnd('/');
            int known = Array.FindIndex(paths, p => p.TrimEnd('/').Equals(path, StringComparison.OrdinalIgnoreCase));
            if (known < 0) return Write(ctx, 404, "no such script");
            ctx.Response.Headers.Allow = allowed[known];
            return Write(ctx, 405, "only " + ctx.Response.Headers.Allow + " is served here");
        });
        return app;
    }

    private static PostLimits Limits(LeaderboardOptions options, TimeProvider clock) => new(
        new PostBudget(options.PostsPerMinute, options.PostBurst, clock),
        new PostBudget(options.PostsPerMinute, options.PostBurst, clock));

    /// <summary>Puts <see cref="AcceptBound"/> in front of Kestrel's sockets transport, so no more than <paramref name="max"/> connections are ever accepted at once.</summary>
    private static void BoundAccepts(IServiceCollection services, int max)
    {
        int sockets = -1;
        for (int i = 0; i < services.Count; i++)
            if (services[i].ServiceType == typeof(IConnectionListenerFactory) && services[i].ImplementationType == typeof(SocketTransportFactory))
                sockets = i;
        if (sockets < 0) throw new InvalidOperationException("Kestrel's sockets transport is not registered, so accepts cannot be bounded.");
        services[sockets] = ServiceDescriptor.Singleton<IConnectionListenerFactory>(s => new AcceptBound(
            new SocketTransportFactory(s.GetRequiredService<IOptions<SocketTransportOptions>>(), s.GetRequiredService<ILoggerFactory>()),
            max, s.GetRequiredService<ILoggerFactory>().CreateLogger("Leaderboard")));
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
        try
        {
            var b = new NpgsqlConnectionStringBuilder(options.Postgres);
            return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidCastException)
        {
            return "PostgreSQL, malformed connection string";
        }
    }

    private static async Task Scores(HttpContext ctx, BoardCache cache, StoreOutage outage)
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
        await ServeBoard(ctx, cache.GetAsync(period, ctx.RequestAborted), "text/plain; charset=utf-8", outage);
    }

    private static Task Page(HttpContext ctx, BoardPage page, StoreOutage outage)
    {
        // Names are data: even if one slipped through as markup, it could neither run nor load anything.
        ctx.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        ctx.Response.Headers.XContentTypeOptions = "nosniff";
        ctx.Response.Headers["Referrer-Policy"] = "no-referrer";
        return ServeBoard(ctx, page.GetAsync(ctx.RequestAborted), "text/html; charset=utf-8", outage);
    }

    /// <summary>A board body, or 503 when the store cannot be read. Not cached by clients: it changes with every post.</summary>
    private static async Task ServeBoard(HttpContext ctx, ValueTask<byte[]> reading, string contentType, StoreOutage outage)
    {
        byte[] body;
        try
        {
            body = await reading;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            outage.Failed("reading a board", ex);
            SetRetryAfter(ctx, StoreOutage.RetryAfter);
            await Write(ctx, 503, "scores are unavailable");
            return;
        }
        outage.Succeeded();
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = contentType;
        ctx.Response.Headers.CacheControl = "no-cache";
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted);
    }

    private static async Task Post(HttpContext ctx, LeaderboardOptions options, IScoreStore store, BoardCache cache,
        TimeProvider clock, ILoggerFactory logs, ClientAddress clients, PostLimits limits, StoreOutage outage)
    {
        var log = logs.CreateLogger("Leaderboard");
        var client = clients.KeyOf(ctx);
        var refusal = new Refusal(414, "request too long");
        ScorePost? post = null;
        bool valid = !(ctx.Request.QueryString.Value?.Length > Protocol.MaxQueryLength)
                     && Protocol.TryParsePost(ctx.Request.Query, options.PostSalt, out post, out refusal);
        // Refused posts spend a budget of their own: a broken or hostile sender behind a shared
        // address (a NAT) must not use up the posts of the genuine players behind it.
        if (!(valid ? limits.Accepted : limits.Refused).TryTake(client, out var retryAfter))
        {
            SetRetryAfter(ctx, retryAfter);
            await Write(ctx, 429, "too many posts, try again later");
            return;
        }
        if (!valid)
        {
            log.LogInformation("Refused a post from {Client}: {Reason}", client, refusal.Reason);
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
            // The sender did nothing wrong: the post it will send again must not cost it a second token.
            limits.Accepted.GiveBack(client);
            outage.Failed("recording a score", ex);
            SetRetryAfter(ctx, ex.RetryAfter);
            await Write(ctx, 503, "busy, try again later");
            return;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            limits.Accepted.GiveBack(client);
            outage.Failed("recording a score", ex);
            SetRetryAfter(ctx, StoreOutage.RetryAfter);
            await Write(ctx, 503, "scores are unavailable");
            return;
        }
        outage.Succeeded();
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.ContentLength = SuccessBody.Length;
        await ctx.Response.Body.WriteAsync(SuccessBody, ctx.RequestAborted);
    }

    /// <summary>Whole seconds, at least one: "Retry-After: 0" would invite the same refusal at once.</summary>
    internal static void SetRetryAfter(HttpContext ctx, TimeSpan wait) =>
        ctx.Response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A refusal: never begins with the success marker.</summary>
    private static Task Write(HttpContext ctx, int status, string reason)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync("false: " + reason);
    }

    public static async Task<int> RunAsync(string[] args)
    {
        if (ServerArguments.AsksForHelp(args))
        {
            Console.WriteLine(ServerHelp.Text);
            return 0;
        }
        if (ServerArguments.Problem(args) is { } problem)
        {
            Console.Error.WriteLine("leaderboard: " + problem);
            Console.Error.WriteLine(ServerArguments.Usage);
            return 2;
        }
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
        WebApplication built;
        try
        {
            built = Build(options);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("leaderboard: " + ex.Message);
            return 2;
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException)
        {
            // Npgsql's message may quote a piece of the connection string, and so of its password.
            Console.Error.WriteLine($"leaderboard: cannot start (scores in {DescribeStore(options)}): " +
                                    "the --Postgres value is not a connection string of Key=Value pairs separated by semicolons");
            return 1;
        }
        await using var app = built;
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
        if (options.UsesBuiltInSalt)
            app.Logger.LogWarning("Score posts of older games are checked with the post salt built into those games, so anyone who has one can post any unverified score. " +
                                  "Give this server a salt of your own in a file readable only by it (--PostSaltFile=PATH) and give older games the same salt.");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
