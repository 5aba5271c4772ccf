using System.Net.Http;

namespace Flip.Engine;

/// <summary>GET through HttpClient with a time-out; only http and https addresses are fetched.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    // Made at the first request: loading the HTTP stack costs the start some 15 ms, and most runs fetch nothing.
    private readonly Lazy<HttpClient> _http = new(() => new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        // The client's own time-out is off because each request brings its own through the token
        // in Run, which also covers reading the body.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    /// <summary>The limit of a GET that names none: no answer is read without bound.</summary>
    public const long DefaultMaxBytes = 16 * 1024 * 1024;

    public WebRequest Get(string url, TimeSpan timeout) => Get(url, timeout, DefaultMaxBytes);

    public WebRequest Get(string url, TimeSpan timeout, long maxBytes)
    {
        var r = new WebRequest(url);
        WebPump.Track(r);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            r.Complete(WebResult.ConnectionError, 0, [], $"not an http(s) address: {url}", new Dictionary<string, string>());
            return r;
        }
        // The task is dropped on purpose: Run reports through the request, so there is nothing to
        // await.
        _ = Run(r, uri, timeout, maxBytes);
        return r;
    }

    private async Task Run(WebRequest r, Uri uri, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returning once the headers are in leaves the body unread, which lets ReadLimited
            // stop early instead of buffering it whole.
            using var resp = await _http.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var bytes = await ReadLimited(resp.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                r.Complete(WebResult.DataProcessingError, (long)resp.StatusCode, [], $"the answer is longer than {maxBytes} bytes", new Dictionary<string, string>());
                return;
            }
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in resp.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            // An error status still delivers its code, body and headers; only the result and the
            // error text differ.
            var result = resp.IsSuccessStatusCode ? WebResult.Success : WebResult.ProtocolError;
            r.Complete(result, (long)resp.StatusCode, bytes, resp.IsSuccessStatusCode ? "" : resp.ReasonPhrase ?? "", headers);
        }
        catch (Exception e)
        {
            r.Complete(WebResult.ConnectionError, 0, [], e is OperationCanceledException ? "timed out" : e.Message, new Dictionary<string, string>());
        }
    }

    /// <summary>The body, or null as soon as it is known to be longer than the limit (the rest is never read).</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } declared && declared > maxBytes) return null;
        await using var body = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            // Never more than one byte past the limit.
            int room = (int)Math.Min(buffer.Length, maxBytes - kept.Length + 1);
            int read = await body.ReadAsync(buffer.AsMemory(0, room), cancel).ConfigureAwait(false);
            if (read == 0) return kept.ToArray();
            if (kept.Length + read > maxBytes) return null;
            kept.Write(buffer, 0, read);
        }
    }

    public void Dispose()
    {
        // Asking for Value would create the client just to dispose it, so an unused one is left
        // alone.
        if (_http.IsValueCreated) _http.Value.Dispose();
    }
}
