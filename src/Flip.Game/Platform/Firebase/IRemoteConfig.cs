namespace Flip.Game.Platform;

/// <summary>The remote configuration service: built-in defaults, a fetch of the remote template, the activation that
/// makes fetched values the active ones (kept between runs), typed reads and what is known of the last fetch.</summary>
public interface IRemoteConfig
{
    /// <summary>Registers the built-in values, in order; they answer for every key without an active remote value.</summary>
    ServiceOperation SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults);

    /// <summary>Fetches the template; values fetched from a cache no older than <paramref name="cacheExpiration"/> would
    /// do, so zero always asks the server.</summary>
    FetchTask FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active configuration; succeeds when there were values to activate.</summary>
    ServiceOperation ActivateAsync();

    ConfigInfo Info { get; }

    /// <summary>The active value of <paramref name="key"/>: the activated remote value, else the default, else empty.</summary>
    ConfigValue GetValue(string key);

    /// <summary>Every key with a default or an active remote value: the defaults in their order, then the others.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>Sets an active remote value directly, as an activation would (scripts and tests).</summary>
    void SetActivatedValue(string key, string value);
}
