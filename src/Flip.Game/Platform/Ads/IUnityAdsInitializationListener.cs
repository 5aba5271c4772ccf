/*
 * Takes the result of starting the second ad network.
 */
namespace Flip.Game.Platform;

public interface IUnityAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(UnityAdsInitializationError error, string message);
}
