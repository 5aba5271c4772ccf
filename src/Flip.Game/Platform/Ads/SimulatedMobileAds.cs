using Flip.Engine;
using Flip.Game.Scenes;

namespace Flip.Game.Platform;

/// <summary>The mobile-ads SDK inside the window: it starts after "AdMob:InitSeconds", fills loads by the
/// settings of <see cref="AdNetworkSettings"/>, shows its ads on the ad canvas and keeps each unit's state for the
/// ad inspector. A new world is a new app run: the SDK starts again from nothing.</summary>
public sealed class SimulatedMobileAds : IMobileAds
{
    private readonly List<Action> _waiting = new();
    private readonly List<string> _unitOrder = new();
    private readonly Dictionary<string, string> _unitStates = new();
    private World? _world;
    private bool _starting;

    public bool IsInitialized { get; private set; }

    public bool PausesAppDuringFullScreenAds { get; private set; }

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>This machine runs the simulator, so it gets test ads when the simulator is on the test-device list.</summary>
    public bool IsTestDevice => RequestConfiguration.TestDeviceIds.Contains(RequestConfiguration.Simulator);

    public void SetiOSAppPauseOnBackground(bool pause) => PausesAppDuringFullScreenAds = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    public void Initialize(Action initComplete)
    {
        Fresh();
        if (IsInitialized)
        {
            AdCallbacks.Later(0, initComplete);
            return;
        }
        _waiting.Add(initComplete);
        if (_starting) return;
        _starting = true;
        var world = _world;
        AdCallbacks.Later(AdNetworkSettings.AdMobInitSeconds, () =>
        {
            if (world != _world) return;
            IsInitialized = true;
            var waiting = _waiting.ToArray();
            _waiting.Clear();
            foreach (var done in waiting)
            {
                try { done(); }
                catch (Exception e) { Log.Error($"ads: initialisation handler failed: {e}"); }
            }
        });
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Fresh();
        return new SimulatedBannerView(this, adUnitId ?? "", size, position);
    }

    public IInterstitialAd CreateInterstitialAd(string adUnitId)
    {
        Fresh();
        return new SimulatedInterstitialAd(this, adUnitId ?? "");
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        Fresh();
        return new SimulatedRewardedAd(this, adUnitId ?? "");
    }

    public void OpenAdInspector(Action<AdError?> closed)
    {
        Fresh();
        if (!IsInitialized)
        {
            AdCallbacks.Later(0, () => closed(new AdError(AdError.InternalError, "the mobile ads SDK is not initialised")));
            return;
        }
        var lines = new List<string>(_unitOrder.Count);
        foreach (var key in _unitOrder) lines.Add(key + "   " + _unitStates[key]);
        var panel = AdScreens.ShowInspector(lines, () => AdCallbacks.Later(0, () => closed(null)));
        if (panel == null)
            AdCallbacks.Later(0, () => closed(new AdError(AdError.InternalError, "there is no window to show the ad inspector in")));
    }

    /// <summary>The unit lines the ad inspector lists, in the order the units were first used.</summary>
    public IReadOnlyList<string> UnitStates() => _unitOrder.Select(k => k + "   " + _unitStates[k]).ToArray();

    internal void Track(string format, string adUnitId, string state)
    {
        string key = format + "   " + (adUnitId.Length == 0 ? "(no unit id)" : adUnitId);
        if (!_unitStates.ContainsKey(key)) _unitOrder.Add(key);
        _unitStates[key] = state;
    }

    private void Fresh()
    {
        var world = World.Current;
        if (world == _world) return;
        _world = world;
        IsInitialized = false;
        _starting = false;
        _waiting.Clear();
        _unitOrder.Clear();
        _unitStates.Clear();
    }
}
