namespace Flip.Engine;

public enum WebResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>A GET in flight. Its result is published on the main thread, in a later frame.</summary>
public sealed class WebRequest : IPendingOperation
{
    internal volatile bool Finished;
    private bool _published;

    public WebRequest(string url) { Url = url; }

    public string Url { get; }
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public long ResponseCode { get; private set; }
    public byte[] Bytes { get; private set; } = [];
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public string Error { get; private set; } = "";
    private Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Done once the main thread has seen the completion.</summary>
    public bool IsDone => _published;

    public string? GetResponseHeader(string name) => _headers.TryGetValue(name, out var v) ? v : null;

    internal void Complete(WebResult result, long code, byte[] bytes, string error, Dictionary<string, string> headers)
    {
        Result = result;
        ResponseCode = code;
        Bytes = bytes;
        Error = error;
        _headers = headers;
        Finished = true;
    }

    /// <summary>Called by the world's web pump on the main thread.</summary>
    internal bool TryPublish()
    {
        if (_published || !Finished) return _published;
        _published = true;
        return true;
    }
}

/// <summary>Web requests for the game: GET with a time-out; results reach the game on the main thread.</summary>
public interface IWebClient
{
    WebRequest Get(string url, TimeSpan timeout);

    /// <summary>A GET whose answer may be at most <paramref name="maxBytes"/> long: a longer one is cut off and ends
    /// as a <see cref="WebResult.DataProcessingError"/>. Clients that cannot cut off leave the check to the caller.</summary>
    WebRequest Get(string url, TimeSpan timeout, long maxBytes) => Get(url, timeout);
}
