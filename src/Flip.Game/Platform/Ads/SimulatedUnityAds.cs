/*
 * Simulates the second ad network with one state string and one load counter per placement.
 * Initialize starts a delayed start-up, Load either queues behind it or starts its own delay, and
 * Show opens a card for a "loaded" placement. Listener calls go through AdCallbacks.Later. Those
 * three methods call Fresh first, which drops the state of an earlier world, and the delayed start
 * and load callbacks check the world they captured, so work begun in one world cannot finish in
 * the next.
 */
using Flip.Engine;
using Flip.Game.Scenes;
using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>The second ad network inside the window. It starts after "UnityAds:InitSeconds" with a numeric game id;
/// loads asked for while it starts wait for it, loads before it was ever asked to start fail. A loaded placement is
/// shown once as a card on the ad canvas: the rewarded placement as a 5 s video that completes or is skipped,
/// any other as an interstitial. A new world is a new app run.</summary>
public sealed class SimulatedUnityAds : IUnityAdsNetwork
{
    private readonly Dictionary<string, string> _placements = new();
    /// <summary>
    /// Number of the latest load per placement; an older load that finishes later sees a different
    /// number and is ignored.
    /// </summary>
    private readonly Dictionary<string, int> _loads = new();
    /// <summary>
    /// Loads asked for during start-up, run in the order they were asked for once the network is
    /// ready.
    /// </summary>
    private readonly List<Action> _waiting = new();
    private IUnityAdsInitializationListener? _initListener;
    /// <summary>
    /// The world the fields here belong to; Fresh compares it with the current one.
    /// </summary>
    private World? _world;
    private bool _starting;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>The state of a placement: "loading", "loaded", "no fill", "showing", "shown"; empty when never loaded.</summary>
    public string PlacementState(string placementId) => _placements.TryGetValue(placementId, out var s) ? s : "";

    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener)
    {
        Fresh();
        gameId = (gameId ?? "").Trim();
        // Checked after trimming, so " 123 " passes while "12a" and "-5" are refused. A refusal
        // leaves a start already under way untouched.
        if (gameId.Length == 0 || !gameId.All(char.IsAsciiDigit))
        {
            AdCallbacks.Later(0, () => listener.OnInitializationFailed(UnityAdsInitializationError.InvalidArgument,
                $"the game id \"{gameId}\" is not a number"));
            return;
        }
        if (IsInitialized)
        {
            AdCallbacks.Later(0, listener.OnInitializationComplete);
            return;
        }
        // While a start is pending, a further call replaces the listener, so the last one given
        // hears of completion, but GameId and TestMode stay those of the call that began the
        // start.
        _initListener = listener;
        if (_starting) return;
        _starting = true;
        GameId = gameId;
        TestMode = testMode;
        var world = _world;
        AdCallbacks.Later(AdNetworkSettings.UnityInitSeconds, () =>
        {
            if (world != _world) return;
            // Set before the listener is told, so a Load made from inside its callback goes
            // straight to StartLoad instead of joining the queue.
            IsInitialized = true;
            _initListener?.OnInitializationComplete();
            // Copied and cleared before running, so the list is not being enumerated while it
            // could change.
            var waiting = _waiting.ToArray();
            _waiting.Clear();
            foreach (var load in waiting) load();
        });
    }

    public void Load(string placementId, IUnityAdsLoadListener listener)
    {
        Fresh();
        placementId ??= "";
        if (placementId.Trim().Length == 0)
        {
            AdCallbacks.Later(0, () => listener.OnUnityAdsFailedToLoad(placementId, UnityAdsLoadError.InvalidArgument, "the placement id is empty"));
            return;
        }
        if (!IsInitialized && !_starting)
        {
            AdCallbacks.Later(0, () => listener.OnUnityAdsFailedToLoad(placementId, UnityAdsLoadError.InitializeFailed,
                "the network is not initialised"));
            return;
        }
        // The number is taken when the load is asked for, even if it then waits. Two loads of one
        // placement during start-up get 1 and 2; both are started later, but load 1 finds 2 and
        // reports nothing.
        int load = _loads[placementId] = _loads.GetValueOrDefault(placementId) + 1;
        _placements[placementId] = "loading";
        if (!IsInitialized)
        {
            _waiting.Add(() => StartLoad(placementId, load, listener));
            return;
        }
        StartLoad(placementId, load, listener);
    }

    public void Show(string placementId, IUnityAdsShowListener listener)
    {
        Fresh();
        placementId ??= "";
        UnityAdsShowError? error = null;
        string message = "";
        // The first matching problem wins, and the failure rate is rolled only for a loaded
        // placement with no other ad on screen. The first three refusals leave the placement's
        // state alone.
        if (!IsInitialized) (error, message) = (UnityAdsShowError.NotInitialized, "the network is not initialised");
        else if (PlacementState(placementId) != "loaded") (error, message) = (UnityAdsShowError.NotReady, $"placement {placementId} is not ready");
        else if (AdScreens.IsShowingFullScreen) (error, message) = (UnityAdsShowError.AlreadyShowing, "another ad is showing");
        else if (SdkSettings.Roll(AdNetworkSettings.UnityShowFailureRate(placementId)))
        {
            // The video would not play; the placement is used up.
            _placements[placementId] = "shown";
            (error, message) = (UnityAdsShowError.VideoPlayerError, "the video could not be played");
        }
        // Read once and captured by the close handler, so the completion state matches the kind of
        // card that was opened.
        bool rewarded = AdNetworkSettings.UnityPlacementIsRewarded(placementId);
        var card = error == null
            ? rewarded ? AdScreens.ShowRewarded("Unity Ads", TestMode) : AdScreens.ShowInterstitial("Unity Ads", TestMode)
            : null;
        // The placement stays "loaded" here, so it can be shown once there is a window.
        if (error == null && card == null) (error, message) = (UnityAdsShowError.InternalError, "there is no window to show the ad in");
        if (card == null)
        {
            // A null card means an earlier check set the error or the line above did, so there is
            // a value to read.
            var e = error!.Value;
            AdCallbacks.Later(0, () => listener.OnUnityAdsShowFailure(placementId, e, message));
            return;
        }
        _placements[placementId] = "showing";
        // A rewarded card the player closes before earning gives Skipped, and after earning
        // Completed. An interstitial the player closes is Completed whatever the earned flag says.
        card.Closed += earned =>
        {
            // A Load made while the card was open has already moved the placement to "loading" or
            // beyond, and that newer state must not be overwritten.
            if (PlacementState(placementId) == "showing") _placements[placementId] = "shown";
            // A card that goes with its canvas instead of its button ends in an unknown state.
            var state = !card.ClosedByPlayer ? UnityAdsShowCompletionState.Unknown
                : !rewarded || earned ? UnityAdsShowCompletionState.Completed
                : UnityAdsShowCompletionState.Skipped;
            AdCallbacks.Later(0, () => listener.OnUnityAdsShowComplete(placementId, state));
        };
        // A card without an install button simply reports no clicks.
        var install = card.transform.FindDeep(AdScreens.InstallButton)?.gameObject.GetComponent<Button>();
        install?.onClick.AddListener(() => AdCallbacks.Later(0, () => listener.OnUnityAdsShowClick(placementId)));
        AdCallbacks.Later(0, () => listener.OnUnityAdsShowStart(placementId));
    }

    private void StartLoad(string placementId, int load, IUnityAdsLoadListener listener)
    {
        var world = _world;
        AdCallbacks.Later(AdNetworkSettings.UnityLoadSeconds(placementId), () =>
        {
            // Both tests are needed. Fresh clears the counters, so the first load in a new world
            // is number 1 again and would match a leftover load 1 from the old world; only the
            // world tells them apart.
            if (world != _world || _loads.GetValueOrDefault(placementId) != load) return;
            if (SdkSettings.Roll(AdNetworkSettings.UnityFillRate(placementId)))
            {
                _placements[placementId] = "loaded";
                listener.OnUnityAdsAdLoaded(placementId);
            }
            else
            {
                _placements[placementId] = "no fill";
                listener.OnUnityAdsFailedToLoad(placementId, UnityAdsLoadError.NoFill, "no ad to fill the placement");
            }
        });
    }

    /// <summary>
    /// Does nothing while the world is unchanged. It must run before a method reads or writes
    /// state, or a new run would see the old one's placements and initialised flag.
    /// </summary>
    private void Fresh()
    {
        var world = World.Current;
        if (world == _world) return;
        _world = world;
        IsInitialized = false;
        _starting = false;
        _initListener = null;
        _waiting.Clear();
        _placements.Clear();
        _loads.Clear();
    }
}
