using System.Net.Http;
using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>The blocking "are we online?" check: read the start of an always-reachable page. It blocks the caller
/// for at most the time-out and turns every failure into false.</summary>
public static class ConnectivityProbe
{
    /// <summary>Probes the page and time-out of the settings.</summary>
    public static bool Check() => Check(SdkSettings.ProbeUrl, SdkSettings.ProbeTimeout);

    public static bool Check(string url, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"connectivity probe: \"{url}\" is not an http or https address");
            return false;
        }
        if (timeout <= TimeSpan.Zero) return false;

        var client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        var cancel = new CancellationTokenSource(timeout);
        Task<HttpResponseMessage>? request = null;
        try
        {
            request = client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            // Name look-ups do not always heed cancellation, so the wait itself is bounded too.
            if (!request.Wait(timeout)) return false;
            using var response = request.Result;
            return response.IsSuccessStatusCode;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            cancel.Cancel();
            if (request is { IsCompleted: false })
            {
                // Given up on: let it end on its own, then free what it holds.
                request.ContinueWith(static (t, state) =>
                {
                    if (t.IsCompletedSuccessfully) t.Result.Dispose();
                    else _ = t.Exception;
                    var (c, source) = ((HttpClient, CancellationTokenSource))state!;
                    c.Dispose();
                    source.Dispose();
                }, (client, cancel), TaskScheduler.Default);
            }
            else
            {
                client.Dispose();
                cancel.Dispose();
            }
        }
    }
}
