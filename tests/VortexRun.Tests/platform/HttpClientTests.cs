/*
 * Exercises DesktopHttpClient over real loopback sockets: what goes out on the wire, how an answer
 * is decoded, and which error text each kind of failure ends in. Most tests start a CannedServer,
 * which takes a single connection and replies with prepared bytes, then start a request and poll
 * it through Wait until isDone. Tests of the outgoing side also await the server's request task,
 * which completes only after the reply has been written. The silent and refused cases use a bare
 * TcpListener, and addresses rejected up front need no server.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class HttpClientTests
{
    /// <summary>Answers one connection on loopback with fixed bytes and keeps what was asked.</summary>
    private sealed class CannedServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so Url is only meaningful once the constructor
        /// has called Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        public readonly Task<string> request;
        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

        public CannedServer(byte[] response)
        {
            // Listening begins before the constructor returns, so a client may connect at once;
            // the connection queues until the task accepts it.
            _listener.Start();
            request = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var seen = new StringBuilder();
                var buf = new byte[4096];
                // Latin-1 keeps a body's bytes one character each; the body is read up to its length.
                while (!seen.ToString().Contains("\r\n\r\n") || seen.Length < HeadEnd(seen.ToString()) + ContentLength(seen.ToString()))
                {
                    int n = await stream.ReadAsync(buf);
                    // The client closed early; what has arrived so far is still answered and
                    // returned.
                    if (n == 0) break;
                    // A read may end anywhere, even inside the blank line, so the loop searches
                    // the whole text again after each one.
                    seen.Append(Encoding.Latin1.GetString(buf, 0, n));
                }
                await stream.WriteAsync(response);
                // Ends the reply with an end of stream, as its Connection: close header announces,
                // before the client is disposed.
                client.Client.Shutdown(SocketShutdown.Send);
                return seen.ToString();
            });
        }

        /// <summary>
        /// Content-Length counts the body's bytes, which are appended unencoded. An empty
        /// contentType leaves that header out altogether.
        /// </summary>
        public static CannedServer Reply(string status, string contentType, byte[] body) =>
            new(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n" + (contentType.Length > 0 ? $"Content-Type: {contentType}\r\n" : "") +
                                        $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n").Concat(body).ToArray());

        public void Dispose() => _listener.Stop();

        /// <summary>
        /// Index just past the blank line. Without one, IndexOf gives -1 and this returns 3, so the
        /// read loop checks for the blank line first.
        /// </summary>
        private static int HeadEnd(string seen) => seen.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;

        /// <summary>
        /// Searches the head only, so a body line cannot pass for the header. "Content-Length:" is
        /// 15 characters, so "Content-Length: 7" gives 7; a GET without the header gives 0 and
        /// reading stops at the blank line.
        /// </summary>
        private static int ContentLength(string seen)
        {
            foreach (var line in seen[..HeadEnd(seen)].Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) return int.Parse(line[15..].Trim());
            return 0;
        }
    }

    /// <summary>
    /// The 20 second limit turns a request that hangs into a failed test instead of a stuck run.
    /// </summary>
    private static IHttpRequest Wait(IHttpRequest r)
    {
        var clock = Stopwatch.StartNew();
        while (!r.isDone && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(2);
        Assert.True(r.isDone, "request never finished");
        return r;
    }

    [Fact]
    public async Task A_post_sends_its_bytes_and_keeps_an_error_answer_with_its_status_and_body()
    {
        // A zero, 0xff, a CR LF pair and 0x80 would not all survive handling as text; the seven
        // bytes give the Content-Length: 7 expected below.
        byte[] record = { 0x56, 0x52, 0x00, 0xff, 0x0d, 0x0a, 0x80 };
        using var server = CannedServer.Reply("422 Unprocessable Entity", "text/plain", "false: tampered: footer"u8.ToArray());
        using var http = new DesktopHttpClient();
        byte[] sent = (byte[])record.Clone();
        var pending = http.Post(server.Url + "/addrun.php?game=vortexrun&name=Ann&device=0f", sent, "application/octet-stream");
        sent[0] = 0; // the caller's buffer is its own again once Post returns
        var r = Wait(pending);
        Assert.Equal(422, r.status);
        Assert.Equal("HTTP 422 Unprocessable Entity", r.error);
        Assert.Equal("false: tampered: footer", r.text);
        Assert.Equal("false: tampered: footer"u8.ToArray(), r.bytes.ToArray());
        string seen = await server.request;
        Assert.StartsWith("POST /addrun.php?game=vortexrun&name=Ann&device=0f HTTP/1.1\r\n", seen);
        Assert.Contains("Content-Type: application/octet-stream\r\n", seen);
        Assert.Contains("Content-Length: 7\r\n", seen);
        // Latin-1 maps each byte to the character of the same number, so this compares bytes. The
        // body must start with 0x56, not the 0 put into the buffer after Post.
        Assert.EndsWith("\r\n\r\n" + Encoding.Latin1.GetString(record), seen);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/addrun.php", "application/octet-stream", "Malformed address")]
    [InlineData("http://127.0.0.1/addrun.php", "not a type", "Malformed content type")]
    public void A_post_that_cannot_be_sent_fails_at_once(string url, string contentType, string error)
    {
        using var http = new DesktopHttpClient();
        var r = http.Post(url, new byte[] { 1 }, contentType);
        // Checked without Wait: the request must already be finished when Post returns. Nothing
        // was answered, so status stays 0.
        Assert.True(r.isDone);
        Assert.Equal(error, r.error);
        Assert.Equal(0, r.status);
    }

    /// <summary>
    /// A known charset decides: 0xfc alone is ü in iso-8859-1, while UTF-8 needs 0xc3 0xbc. With no
    /// charset, no header or an unknown name the body reads as UTF-8, and a leading byte order mark
    /// (ef bb bf) must not reach the text. The Big5 case also has its name in quotes.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=utf-8", new byte[] { 0x74, 0xc3, 0xbc }, "tü")]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { 0x74, 0xfc }, "tü")]
    [InlineData("text/plain", new byte[] { 0x74, 0xc3, 0xbc }, "tü")]
    [InlineData("", new byte[] { 0xef, 0xbb, 0xbf, 0x74, 0xc3, 0xbc }, "tü")]
    [InlineData("text/plain; charset=no-such-set", new byte[] { 0x74, 0xc3, 0xbc }, "tü")]
    [InlineData("text/plain; charset=windows-1252", new byte[] { 0x80, 0xfc }, "€ü")]
    [InlineData("text/plain; charset=GBK", new byte[] { 0xc4, 0xe3, 0xba, 0xc3 }, "你好")]
    [InlineData("text/plain; charset=\"Big5\"", new byte[] { 0xa7, 0x41, 0xa6, 0x6e }, "你好")]
    [InlineData("text/plain; charset=Shift_JIS", new byte[] { 0x93, 0xfa, 0x96, 0x7b }, "日本")]
    public void Body_is_read_in_the_declared_character_set(string contentType, byte[] body, string expected)
    {
        using var server = CannedServer.Reply("200 OK", contentType, body);
        using var http = new DesktopHttpClient();
        var r = Wait(http.Get(server.Url + "/showuserstats.php?game=vortexrun&show=gametoday"));
        Assert.Null(r.error);
        Assert.Equal(expected, r.text);
    }

    [Fact]
    public async Task The_query_goes_out_as_built_with_no_headers_of_our_own()
    {
        using var server = CannedServer.Reply("200 OK", "text/plain", "true01"u8.ToArray());
        using var http = new DesktopHttpClient();
        // Upper-case %26, lower-case %c3%bc and a plus sign together reveal any re-escaping of the
        // query.
        Wait(http.Get(server.Url + "/adduserstats.php?game=vortexrun&name=R%26D+M%c3%bcller&score=1"));
        var lines = (await server.request).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("GET /adduserstats.php?game=vortexrun&name=R%26D+M%c3%bcller&score=1 HTTP/1.1", lines[0]);
        // After the request line only Host may remain; a default User-Agent or Accept header would
        // fail here.
        Assert.Equal(new[] { "Host" }, lines.Skip(1).Select(l => l[..l.IndexOf(':')]).ToArray());
    }

    [Fact]
    public void An_error_status_is_a_request_error_that_keeps_the_body()
    {
        using var server = CannedServer.Reply("403 Forbidden", "text/plain", "false: wrong hash"u8.ToArray());
        using var http = new DesktopHttpClient();
        var r = Wait(http.Get(server.Url + "/adduserstats.php"));
        Assert.Equal("HTTP 403 Forbidden", r.error);
        Assert.Equal("false: wrong hash", r.text);
    }

    [Fact]
    public void An_oversized_body_ends_with_an_error()
    {
        using var server = CannedServer.Reply("200 OK", "text/plain", new byte[5000]);
        // The body's 5000 bytes exceed this limit; the text must then be empty, not the first 4096
        // bytes.
        using var http = new DesktopHttpClient { maxResponseBytes = 4096 };
        var r = Wait(http.Get(server.Url + "/x"));
        Assert.Equal("Response too large", r.error);
        Assert.Equal("", r.text);
    }

    [Theory]
    [InlineData(false, "Request timed out after 0.5 s")]
    [InlineData(true, "Request abandoned")] // given up long before the time-out
    public void A_server_that_never_answers_ends_in_a_timeout_error_or_when_given_up(bool abort, string error)
    {
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // the kernel completes the connection; nobody ever reads or answers
        try
        {
            // The abort case gets 60 seconds, beyond Wait's 20, so only Abort can finish it in
            // time.
            using var http = new DesktopHttpClient { timeout = TimeSpan.FromMilliseconds(abort ? 60_000 : 500) };
            var r = http.Get("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/x");
            Assert.False(r.isDone);
            Assert.Null(r.error);
            if (abort) r.Abort();
            Assert.Equal(error, Wait(r).error);
        }
        finally
        {
            silent.Stop();
        }
    }

    /// <summary>
    /// The first does not parse as an absolute address; the other two do, but their schemes are not
    /// web ones.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    public void Only_web_addresses_are_fetched(string url)
    {
        using var http = new DesktopHttpClient();
        var r = http.Get(url);
        Assert.True(r.isDone);
        Assert.Equal("Malformed address", r.error);
    }

    [Fact]
    public void A_refused_connection_is_a_request_error()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        // Stopping frees the port just assigned, so nothing listens there when the client
        // connects.
        l.Stop();
        using var http = new DesktopHttpClient();
        var r = Wait(http.Get("http://127.0.0.1:" + port + "/x"));
        // The wording of a refusal depends on the system, so only its presence is checked.
        Assert.False(string.IsNullOrEmpty(r.error));
        Assert.Equal("", r.text);
    }
}
