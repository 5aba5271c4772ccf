using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Game.Scenes;

/// <summary>The hint on the board: a gold arrow on the ground beside the box, pointing the way of the next roll. It
/// goes at the box's next roll or after <see cref="Duration"/> seconds, on its own frame update, so nothing that
/// ends a level's work can leave it standing.</summary>
public sealed class HintArrow : Component
{
    public const float Duration = 3f;
    public GameObject? shaft, head;
    private float _left;

    /// <summary>The way the arrow points while shown; None when hidden.</summary>
    public Swipe Shown { get; private set; } = Swipe.None;

    /// <summary>Lays the arrow beside a box centred at <paramref name="boxCentre"/> in <paramref name="posture"/>.</summary>
    public void Show(Swipe d, Vector3 boxCentre, PlayerState posture)
    {
        if (shaft == null || head == null || d == Swipe.None) return;
        var (centre, _) = BlockedRollFlash.Landing(boxCentre, d, posture);
        var dir = d switch
        {
            Swipe.Right => new Vector3(1, 0, 0),
            Swipe.Left => new Vector3(-1, 0, 0),
            Swipe.Up => new Vector3(0, 0, 1),
            _ => new Vector3(0, 0, -1),
        };
        bool across = d is Swipe.Right or Swipe.Left;
        float y = centre.Y + 0.08f;
        var shaftMesh = shaft.GetComponent<MeshRenderer>()!;
        shaftMesh.size = across ? new Vector3(0.6f, 0.06f, 0.16f) : new Vector3(0.16f, 0.06f, 0.6f);
        shaft.transform.position = new Vector3(centre.X, y, centre.Z) - dir * 0.15f;
        shaft.transform.rotation = Quaternion.Identity;
        var headMesh = head.GetComponent<MeshRenderer>()!;
        headMesh.size = new Vector3(0.36f, 0.06f, 0.36f);
        head.transform.position = new Vector3(centre.X, y, centre.Z) + dir * 0.2f;
        head.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Shown = d;
        _left = Duration;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        Shown = Swipe.None;
        if (GameObject.IsAlive(gameObject) && gameObject.activeSelf) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Shown == Swipe.None) return;
        _left -= Time.deltaTime;
        if (_left <= 0) Hide();
    }
}
