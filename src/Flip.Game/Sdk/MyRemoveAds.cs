using System.Collections;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>The timed ad removal: a rewarded video watched from the removal panel turns ads off for 5, 10, then 15
/// minutes (the facade's tier minutes), then the ladder starts again; a day after the last start it is back at the
/// first tier. Times are the device clock corrected by the network time measured at the last successful request, so a
/// device clock set wrong does not change a period's length. The period lives in the tamper-resistant store.</summary>
public sealed class MyRemoveAds : Component
{
    public const string C_VideoRemovedAds = "VideoRemovedAds";
    public const string C_RemoveAdsStartTime = "RemoveAdsStartTime";
    public const string C_RemoveAdsLevel = "RemoveAdsLevel";
    public const string C_FMT = "O";
    public const string C_FirstLogin = "FirstLogin";
    public const string C_DateTimeOffset = "DateTimeOffset";
    public const string C_HasShowRemoveAdsUI = "HasShowRemoveAdsUI";

    /// <summary>A period started this long ago, or more, ends and the ladder is back at the first tier.</summary>
    public static readonly TimeSpan LadderReset = TimeSpan.FromHours(24.0);

    public int connectrionRetries = 0;
    public int maxRetries = 3;
    public DateTime firstLoginNetDateTime = DateTime.MinValue;
    public DateTime firstLoginLocalDateTime = DateTime.MinValue;
    public DateTime realLocalDateTime = DateTime.MinValue;
    public TimeSpan firstLoginOffsetTimeSpan = TimeSpan.Zero;
    public DateTime curNetDateTime = DateTime.MinValue;
    public DateTime curLoaclDateTime = DateTime.MinValue;
    public TimeSpan modifyTimeSpan = TimeSpan.Zero;
    public DateTime removeAdsStartDateTime = DateTime.MinValue;
    public bool hasUnlockRemoveAdsLevel2 = false;
    public bool HasUnlockRemoveAdsLevel3 = false;
    public int curRemoveAdsLevel = 1;
    public int nextRemoveAdsLevel = 2;
    public bool hasShowRemoveAdsUI = false;
    public int removeAdsLeftTimeSeconds = 0;

    private RemoveAdsUI? _removeAdsUI;
    private Ads? _subscribed;
    private bool _startingPeriod;

    /// <summary>The panel opened last, while it is open.</summary>
    public RemoveAdsUI? Panel => _removeAdsUI != null && GameObject.IsAlive(_removeAdsUI.gameObject) ? _removeAdsUI : null;

    /// <summary>The device clock carried by the difference to the network time measured last (the device clock
    /// itself until a network time has come in this run).</summary>
    public DateTime CorrectedNow
    {
        get
        {
            // Never throws: a sum past either end of the calendar stays at that end.
            long ticks = Device.Clock.Now.Ticks + (modifyTimeSpan + firstLoginOffsetTimeSpan).Ticks;
            return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
        }
    }

    private Ads? Facade => GetComponent<Ads>();

    protected override void Awake()
    {
        // A second root is on its way out; it must not spend a network request.
        if (GetComponent<Vorel>() is { } root && root != Vorel.Instance) return;
        hasShowRemoveAdsUI = SavedKeys.HasShowRemoveAdsUI.Get();
        StartCoroutine(IEGetNetTime());
    }

    protected override void Start()
    {
        _subscribed = Facade;
        if (_subscribed != null) _subscribed.OnRewardVideoCompletedEvent += OnRewardVideoCompleted;
        StartCoroutine(WatchPeriodEnd());
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnRewardVideoCompletedEvent -= OnRewardVideoCompleted;
        _subscribed = null;
    }

    /// <summary>The removal flag: a period is running.</summary>
    public bool HasVideoRemovedAds() => SavedKeys.VideoRemovedAds.Get();

    /// <summary>Sets the removal flag; when it goes off, an interstitial request that waited for it is made.</summary>
    public void SetVideoRemovedAds(bool b)
    {
        SavedKeys.VideoRemovedAds.Set(b);
        if (b) return;
        var ads = Facade;
        if (ads is not { interstitialAdNeedRequest: true }) return;
        // Made now, so it is no longer waiting: a later switch-off must not ask again.
        ads.interstitialAdNeedRequest = false;
        ads.RequestInterstitialAd();
    }

    /// <summary>Minutes of ad-free time of the tier in use.</summary>
    public int GetCurNoAdsTime() => TierMinutes(curRemoveAdsLevel);

    /// <summary>Opens the panel only if it has never been shown on this installation.</summary>
    public void AutoShowRemoveAdsUI()
    {
        if (!hasShowRemoveAdsUI) StartShowRemoveAdsUI();
    }

    /// <summary>Decides where the period stands (ended, next tier, back to the first) and opens the panel on the offer
    /// or on the running period's countdown.</summary>
    public void StartShowRemoveAdsUI()
    {
        string start = SavedKeys.RemoveAdsStartTime.Get();
        if (string.IsNullOrEmpty(start) || !ReadStart(start))
        {
            // No period ever started.
            SetVideoRemovedAds(false);
            ShowRemoveAdsUI();
            SavedKeys.RemoveAdsLevel.Set(1);
            Panel?.UpdateRemoveAdsLevelShow(SavedKeys.RemoveAdsLevel.Get());
            return;
        }
        curRemoveAdsLevel = StoredLevel();
        curNetDateTime = CorrectedNow;
        SettleFutureStart(ref removeAdsStartDateTime, curNetDateTime, GetCurNoAdsTime());
        var elapsed = curNetDateTime - removeAdsStartDateTime;
        if (elapsed >= LadderReset)
        {
            SetVideoRemovedAds(false);
            curRemoveAdsLevel = 1;
        }
        else if (elapsed.TotalMinutes >= GetCurNoAdsTime())
        {
            SetVideoRemovedAds(false);
            curRemoveAdsLevel = curRemoveAdsLevel == 3 ? 1 : curRemoveAdsLevel + 1;
        }
        if (HasVideoRemovedAds())
        {
            removeAdsLeftTimeSeconds = SecondsLeft(GetCurNoAdsTime(), elapsed);
            ShowRemoveAdsUI();
            Panel?.UpdateRemovedAdsLeftTimeShow(removeAdsLeftTimeSeconds);
            return;
        }
        ShowRemoveAdsUI();
        Panel?.UpdateRemoveAdsLevelShow(curRemoveAdsLevel);
    }

    /// <summary>Listener on the facade's reward event: a video watched for the removal starts a period.</summary>
    public void OnRewardVideoCompleted()
    {
        if (isActiveAndEnabled) StartCoroutine(IEStartRemoveAds());
    }

    /// <summary>Seconds left of the running period, 0 when none runs (without opening anything).</summary>
    public int SecondsLeftNow()
    {
        if (!HasVideoRemovedAds() || !IsoDateTime.TryParse(SavedKeys.RemoveAdsStartTime.Get(), out var started)) return 0;
        var now = CorrectedNow;
        int minutes = TierMinutes(StoredLevel());
        if (started > now) return started - now > TimeSpan.FromMinutes(minutes) ? 0 : minutes * 60;
        return Math.Max(0, SecondsLeft(minutes, now - started));
    }

    /// <summary>What the panel's countdown shows next: the seconds left by the clock that ends the period, so a
    /// clock that jumps moves the countdown with it; 0 once the period is over.</summary>
    public int CountdownSecondsLeft() => HasVideoRemovedAds() ? SecondsLeftNow() : 0;

    /// <summary>A start ahead of the clock (the clock set back, or a start stamped ahead): further than the tier's
    /// length it is no period and ads come back; within it the period counts from now. True when the start changed.</summary>
    private bool SettleFutureStart(ref DateTime started, DateTime now, int minutes)
    {
        if (started <= now) return false;
        if (started - now > TimeSpan.FromMinutes(minutes))
        {
            if (HasVideoRemovedAds())
            {
                Log.Warning($"ads removal: the period's start {IsoDateTime.Format(started)} is ahead of the clock by more than its {minutes} minutes; it is no period and ads come back");
                SetVideoRemovedAds(false);
            }
            return false;
        }
        Log.Info($"ads removal: the period's start {IsoDateTime.Format(started)} is ahead of the clock; it counts from now");
        started = now;
        SavedKeys.RemoveAdsStartTime.Set(IsoDateTime.Format(started));
        return true;
    }

    /// <summary>The network-time routine: the connectivity probe (off the frame), then the time request with this
    /// component's retries, and the first-run offset the corrected time is measured with.</summary>
    public IEnumerator IEGetNetTime()
    {
        if (SdkSettings.TimeSourceUrl.Length == 0)
        {
            curNetDateTime = CorrectedNow;
            yield break;
        }
        bool connected = false;
        yield return MyTools.CheckForInternetConnectionAsync(c => connected = c);
        if (!connected)
        {
            curNetDateTime = CorrectedNow;
            yield break;
        }
        NetworkTimeAnswer? answer = null;
        yield return NetworkTime.Fetch(SpendRetry, a => answer = a);
        if (answer is not { Outcome: NetworkTimeOutcome.Answered, DateHeader: { } header })
        {
            // Failed: the time of the last success, or the device's. No date header: nothing changes.
            if (answer?.Outcome != NetworkTimeOutcome.NoDateHeader) curNetDateTime = CorrectedNow;
            yield break;
        }
        var netTime = NetworkTime.GMT2Local(header);
        if (netTime == DateTime.MinValue)
        {
            // Kept out of the first-run offset, which would otherwise be wrong for good.
            Log.Warning($"ads removal: the Date header \"{header}\" of the time source could not be read; the time stays as it was");
            yield break;
        }
        curNetDateTime = netTime;
        var now = Device.Clock.Now;
        // An offset beyond what a network time may be (kept by an older run from a lying server) is taken afresh.
        if (SavedKeys.FirstLogin.Exists() && SavedKeys.DateTimeOffset.Get().Duration() <= NetworkTime.MaxSkew)
        {
            firstLoginOffsetTimeSpan = SavedKeys.DateTimeOffset.Get();
        }
        else
        {
            firstLoginNetDateTime = curNetDateTime;
            firstLoginLocalDateTime = now;
            firstLoginOffsetTimeSpan = curNetDateTime - now;
            SavedKeys.DateTimeOffset.Set(firstLoginOffsetTimeSpan);
            SavedKeys.FirstLogin.Set(true);
        }
        realLocalDateTime = curNetDateTime - firstLoginOffsetTimeSpan;
        modifyTimeSpan = realLocalDateTime - now;
    }

    private IEnumerator IEStartRemoveAds()
    {
        if (GameData.RwdPlacement != GameData.AdPlacement.home_remove_ads) yield break;
        _startingPeriod = true;
        try
        {
            SetVideoRemovedAds(true);
            SavedKeys.RemoveAdsLevel.Set(curRemoveAdsLevel);
            // Stamped at once, so a panel opened while the network time is on its way finds the period; the stamp
            // is corrected when the network time comes in.
            var deviceAtStart = Device.Clock.Now;
            removeAdsStartDateTime = curNetDateTime = CorrectedNow;
            SavedKeys.RemoveAdsStartTime.Set(IsoDateTime.Format(removeAdsStartDateTime));
            removeAdsLeftTimeSeconds = GetCurNoAdsTime() * 60;
            Panel?.UpdateRemovedAdsLeftTimeShow(removeAdsLeftTimeSeconds);
            StartCoroutine(MyTools.DelayToDo(() =>
            {
                if (GameData.RwdPlacement != GameData.AdPlacement.home_remove_ads || Panel is not { } panel) return;
                panel.removeAdsPanel?.SetActive(false);
                panel.removedAdsPanel?.SetActive(true);
            }, 0.5f));
            yield return IEGetNetTime();
            // The moment the video ended, in the corrected time as it stands now (the same as the first stamp when
            // the fetch failed or agreed).
            curNetDateTime = CorrectedNow;
            var corrected = curNetDateTime - (Device.Clock.Now - deviceAtStart);
            if (corrected != removeAdsStartDateTime && HasVideoRemovedAds() &&
                SavedKeys.RemoveAdsStartTime.Get() == IsoDateTime.Format(removeAdsStartDateTime))
            {
                removeAdsStartDateTime = corrected;
                SavedKeys.RemoveAdsStartTime.Set(IsoDateTime.Format(removeAdsStartDateTime));
            }
            Facade?.HideBannerAd();
        }
        finally
        {
            _startingPeriod = false;
        }
    }

    private void ShowRemoveAdsUI()
    {
        var prefab = Resources.Load(RemoveAdsPanel.Name);
        if (prefab == null) return;
        // One panel at a time.
        if (Panel is { } open) Destroy(open.gameObject);
        var go = prefab.Instantiate(transform);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        _removeAdsUI = go.GetComponent<RemoveAdsUI>();
        if (_removeAdsUI == null)
        {
            Log.Error($"ads removal: the template \"{RemoveAdsPanel.Name}\" carries no RemoveAdsUI");
            return;
        }
        var ads = Facade;
        if (ads != null) RemoveAdsUI.SetText(_removeAdsUI.removeAdsTimeAText, ads.noAdsTimeA);
        bool removed = HasVideoRemovedAds();
        _removeAdsUI.removeAdsPanel?.SetActive(!removed);
        _removeAdsUI.removedAdsPanel?.SetActive(removed);
        hasShowRemoveAdsUI = true;
        if (!SavedKeys.HasShowRemoveAdsUI.Exists()) SavedKeys.HasShowRemoveAdsUI.Set(true);
    }

    // Without this a period would only end when the panel is next opened: ads would stay off for good.
    private IEnumerator WatchPeriodEnd()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            yield return wait;
            if (_startingPeriod || !HasVideoRemovedAds()) continue;
            if (!IsoDateTime.TryParse(SavedKeys.RemoveAdsStartTime.Get(), out var started)) continue;
            var now = CorrectedNow;
            int minutes = TierMinutes(StoredLevel());
            SettleFutureStart(ref started, now, minutes);
            if (!HasVideoRemovedAds()) continue;
            var elapsed = now - started;
            if (elapsed < LadderReset && elapsed.TotalMinutes < minutes) continue;
            Log.Info("ads removal: the ad-free time is over");
            SetVideoRemovedAds(false);
        }
    }

    private bool ReadStart(string text)
    {
        if (IsoDateTime.TryParse(text, out removeAdsStartDateTime)) return true;
        Log.Warning($"ads removal: the stored start time \"{text}\" cannot be read; the offer starts again at the first tier");
        return false;
    }

    private static int StoredLevel()
    {
        int level = SavedKeys.RemoveAdsLevel.Get();
        return level is >= 1 and <= 3 ? level : 1;
    }

    private int TierMinutes(int level)
    {
        var ads = Facade;
        if (ads == null) return level switch { 3 => 15, 2 => 10, _ => 5 };
        return level switch { 3 => ads.noAdsTimeC, 2 => ads.noAdsTimeB, _ => ads.noAdsTimeA };
    }

    // The absolute elapsed time is subtracted, so the time shown never exceeds the tier's length.
    private static int SecondsLeft(int minutes, TimeSpan elapsed)
    {
        double seconds = Math.Round(Math.Abs(elapsed.TotalSeconds), MidpointRounding.ToEven);
        return (int)Math.Clamp(minutes * 60.0 - seconds, int.MinValue, int.MaxValue);
    }

    private bool SpendRetry()
    {
        if (connectrionRetries >= maxRetries) return false;
        connectrionRetries++;
        return true;
    }
}
