using System.Net;
using System.Text;

namespace VortexRun.Platform;

/// <summary>
/// GET and POST requests on System.Net.Http, run in the background; the game polls <see cref="IHttpRequest.isDone"/>
/// once per frame. A request that takes longer than <see cref="timeout"/> ends with an error, so a
/// server that never answers cannot leave the game waiting for ever. Bodies are capped in size.
/// </summary>
public sealed class DesktopHttpClient : IHttpClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Whole-request limit: connecting, sending, and reading the body.</summary>
    public TimeSpan timeout = DefaultTimeout;

    /// <summary>Larger bodies end the request with an error (a full board is a few kilobytes).</summary>
    public int maxResponseBytes = 1 << 20;

    private readonly HttpClient _client;

    // .NET itself knows only the Unicode sets, ASCII and Latin-1; a reply in windows-1252, GBK, Big5
    // or Shift_JIS would otherwise be read as UTF-8 and show replacement marks.
    static DesktopHttpClient() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public DesktopHttpClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public IHttpRequest Get(string url) => Start(HttpMethod.Get, url, null, null);

    public IHttpRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The caller may reuse its buffer once this returns; the request sends what it held now.
        return Start(HttpMethod.Post, url, (byte[])body.Clone(), contentType);
    }

    private IHttpRequest Start(HttpMethod method, string url, byte[]? body, string? contentType)
    {
        // Sent exactly as built: no re-escaping, and "%c3" keeps its lowercase digits.
        var exact = new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true };
        if (!Uri.TryCreate(url, exact, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpRequests.Failed("Malformed address");
        if (body != null && !System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out _))
            return HttpRequests.Failed("Malformed content type");
        var request = new BackgroundRequest();
        _ = Task.Run(() => request.RunAsync(_client, method, uri, body, contentType, timeout, maxResponseBytes));
        return request;
    }

    public string EscapeUrl(string text) => QueryEscape.Escape(text);

    public void Dispose() => _client.Dispose();

    private sealed class BackgroundRequest : IHttpRequest
    {
        private volatile bool _done;
        private string? _error;
        private string _text = "";
        private int _status;
        private byte[] _bytes = Array.Empty<byte>();
        private readonly CancellationTokenSource _abort = new();

        public bool isDone => _done;
        public string? error => _done ? _error : null;
        public string text => _done ? _text : "";
        public int status => _done ? _status : 0;
        public ReadOnlyMemory<byte> bytes => _done ? _bytes : ReadOnlyMemory<byte>.Empty;

        public void Abort()
        {
            if (!_done) _abort.Cancel();
        }

        public async Task RunAsync(HttpClient client, HttpMethod method, Uri uri, byte[]? content, string? contentType,
            TimeSpan limit, int maxBytes)
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
            cts.CancelAfter(limit);
            try
            {
                using var message = new HttpRequestMessage(method, uri);
                if (content != null)
                {
                    message.Content = new ByteArrayContent(content);
                    message.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType!);
                }
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token);
                _status = (int)response.StatusCode;
                if (response.Content.Headers.ContentLength > maxBytes)
                {
                    Finish("Response too large", "");
                    return;
                }
                var body = await ReadBounded(response.Content, maxBytes, cts.Token);
                if (body == null)
                {
                    Finish("Response too large", "");
                    return;
                }
                _bytes = body;
                string text = Decode(body, response.Content.Headers.ContentType?.CharSet);
                string? error = response.IsSuccessStatusCode
                    ? null
                    : "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase;
                Finish(error, text);
            }
            catch (OperationCanceledException) when (_abort.IsCancellationRequested)
            {
                Finish("Request abandoned", "");
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                Finish("Request timed out after " + limit.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s", "");
            }
            catch (Exception ex)
            {
                Finish(string.IsNullOrEmpty(ex.Message) ? ex.GetType().Name : ex.Message, "");
            }
        }

        private void Finish(string? error, string text)
        {
            _error = error;
            _text = text;
            _done = true; // last: a reader that sees done also sees the fields
        }

        private static async Task<byte[]?> ReadBounded(HttpContent content, int maxBytes, CancellationToken ct)
        {
            await using var stream = await content.ReadAsStreamAsync(ct);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, ct);
                if (n == 0) return buffer.ToArray();
                if (buffer.Length + n > maxBytes) return null;
                buffer.Write(chunk, 0, n);
            }
        }

        /// <summary>In the declared character set, UTF-8 when none or an unknown one is declared.</summary>
        private static string Decode(byte[] body, string? charset)
        {
            Encoding encoding = Encoding.UTF8;
            if (!string.IsNullOrWhiteSpace(charset))
            {
                try { encoding = Encoding.GetEncoding(charset.Trim().Trim('"')); }
                catch (ArgumentException) { encoding = Encoding.UTF8; }
            }
            var preamble = encoding.Preamble;
            int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
            return encoding.GetString(body, skip, body.Length - skip);
        }
    }
}

/// <summary>Requests that never reached the network.</summary>
public static class HttpRequests
{
    public static IHttpRequest Failed(string error) => new FailedRequest(error);

    private sealed class FailedRequest : IHttpRequest
    {
        public FailedRequest(string error) { this.error = error; }
        public bool isDone => true;
        public string? error { get; }
        public string text => "";
    }
}
