/*
 * Runs the life of a simulated full-screen ad as a small state machine held in a string. LoadAd
 * moves it to "loaded" or a failure, Show accepts only "loaded" and opens a card, and closing the
 * card ends in "shown". Subclasses supply the card through OpenCard and attach their own handlers
 * in OnCardOpened. State changes go through Set, which also passes them to the SDK for its ad
 * inspector, and events reach subscribers through AdCallbacks.Later rather than inside the call
 * that caused them.
 */
using Flip.Game.Scenes;
using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>What the simulated interstitial and rewarded ads share: a load that fills after the unit's load time
/// at its fill rate, and a single show as a card on the ad canvas (which may fail at the unit's show-failure rate).</summary>
public abstract class SimulatedFullScreenAd
{
    private readonly SimulatedMobileAds _sdk;
    private readonly string _format;
    private string _state = "created";
    /// <summary>
    /// Number of the latest load. A pending callback compares it with the number it captured: after
    /// two quick LoadAd calls, callback 1 finds 2 here and returns, so only the second load
    /// reports.
    /// </summary>
    private int _load;

    private protected SimulatedFullScreenAd(SimulatedMobileAds sdk, string format, string adUnitId)
    {
        _sdk = sdk;
        _format = format;
        AdUnitId = adUnitId;
        _sdk.Track(_format, AdUnitId, _state);
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdError>? OnAdFailedToShow;

    private bool Destroyed => _state == "destroyed";

    public void LoadAd(AdRequest request)
    {
        if (Destroyed) return;
        int load = ++_load;
        if (string.IsNullOrWhiteSpace(AdUnitId))
        {
            Set("failed to load");
            var invalid = new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
            AdCallbacks.Later(0, () => { if (load == _load && !Destroyed) OnAdFailedToLoad?.Invoke(invalid); });
            return;
        }
        Set("loading");
        AdCallbacks.Later(AdNetworkSettings.AdMobLoadSeconds(AdUnitId), () =>
        {
            if (load != _load || Destroyed) return;
            if (SdkSettings.Roll(AdNetworkSettings.AdMobFillRate(AdUnitId)))
            {
                Set("loaded");
                OnAdLoaded?.Invoke();
            }
            else
            {
                Set("no fill");
                OnAdFailedToLoad?.Invoke(new AdError(AdError.NoFill, "No fill."));
            }
        });
    }

    public void Show()
    {
        // The checks run from state to competing ad to random failure, so the failure rate is
        // rolled only for an ad that could otherwise be shown. An ad refused because another is
        // showing stays "loaded" and can be tried again.
        string? problem = _state switch
        {
            "loaded" => null,
            "showing" or "shown" => "The ad has already been shown.",
            "destroyed" => "The ad was destroyed.",
            _ => "The ad is not ready.",
        };
        if (problem == null && AdScreens.IsShowingFullScreen) problem = "Another full-screen ad is showing.";
        if (problem == null && SdkSettings.Roll(AdNetworkSettings.AdMobShowFailureRate(AdUnitId)))
        {
            // A failed show uses the ad up, as on a phone.
            problem = "The ad failed to show.";
            // From this state a further Show answers "not ready" until a new load fills.
            Set("failed to show");
        }
        var card = problem == null ? OpenCard(_sdk.IsTestDevice) : null;
        // No state change here: without a window the ad remains "loaded".
        if (problem == null && card == null) problem = "There is no window to show the ad in.";
        if (card == null)
        {
            var error = new AdError(AdError.InternalError, problem!);
            // The check is made when the callback runs, so a destroyed ad reports nothing,
            // including for a Show called after Destroy.
            AdCallbacks.Later(0, () => { if (!Destroyed) OnAdFailedToShow?.Invoke(error); });
            return;
        }
        Set("showing");
        OnCardOpened(card);
        card.Closed += _ =>
        {
            // Without this, closing the card of a destroyed ad would overwrite "destroyed" with
            // "shown" and make the ad look alive to the other checks.
            if (Destroyed) return;
            Set("shown");
            AdCallbacks.Later(0, () => OnAdClosed?.Invoke());
        };
        AdCallbacks.Later(0, () => { if (!Destroyed) OnAdOpening?.Invoke(); });
    }

    public void Destroy()
    {
        // Raising the number makes a load still under way stale.
        _load++;
        Set("destroyed");
    }

    /// <summary>
    /// Returns null when there is no window to put the card in; Show turns that into a show
    /// failure.
    /// </summary>
    private protected abstract AdCard? OpenCard(bool testAd);

    /// <summary>
    /// Runs once per opened card, before OnAdOpening is queued, so a subclass can subscribe to the
    /// card's events in time.
    /// </summary>
    private protected virtual void OnCardOpened(AdCard card) { }

    private protected bool IsDestroyed => Destroyed;

    private void Set(string state)
    {
        _state = state;
        _sdk.Track(_format, AdUnitId, state);
    }
}
