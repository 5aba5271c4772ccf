/*
 * Turns game happenings into named analytics events whose parameters are text. The public Log
 * methods convert their typed arguments and pass them to Send, which calls the analytics service
 * first and the Logged listeners second, all on the caller's thread. An exception from the service
 * reaches the caller and the listeners then hear nothing, while one from a listener is only
 * logged.
 */
using System.Globalization;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>The system's analytics events. Every parameter is text; booleans go as "True" and "False".</summary>
public static class MyEvents
{
    /// <summary>
    /// Member names are sent as they stand, through ToString, so renaming one changes the value
    /// reported; the numbers are not sent.
    /// </summary>
    public enum AdSource
    {
        admob = 0,
        unity = 1,
    }

    public enum CurrencyName
    {
        coin = 0,
        diamond = 1,
    }

    /// <summary>The earn sources the SDK defines (the earn event takes any text).</summary>
    public enum CurrencySource
    {
        time_rewards = 0,
        daily_rewards = 1,
        home_video_rewards = 2,
        home_offline_rewards = 3,
        home_offline_video_rewards = 4,
        pass_level_video_rewards = 5,
        game_over_video_rewards = 6,
        game_rewards = 7,
        money_buy = 8,
    }

    /// <summary>Raised for every event sent, with its parameters in order (the headless runner reports them).</summary>
    public static event Action<string, IReadOnlyList<AnalyticsParameter>>? Logged;

    public static void LogAdImpressionEvent(bool isRewardAd, AdSource adSource) =>
        Send("my_ad_impression", new("my_ad_is_reward", Text(isRewardAd)), new("my_ad_source", adSource.ToString()));

    /// <summary>
    /// The placement is not an argument: it is read from GameData.RwdPlacement at the moment of the
    /// call, so it must still hold the finished video's placement then.
    /// </summary>
    public static void LogRewardVideoCompleteEvent(AdSource adSource) =>
        Send("my_ad_reward", new("my_ad_source", adSource.ToString()), new("my_ad_placement", GameData.RwdPlacement.ToString()));

    public static void LogLevelStartEvent(string levelName) =>
        Send(AnalyticsNames.EventLevelStart, new AnalyticsParameter("my_level_name", levelName));

    public static void LogLevelEndEvent(string levelName, bool isPassLevel) =>
        Send(AnalyticsNames.EventLevelEnd, new("my_level_name", levelName), new("my_is_pass_level", Text(isPassLevel)));

    /// <summary>
    /// The invariant culture keeps the count's text the same on every device, whatever minus sign
    /// its language uses.
    /// </summary>
    public static void LogEarnVirtualCurrencyEvent(CurrencyName currencyName, string currencySource, int count) =>
        Send(AnalyticsNames.EventEarnVirtualCurrency, new("my_currency_name", currencyName.ToString()),
            new("my_currency_source", currencySource), new("my_currency_count", count.ToString(CultureInfo.InvariantCulture)));

    public static void LogSpendVirtualCurrencyEvent(CurrencyName currencyName, string currencyUseFor, int count) =>
        Send(AnalyticsNames.EventSpendVirtualCurrency, new("my_currency_name", currencyName.ToString()),
            new("my_currency_use_for", currencyUseFor), new("my_currency_count", count.ToString(CultureInfo.InvariantCulture)));

    public static void LogMyApp() => Send("my_app", new AnalyticsParameter("my_app_identifier", Device.Package.Identifier));

    private static string Text(bool value) => value ? "True" : "False";

    /// <summary>
    /// Listeners are called one by one from the invocation list because invoking the event directly
    /// would stop at the first one that throws.
    /// </summary>
    private static void Send(string name, params AnalyticsParameter[] parameters)
    {
        FirebasePlatform.Analytics.LogEvent(name, parameters);
        var logged = Logged;
        if (logged == null) return;
        foreach (Action<string, IReadOnlyList<AnalyticsParameter>> handler in logged.GetInvocationList())
        {
            try { handler(name, parameters); }
            catch (Exception e) { Log.Error($"analytics: a listener of {name} failed: {e}"); }
        }
    }
}
