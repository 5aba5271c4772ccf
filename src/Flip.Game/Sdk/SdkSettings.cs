using System.Collections.Concurrent;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>The settings the SDK and the simulated services read, each with its default. Start-up hands over the
/// game's settings with <see cref="Use"/>; until then, and for any value that is not set, the default holds.</summary>
public static class SdkSettings
{
    public const string ProbeUrlKey = "Connectivity:ProbeUrl";
    public const string ProbeTimeoutKey = "Connectivity:TimeoutSeconds";
    public const string ReviewRequestSecondsKey = "Review:RequestSeconds";
    public const string ReviewFailureRateKey = "Review:FailureRate";
    public const string SignInSecondsKey = "GameServices:SignInSeconds";
    public const string SignInFailsKey = "GameServices:SignInFails";
    public const string IQLeaderboardIdKey = "GameServices:IQLeaderboardId";
    public const string PlayerNameKey = "GameServices:PlayerName";
    public const string HasNotchKey = "Notch:HasNotch";
    public const string DependencyStatusKey = "Firebase:DependencyStatus";
    public const string RemoteConfigUrlKey = "RemoteConfig:URL";
    public const string RemoteConfigTimeoutKey = "RemoteConfig:TimeoutSeconds";
    public const string RemoteConfigMinimumFetchIntervalKey = "RemoteConfig:MinimumFetchIntervalSeconds";
    public const string RemoteConfigThrottleKey = "RemoteConfig:ThrottleSeconds";
    public const string AnalyticsEndpointKey = "Analytics:Endpoint";
    public const string AnalyticsTimeoutKey = "Analytics:TimeoutSeconds";
    public const string AnalyticsBatchSizeKey = "Analytics:BatchSize";
    public const string AnalyticsRetryKey = "Analytics:RetrySeconds";
    public const string AnalyticsMaxRetryKey = "Analytics:MaxRetrySeconds";
    public const string TimeSourceUrlKey = "Time:SourceURL";
    public const string TimeTimeoutKey = "Time:TimeoutSeconds";

    public const string DefaultProbeUrl = "https://www.gstatic.com/generate_204";
    public const double DefaultProbeTimeoutSeconds = 3;
    public const float DefaultReviewRequestSeconds = 0.4f;
    public const float DefaultSignInSeconds = 0.8f;
    public const string DefaultIQLeaderboardId = "flip_iq";
    public const string DefaultPlayerName = "Player";
    public const double DefaultRemoteConfigTimeoutSeconds = 5;
    public const double DefaultRemoteConfigThrottleSeconds = 60;
    public const double DefaultAnalyticsTimeoutSeconds = 10;
    /// <summary>The measurement protocol takes at most 25 events a request.</summary>
    public const int DefaultAnalyticsBatchSize = 25;
    public const double DefaultAnalyticsRetrySeconds = 5;
    public const double DefaultAnalyticsMaxRetrySeconds = 300;
    public const double DefaultTimeTimeoutSeconds = 5;

    private static readonly ConcurrentDictionary<string, byte> Reported = new();

    /// <summary>The game's settings, or null before start-up.</summary>
    public static GameSettings? Current { get; private set; }

    public static void Use(GameSettings? settings) => Current = settings;

    /// <summary>The page the blocking connectivity probe reads.</summary>
    public static string ProbeUrl => Text(ProbeUrlKey, DefaultProbeUrl);

    /// <summary>The longest the connectivity probe may block.</summary>
    public static TimeSpan ProbeTimeout => TimeSpan.FromSeconds(Positive(ProbeTimeoutKey, DefaultProbeTimeoutSeconds, max: 60));

    public static float ReviewRequestSeconds => (float)NonNegative(ReviewRequestSecondsKey, DefaultReviewRequestSeconds);

    /// <summary>Share of review requests the simulated store turns down, 0 to 1.</summary>
    public static double ReviewFailureRate => Rate(ReviewFailureRateKey);

    public static float SignInSeconds => (float)NonNegative(SignInSecondsKey, DefaultSignInSeconds);

    public static bool SignInFails => Current?.GetBool(SignInFailsKey) ?? false;

    /// <summary>The leaderboard the IQ score goes to.</summary>
    public static string IQLeaderboardId => Text(IQLeaderboardIdKey, DefaultIQLeaderboardId);

    /// <summary>The local player's name on the simulated leaderboard.</summary>
    public static string PlayerName => Text(PlayerNameKey, DefaultPlayerName);

    public static bool HasNotch => Current?.GetBool(HasNotchKey) ?? false;

    /// <summary>What the services' dependency check reports; available unless a setting names another status.</summary>
    public static Platform.DependencyStatus DependencyStatus
    {
        get
        {
            string text = Current?.GetString(DependencyStatusKey, "").Trim() ?? "";
            if (text.Length == 0) return Platform.DependencyStatus.Available;
            if (Enum.TryParse<Platform.DependencyStatus>(text, ignoreCase: true, out var status) && Enum.IsDefined(status) && !int.TryParse(text, out _))
                return status;
            Warn(DependencyStatusKey, text, "is not a dependency status", nameof(Platform.DependencyStatus.Available));
            return Platform.DependencyStatus.Available;
        }
    }

    /// <summary>Where the remote configuration template is read from; empty: no fetch succeeds and the defaults stand.</summary>
    public static string RemoteConfigUrl => Current?.GetString(RemoteConfigUrlKey, "").Trim() ?? "";

    public static TimeSpan RemoteConfigTimeout => TimeSpan.FromSeconds(Positive(RemoteConfigTimeoutKey, DefaultRemoteConfigTimeoutSeconds, max: 120));

    /// <summary>Fetches closer together than this fail as throttled; 0 lets every fetch through.</summary>
    public static TimeSpan RemoteConfigMinimumFetchInterval =>
        TimeSpan.FromSeconds(NonNegative(RemoteConfigMinimumFetchIntervalKey, 0, max: 7 * 24 * 3600));

    /// <summary>How long a "too many requests" answer without its own wait holds further fetches back.</summary>
    public static TimeSpan RemoteConfigThrottle =>
        TimeSpan.FromSeconds(Positive(RemoteConfigThrottleKey, DefaultRemoteConfigThrottleSeconds, max: 24 * 3600));

    /// <summary>Where analytics events are sent; empty: they wait in the database.</summary>
    public static string AnalyticsEndpoint => Current?.GetString(AnalyticsEndpointKey, "").Trim() ?? "";

    public static TimeSpan AnalyticsTimeout => TimeSpan.FromSeconds(Positive(AnalyticsTimeoutKey, DefaultAnalyticsTimeoutSeconds, max: 120));

    public static int AnalyticsBatchSize
    {
        get
        {
            int value = Current?.GetInt(AnalyticsBatchSizeKey, DefaultAnalyticsBatchSize) ?? DefaultAnalyticsBatchSize;
            if (value is >= 1 and <= 1000) return value;
            Warn(AnalyticsBatchSizeKey, value.ToString(System.Globalization.CultureInfo.InvariantCulture), "must be from 1 to 1000", DefaultAnalyticsBatchSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return DefaultAnalyticsBatchSize;
        }
    }

    /// <summary>The first wait after a failed send; it doubles up to <see cref="AnalyticsMaxRetry"/>.</summary>
    public static TimeSpan AnalyticsRetry => TimeSpan.FromSeconds(Positive(AnalyticsRetryKey, DefaultAnalyticsRetrySeconds, max: 3600));

    public static TimeSpan AnalyticsMaxRetry => TimeSpan.FromSeconds(Positive(AnalyticsMaxRetryKey, DefaultAnalyticsMaxRetrySeconds, max: 24 * 3600));

    /// <summary>The page whose "Date" answer header gives the network time; empty: the device clock serves.</summary>
    public static string TimeSourceUrl => Current?.GetString(TimeSourceUrlKey, "").Trim() ?? "";

    public static TimeSpan TimeTimeout => TimeSpan.FromSeconds(Positive(TimeTimeoutKey, DefaultTimeTimeoutSeconds, max: 120));

    /// <summary>Reads every setting that has a range once, so that a value out of range (or of the wrong kind) is said
    /// at the start, one line each with the default it gets, not only when it is first used.</summary>
    public static void CheckAll()
    {
        _ = (ProbeTimeout, ReviewRequestSeconds, ReviewFailureRate, SignInSeconds, SignInFails, HasNotch);
        _ = (RemoteConfigTimeout, RemoteConfigMinimumFetchInterval, RemoteConfigThrottle, TimeTimeout);
        _ = (AnalyticsTimeout, AnalyticsBatchSize, AnalyticsRetry, AnalyticsMaxRetry);
        Platform.AdNetworkSettings.CheckAll();
    }

    /// <summary>True with the given chance. Draws from the device's random numbers only when the chance is
    /// strictly between 0 and 1, so a run with the defaults draws the same numbers as one without simulations.</summary>
    public static bool Roll(double chance)
    {
        if (chance <= 0) return false;
        if (chance >= 1) return true;
        return Device.Random.Value < chance;
    }

    private static string Text(string key, string fallback)
    {
        string? value = Current?.GetString(key, fallback).Trim();
        if (value is null) return fallback;
        if (value.Length > 0) return value;
        Warn(key, value, "is empty", fallback);
        return fallback;
    }

    private static double Positive(string key, double fallback, double max)
    {
        double value = Current?.GetDouble(key, fallback) ?? fallback;
        if (value > 0 && value <= max) return value;
        Warn(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), $"must be above 0 and at most {max}", fallback.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private static double NonNegative(string key, double fallback, double max = 600)
    {
        double value = Current?.GetDouble(key, fallback) ?? fallback;
        if (value >= 0 && value <= max) return value;
        Warn(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), $"must be from 0 to {max}", fallback.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private static double Rate(string key)
    {
        double value = Current?.GetDouble(key, 0) ?? 0;
        if (value >= 0 && value <= 1) return value;
        Warn(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), "must be from 0 to 1", "0");
        return 0;
    }

    private static void Warn(string key, string value, string problem, string fallback)
    {
        if (Reported.TryAdd(key + "\n" + value, 0))
            Log.Warning($"setting {key} = \"{value}\" {problem}; using {fallback}");
    }
}
