using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>Each time its gold piece appears it drifts, over 2 seconds, to a random nearby whole-unit spot.</summary>
public sealed class MoveGold : Component
{
    protected override void OnEnable()
    {
        int rx = Device.Random.Range(-3, 3);
        int rz = Device.Random.Range(-3, 3);
        var local = transform.localPosition;
        Tweener.Move(transform, new Vector3(local.X + rx, local.Y, local.Z + rz), 2f);
    }
}
