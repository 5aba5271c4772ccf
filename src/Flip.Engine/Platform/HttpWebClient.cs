using System.Net.Http;

namespace Flip.Engine;

/// <summary>GET through HttpClient with a time-out; only http and https addresses are fetched.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public WebRequest Get(string url, TimeSpan timeout)
    {
        var r = new WebRequest(url);
        WebPump.Track(r);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            r.Complete(WebResult.ConnectionError, 0, [], $"not an http(s) address: {url}", new Dictionary<string, string>());
            return r;
        }
        _ = Run(r, uri, timeout);
        return r;
    }

    private async Task Run(WebRequest r, Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var resp = await _http.GetAsync(uri, cts.Token).ConfigureAwait(false);
            var bytes = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in resp.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            var result = resp.IsSuccessStatusCode ? WebResult.Success : WebResult.ProtocolError;
            r.Complete(result, (long)resp.StatusCode, bytes, resp.IsSuccessStatusCode ? "" : resp.ReasonPhrase ?? "", headers);
        }
        catch (Exception e)
        {
            r.Complete(WebResult.ConnectionError, 0, [], e is OperationCanceledException ? "timed out" : e.Message, new Dictionary<string, string>());
        }
    }

    public void Dispose() => _http.Dispose();
}
