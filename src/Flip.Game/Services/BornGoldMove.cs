using System.Globalization;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Services;

/// <summary>
/// A gold coin of the gold-based scene. When its flight ends the scene's event calls <see cref="DestroyObj"/>:
/// the gold is counted, the counter label updated, and the coin goes once its clip would have ended.
/// </summary>
public sealed class BornGoldMove : Component
{
    /// <summary>Not read: the coin does not play its clip itself.</summary>
    public AudioSource? audioSource;
    public AudioClip? GoldSound;
    /// <summary>The gold-based controller's gold counter label.</summary>
    public Text? goldCountText;

    public void DestroyObj()
    {
        MyData.GoldCount += MyData.GoldMultiple;
        if (goldCountText != null) goldCountText.text = MyData.GoldCount.ToString(CultureInfo.InvariantCulture);
        float after = GoldSound?.length ?? 0f;
        if (after > 0 && isActiveAndEnabled) StartCoroutine(DelayToInvoke.DelayToInvokeDo(() => Destroy(gameObject), after));
        else Destroy(gameObject);
    }
}
