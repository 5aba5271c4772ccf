using Flip.Engine;

namespace Flip.Game.Promo;

/// <summary>The promotion icon spot. Shows nothing until promotion lists are downloaded.</summary>
public sealed class MyIconAd : Component
{
    public void ShowMyIconAd() { }

    public void HideMyIconAd() => gameObject.SetActive(false);
}
