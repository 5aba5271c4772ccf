using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;

namespace Flip.Game.Board;

/// <summary>A star on a reward level: picked up by the box, it flies off and is counted when the flight ends.</summary>
public sealed class Star : Component
{
    public AudioClip? touchStarClip;
    private bool _taken;

    private Tween? _flight;

    // The flight is made with the star and only run at the touch, which comes in the middle of a roll.
    protected override void Start() =>
        _flight = Tweener.Held(Tweener.Move(transform, new Vector3(0, 15, 0), 0.5f).SetRelative().OnComplete(Counted));

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || other.gameObject.name != "Player") return;
        _taken = true;
        SoundManager.PlaySound(touchStarClip);
        if (_flight != null) Tweener.Replay(_flight);
        else Tweener.Move(transform, new Vector3(0, 15, 0), 0.5f).SetRelative().OnComplete(Counted);
    }

    private void Counted()
    {
        if (Flip.Game.Game.instance != null) Flip.Game.Game.instance.AddStar();
        else Log.Warning("star picked up with no game controller to count it");
        Destroy(gameObject);
    }
}
