/*
 * Serves the HTTP side of run records, turning requests into calls on the intake, the boards and
 * the store, and their results into responses. Posting checks the query and declared length, takes
 * a place in the intake, reads the bounded body and lets RunIntake decide the answer. Fetching
 * resolves a board row to a record hash and sends the stored bytes. Refusals and verdicts go out
 * as plain text through one helper; only a fetched record is binary.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;

namespace VortexRun.Leaderboard;

/// <summary>The two scripts of runs: posting a record to be verified, and fetching a board row's record to watch or race.</summary>
internal static class RunEndpoints
{
    /// <summary>A record arrives within a few seconds even at this rate; a sender dribbling bytes loses its place sooner.</summary>
    private static readonly MinDataRate BodyRate = new(bytesPerSecond: 16 * 1024, gracePeriod: TimeSpan.FromSeconds(2));

    public static async Task Post(HttpContext ctx, RunIntake intake, ClientAddress clients)
    {
        if (ctx.Request.QueryString.Value?.Length > Protocol.MaxQueryLength)
        {
            await Answer(ctx, RunAnswer.Malformed("request too long") with { Status = 414 });
            return;
        }
        if (!Protocol.TryParseRunPost(ctx.Request.Query, out var name, out var device, out var refusal))
        {
            await Answer(ctx, new RunAnswer(refusal.Status, "false: malformed: " + refusal.Reason));
            return;
        }
        // A body sent without a Content-Length compares as false here and goes on to ReadBody,
        // which enforces the same limit while reading.
        if (ctx.Request.ContentLength > RunIntake.MaxRecordBytes)
        {
            await Answer(ctx, RunAnswer.TooLarge());
            return;
        }
        var client = clients.KeyOf(ctx);
        // Taken before the body is read, so waiting bodies count against the intake's bounds. It
        // stays outside the try because a failed TryEnter holds nothing for Leave to release.
        if (!intake.TryEnter(client))
        {
            await Answer(ctx, RunAnswer.Busy("too many records are being checked", StoreOutage.RetryAfter));
            return;
        }
        try
        {
            var file = await ReadBody(ctx);
            await Answer(ctx, file == null ? RunAnswer.TooLarge()
                : await intake.PostAsync(name, device, file, client, ctx.RequestAborted));
        }
        finally
        {
            // Runs even when reading throws or the client disconnects; a place not returned would
            // count against this client and the whole intake from then on.
            intake.Leave(client);
        }
    }

    /// <summary>The body, or null when it is longer than a record may be.</summary>
    private static async Task<byte[]?> ReadBody(HttpContext ctx)
    {
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = RunIntake.MaxRecordBytes;
        if (ctx.Features.Get<IHttpMinRequestBodyDataRateFeature>() is { } rate) rate.MinDataRate = BodyRate;
        // One byte more than declared, so 1,000 bytes get a buffer of 1,001 and the end is found
        // without growing. At the limit it is 65,537, which only an overlong body can fill.
        var buffer = new byte[(int)Math.Min(ctx.Request.ContentLength ?? RunIntake.MaxRecordBytes, RunIntake.MaxRecordBytes) + 1];
        int length = 0;
        try
        {
            int read;
            while ((read = await ctx.Request.Body.ReadAsync(buffer.AsMemory(length), ctx.RequestAborted)) > 0)
            {
                length += read;
                if (length == buffer.Length)
                {
                    if (length > RunIntake.MaxRecordBytes) return null;
                    // Growing keeps the next read's slice non-empty; a read into an empty one
                    // could return 0 and pass for the end of the body.
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, RunIntake.MaxRecordBytes + 1));
                }
            }
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return buffer.AsSpan(0, length).ToArray();
    }

    public static async Task Fetch(HttpContext ctx, BoardCache boards, IScoreStore store, StoreOutage outage)
    {
        if (!Protocol.TryParseRunFetch(ctx.Request.Query, out var period, out int row, out var refusal))
        {
            await Answer(ctx, new RunAnswer(refusal.Status, "false: " + refusal.Reason));
            return;
        }
        byte[]? record;
        try
        {
            var board = await boards.GetBoardAsync(period, ctx.RequestAborted);
            // Rows count from 1; one past the end of the board gives no hash, skips the store and
            // ends as a 404.
            var hash = row <= board.Rows.Count ? board.Rows[row - 1].RunHash : null;
            record = hash == null ? null : await store.RunRecordAsync(hash, ctx.RequestAborted);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            outage.Failed("reading a run", ex);
            await Answer(ctx, RunAnswer.Busy("scores are unavailable", StoreOutage.RetryAfter));
            return;
        }
        // Reached whenever neither read threw, so a missing run also counts as the store having
        // answered.
        outage.Succeeded();
        if (record == null)
        {
            await Answer(ctx, new RunAnswer(404, "false: no run"));
            return;
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.Headers.CacheControl = "no-cache";
        ctx.Response.ContentLength = record.Length;
        await ctx.Response.Body.WriteAsync(record, ctx.RequestAborted);
    }

    private static Task Answer(HttpContext ctx, RunAnswer answer)
    {
        ctx.Response.StatusCode = answer.Status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        // Headers must be set before the body is written, since the first write starts the
        // response.
        if (answer.RetryAfter is { } wait) LeaderboardServer.SetRetryAfter(ctx, wait);
        return ctx.Response.WriteAsync(answer.Body);
    }
}
