namespace Flip.Game.Platform;

/// <summary>The second ad network's SDK: initialise with a game id, then load and show placements. Listener calls
/// arrive on the main thread in a later frame.</summary>
public interface IUnityAdsNetwork
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener);

    void Load(string placementId, IUnityAdsLoadListener listener);

    void Show(string placementId, IUnityAdsShowListener listener);
}
