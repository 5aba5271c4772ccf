/*
 * Brings up Firebase in a chain of callbacks and spreads the fetched settings over the components
 * beside it. InitFirebase waits for the dependency check, SetUp configures analytics and registers
 * the defaults, and their completion starts FetchDataAsync. FetchComplete then looks at the fetch
 * status and, on success, has SetFetchDate write the values into Ads and, if present, MyAds on the
 * same object. The steps share firebaseRemoteConfig, which must be set before SetUp or
 * FetchComplete runs. Callbacks that go on to touch the component first check that its game object
 * is still alive.
 */
using System.Globalization;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>Starts analytics and remote configuration: the dependency check, the analytics settings, the built-in
/// defaults, one fetch per start that always asks the server, and the copy of the active values into the ad facade and
/// the promotion component. Answers of the services are handled here on the main thread.</summary>
public sealed class MyFirebase : Component
{
    private static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    /// <summary>
    /// Holds this pessimistic value until the dependency check has answered, so it does not by
    /// itself show that a check failed.
    /// </summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>
    /// Turns true as soon as SetUp has run through, which can be before the fetch has answered; it
    /// is no sign that remote values have been copied.
    /// </summary>
    public bool isFirebaseInitialized = false;
    public string topic = "RequestReceiveMessage.";
    /// <summary>
    /// Null until the dependency check reports Available; until then FetchDataAsync does nothing
    /// and returns null.
    /// </summary>
    public IRemoteConfig? firebaseRemoteConfig;

    /// <summary>Raised for every key the copy sets, with its value as text (the headless runner reports them).</summary>
    public static event Action<string, string>? KeyCopied;

    /// <summary>The built-in values, in the order they are registered.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, object>> Defaults =
    [
        new("adsRate", 120), new("adsRateMax", 240), new("adsRateMin", 60), new("skipRwdAdValue", 15),
        new("completeRwdAdValue", 60), new("noAdsTimeA", 5), new("noAdsTimeB", 10), new("noAdsTimeC", 15),
        new("showIconAd", false), new("showVideoAd", false), new("iconAdConfigURL", ""), new("videoAdConfigURL", ""),
        new("rwdMulti", 2), new("usePriceLayer", true), new("fka", false),
    ];

    /// <summary>
    /// Only selects the wording of the warning for an unreadable value; the conversion itself is
    /// done by each row's Apply, so the two must be kept in agreement.
    /// </summary>
    private enum Kind { Int, Bool, Text }

    /// <summary>
    /// Apply both reads and stores the value, and signals an unreadable one with a FormatException.
    /// Its MyAds argument may be null, so rows for that component must test it. The two show rows
    /// read the Boolean before that test, so a bad value stops the copy even when there is no
    /// MyAds.
    /// </summary>
    private sealed record Copy(string Key, Kind Kind, Action<Ads, MyAds?, ConfigValue> Apply);

    // The keys copied after a successful fetch, in this order.
    private static readonly Copy[] Copies =
    [
        new("adsRate", Kind.Int, (a, _, v) => a.adsRateStart = Int32(v)),
        new("adsRateMax", Kind.Int, (a, _, v) => a.adsRateMax = Int32(v)),
        new("adsRateMin", Kind.Int, (a, _, v) => a.adsRateMin = Int32(v)),
        new("skipRwdAdValue", Kind.Int, (a, _, v) => a.skipRwdAdValue = Int32(v)),
        new("completeRwdAdValue", Kind.Int, (a, _, v) => a.completeRwdAdValue = Int32(v)),
        new("noAdsTimeA", Kind.Int, (a, _, v) => a.noAdsTimeA = Int32(v)),
        new("noAdsTimeB", Kind.Int, (a, _, v) => a.noAdsTimeB = Int32(v)),
        new("noAdsTimeC", Kind.Int, (a, _, v) => a.noAdsTimeC = Int32(v)),
        new("rwdMulti", Kind.Int, (a, _, v) => a.rwdMulti = Int32(v)),
        new("usePriceLayer", Kind.Bool, (a, _, v) => a.usePriceLayer = v.BooleanValue),
        new("showIconAd", Kind.Bool, (_, m, v) => { bool b = v.BooleanValue; if (m != null) m.showIconAd = b; }),
        new("showVideoAd", Kind.Bool, (_, m, v) => { bool b = v.BooleanValue; if (m != null) m.showVideoAd = b; }),
        new("iconAdConfigURL", Kind.Text, (_, m, v) => { if (m != null) m.iconAdConfigURL = v.StringValue; }),
        new("videoAdConfigURL", Kind.Text, (_, m, v) => { if (m != null) m.videoAdConfigURL = v.StringValue; }),
    ];

    /// <summary>The dependency check, then set-up when the services are available.</summary>
    public void InitFirebase()
    {
        FirebasePlatform.CheckAndFixDependenciesAsync().OnCompleted(op =>
        {
            // The check may answer after the object was destroyed; nothing may be set up on it
            // then.
            if (!GameObject.IsAlive(gameObject)) return;
            dependencyStatus = ((DependencyCheck)op).Status;
            if (dependencyStatus == DependencyStatus.Available)
            {
                firebaseRemoteConfig = FirebasePlatform.RemoteConfig;
                SetUp();
            }
            else
            {
                Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
            }
        });
    }

    /// <summary>Fetches the remote values, always from the server; the answer is handled by the fetch-complete step.</summary>
    public FetchTask? FetchDataAsync()
    {
        var config = firebaseRemoteConfig;
        if (config == null) return null;
        Log.Info("Fetching data...");
        var task = config.FetchAsync(TimeSpan.Zero);
        task.OnCompleted(_ =>
        {
            if (GameObject.IsAlive(gameObject)) FetchComplete(task);
        });
        return task;
    }

    /// <summary>Logs every key known to the remote configuration with its value.</summary>
    public void DisplayAllKeys()
    {
        // The fallback lets the keys be listed even before InitFirebase has stored the
        // configuration.
        var config = firebaseRemoteConfig ?? FirebasePlatform.RemoteConfig;
        Log.Info("Current Keys:");
        foreach (string key in config.Keys) Log.Info("    " + key + " = " + UrlText.ForLog(config.GetValue(key).StringValue));
    }

    protected override void OnApplicationFocus(bool hasFocus) => FirebasePlatform.Analytics.OnFocusChanged(hasFocus);

    private void SetUp()
    {
        Log.Info("Initializing Firebase");
        var analytics = FirebasePlatform.Analytics;
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, "Google");
        analytics.SetSessionTimeoutDuration(SessionTimeout);
        Log.Info("Initializing Firebase RemoteConfig");
        // The fetch is started from this completion, not after the call, so that the defaults are
        // registered before remote values arrive.
        firebaseRemoteConfig!.SetDefaultsAsync(Defaults).OnCompleted(_ =>
        {
            if (!GameObject.IsAlive(gameObject)) return;
            Log.Info("RemoteConfig configured and ready!");
            FetchDataAsync();
            isFirebaseInitialized = true;
        });
        MyEvents.LogMyApp();
        isFirebaseInitialized = true;
    }

    private void FetchComplete(FetchTask task)
    {
        // These flags only choose a log line. Success is tested last, so it is reported only for a
        // task neither canceled nor faulted.
        if (task.IsCanceled) Log.Info("Fetch canceled.");
        else if (task.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (task.IsCompleted) Log.Info("Fetch completed successfully!");

        var config = firebaseRemoteConfig!;
        var info = config.Info;
        // What happens next depends on the configuration's own fetch status, not on the task: only
        // Success copies values, and the other cases just log, leaving the components' settings as
        // they were.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                config.ActivateAsync().OnCompleted(_ =>
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", IsoDateTime.Format(info.FetchTime))));
                SetFetchDate();
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + IsoDateTime.Format(info.ThrottledEndTime));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Copies the active values into the facade and the promotion component, in table order; a value that
    /// cannot be read as its key's type stops the copy there.</summary>
    private void SetFetchDate()
    {
        var config = firebaseRemoteConfig!;
        var ads = GetComponent<Ads>();
        var myAds = GetComponent<MyAds>();
        // Ads is required and MyAds optional. Without Ads the method ends here, so no downloads
        // start and "fka" is not read either.
        if (ads == null)
        {
            Log.Error("remote config: the SDK root carries no Ads to copy the remote values into");
            return;
        }
        foreach (var copy in Copies)
        {
            var value = config.GetValue(copy.Key);
            // Rows already applied are not rolled back. If adsRateMin is 3000000000, adsRate and
            // adsRateMax keep their new values, Int32 throws, and the return skips the remaining
            // rows, the downloads and the "fka" check.
            try
            {
                copy.Apply(ads, myAds, value);
            }
            catch (FormatException)
            {
                string type = copy.Kind == Kind.Int ? "a 32-bit whole number" : "true or false";
                Log.Warning($"remote config: \"{copy.Key}\" = \"{value.StringValue}\" is not {type}; it and the keys after it keep their values");
                return;
            }
            // Raised after Apply, so listeners never hear of a key whose value could not be read.
            Raise(copy.Key, value.StringValue);
        }
        // Downloads wait until the loop has ended because the address rows come after the show
        // rows in the table; starting one as its flag is set would use the previous address.
        if (myAds != null)
        {
            if (myAds.showIconAd) myAds.DownloadIconAdConfigTxt();
            if (myAds.showVideoAd) myAds.DownloadVideoAdConfigTxt();
        }
        Log.Info("===>show icon Ad = " + (myAds is { showIconAd: true } ? "True" : "False"));
        bool fka;
        try { fka = config.GetValue("fka").BooleanValue; }
        catch (FormatException)
        {
            Log.Warning($"remote config: \"fka\" = \"{config.GetValue("fka").StringValue}\" is not true or false; the keys are not listed");
            return;
        }
        // A remote "fka" of true asks the game to quit, after the settings have been copied. The
        // built-in value is false, and an unreadable one returns above without quitting.
        if (fka) Device.Quit.Quit();
        DisplayAllKeys();
    }

    private static int Int32(ConfigValue value)
    {
        long wide = value.LongValue;
        // Without this test the cast would drop the high bits silently: 4294967297 would become 1.
        // FormatException is used so that the copy loop treats a number out of range like text
        // that is no number.
        if (wide is < int.MinValue or > int.MaxValue) throw new FormatException($"{wide} is outside 32 bits");
        return (int)wide;
    }

    /// <summary>
    /// Runs outside the copy loop's try block, so an exception let through here would leave
    /// SetFetchDate with the later keys uncopied; hence each listener gets its own catch.
    /// </summary>
    private static void Raise(string key, string value)
    {
        var handlers = KeyCopied;
        if (handlers == null) return;
        foreach (Action<string, string> handler in handlers.GetInvocationList())
        {
            try { handler(key, value); }
            catch (Exception e) { Log.Error($"remote config: a listener of {key} failed: {e}"); }
        }
    }
}
