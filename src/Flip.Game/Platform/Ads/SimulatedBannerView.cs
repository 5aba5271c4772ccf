using Flip.Engine;
using Flip.Game.Scenes;
using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>A banner of the simulated mobile-ads SDK: a strip at its edge of the ad canvas once it has loaded,
/// unless it was hidden.</summary>
public sealed class SimulatedBannerView : IBannerView
{
    private const string Format = "Banner";

    private readonly SimulatedMobileAds _sdk;
    private readonly AdSize _size;
    private readonly AdPosition _position;
    private GameObject? _strip;
    private bool _hidden;
    private bool _destroyed;
    private int _load;

    internal SimulatedBannerView(SimulatedMobileAds sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        _size = size;
        _position = position;
        _sdk.Track(Format, AdUnitId, "created");
    }

    public string AdUnitId { get; }

    /// <summary>The strip on screen, or null before the banner has loaded.</summary>
    public GameObject? Strip => _strip;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    // A tap on a banner opens the advertiser's page on a phone; the strip here takes the tap and opens nothing,
    // so these two never fire.
    public event Action? OnAdOpening { add { } remove { } }
    public event Action? OnAdClosed { add { } remove { } }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        int load = ++_load;
        if (string.IsNullOrWhiteSpace(AdUnitId))
        {
            _sdk.Track(Format, AdUnitId, "failed to load");
            var invalid = new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
            AdCallbacks.Later(0, () => { if (load == _load && !_destroyed) OnBannerAdLoadFailed?.Invoke(invalid); });
            return;
        }
        _sdk.Track(Format, AdUnitId, "loading");
        AdCallbacks.Later(AdNetworkSettings.AdMobLoadSeconds(AdUnitId), () =>
        {
            if (load != _load || _destroyed) return;
            if (!SdkSettings.Roll(AdNetworkSettings.AdMobFillRate(AdUnitId)))
            {
                _sdk.Track(Format, AdUnitId, "no fill");
                OnBannerAdLoadFailed?.Invoke(new AdError(AdError.NoFill, "No fill."));
                return;
            }
            if (!GameObject.IsAlive(_strip)) _strip = AdScreens.ShowBanner(_size, _position, _sdk.IsTestDevice);
            _strip?.SetActive(!_hidden);
            Track();
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        if (_destroyed) return;
        _hidden = false;
        if (GameObject.IsAlive(_strip)) _strip!.SetActive(true);
        Track();
    }

    public void Hide()
    {
        if (_destroyed) return;
        _hidden = true;
        if (GameObject.IsAlive(_strip)) _strip!.SetActive(false);
        Track();
    }

    public void Destroy()
    {
        _destroyed = true;
        _load++;
        GameObject.Destroy(_strip);
        _strip = null;
        _sdk.Track(Format, AdUnitId, "destroyed");
    }

    private void Track()
    {
        if (GameObject.IsAlive(_strip)) _sdk.Track(Format, AdUnitId, _hidden ? "loaded, hidden" : "loaded, shown");
    }
}
