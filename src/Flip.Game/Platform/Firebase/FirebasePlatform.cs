using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>Where the SDK reaches remote configuration and analytics. Until a game run opens them on its database they
/// live in memory for the run and send nothing.</summary>
public static class FirebasePlatform
{
    private static ServiceDatabase? _db;
    private static EmbeddedRemoteConfig? _remoteConfig;
    private static EmbeddedAnalytics? _analytics;

    public static EmbeddedRemoteConfig RemoteConfig
    {
        get
        {
            if (_remoteConfig == null) OpenInMemory();
            return _remoteConfig!;
        }
    }

    public static EmbeddedAnalytics Analytics
    {
        get
        {
            if (_analytics == null) OpenInMemory();
            return _analytics!;
        }
    }

    /// <summary>Checks that the services can run; the answer comes in a later frame. The "Firebase:DependencyStatus"
    /// setting can make it report something else than available.</summary>
    public static DependencyCheck CheckAndFixDependenciesAsync()
    {
        var check = new DependencyCheck();
        var status = SdkSettings.DependencyStatus;
        MainThread.Later(0, () => check.Complete(status));
        return check;
    }

    /// <summary>Opens both services on the tables in <paramref name="databasePath"/> (in memory when null or unusable),
    /// sending analytics to "Analytics:Endpoint" when it is set. What was open before is closed; remote values set
    /// directly before the run opened its database are kept by it.</summary>
    public static void Open(string? databasePath)
    {
        var carried = _db is { Path: null } ? _remoteConfig?.DirectlySet : null;
        Close();
        var db = databasePath == null ? null : ServiceDatabase.OpenFile(databasePath);
        if (databasePath != null && db == null) Log.Warning("services: remote configuration and analytics are kept in memory for this run");
        Use(db ?? ServiceDatabase.InMemory(), SendingFromSettings());
        foreach (var (key, value) in carried ?? []) _remoteConfig!.SetActivatedValue(key, value);
    }

    /// <summary>Stops sending and closes the tables; later use starts afresh in memory.</summary>
    public static void Close()
    {
        _analytics?.Dispose();
        _db?.Dispose();
        _analytics = null;
        _remoteConfig = null;
        _db = null;
    }

    /// <summary>Where the settings say to send analytics, or null (logged when an address is set but unusable).</summary>
    public static AnalyticsSending? SendingFromSettings()
    {
        string endpoint = SdkSettings.AnalyticsEndpoint;
        if (endpoint.Length == 0) return null;
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"analytics: Analytics:Endpoint \"{UrlText.ForLog(endpoint)}\" is not an http or https address; events wait in the database");
            return null;
        }
        return new AnalyticsSending(uri, SdkSettings.AnalyticsTimeout, SdkSettings.AnalyticsBatchSize, SdkSettings.AnalyticsRetry, SdkSettings.AnalyticsMaxRetry);
    }

    private static void OpenInMemory() => Use(ServiceDatabase.InMemory(), sending: null);

    private static void Use(ServiceDatabase db, AnalyticsSending? sending)
    {
        Close();
        _db = db;
        _remoteConfig = new EmbeddedRemoteConfig(db);
        _analytics = new EmbeddedAnalytics(db, sending);
    }
}
