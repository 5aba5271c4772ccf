using Flip.Engine;

namespace Flip.Game.Promo;

/// <summary>The promotion video spot. Shows nothing until promotion lists are downloaded.</summary>
public sealed class MyVideoAd : Component
{
    public void ShowMyVideoAd() { }

    public void HideMyVideoAd() => gameObject.SetActive(false);
}
