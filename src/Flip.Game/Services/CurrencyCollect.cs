using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Game.Services;

/// <summary>Bursts star icons out of the reward and flies them into the star counter.</summary>
public sealed class CurrencyCollect : Component
{
    /// <summary>An inactive icon copied for each flying star.</summary>
    public GameObject? icon;
    public Transform? endPos;
    public int range = 160;

    public void Burst(int count)
    {
        if (icon == null || endPos == null || count <= 0) return;
        MyTools.BombIcon(transform, icon, endPos, System.Math.Min(count, 30), range, null);
    }
}
