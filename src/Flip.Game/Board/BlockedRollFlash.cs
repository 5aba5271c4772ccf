using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Board;

/// <summary>
/// A refused roll seen without sound: at each wobble a red slab flashes on the ground where the box would have
/// landed, half of it over the edge it may not cross. It listens to the box's move events and changes nothing of
/// the box. The blink runs on the component's own frame update, so nothing that ends a level's work can leave it
/// lit.
/// </summary>
public sealed class BlockedRollFlash : Component
{
    public PlayerControl? box;
    /// <summary>The slab: a thin box shape, hidden between flashes.</summary>
    public GameObject? slab;
    public float duration = 0.5f;
    public float thickness = 0.08f;

    public static readonly Color Red = new(1f, 0.12f, 0.1f, 1f);

    private MeshRenderer? _renderer;
    private float _elapsed = -1;
    private Action<string, Swipe, PlayerState>? _listener;

    protected override void Awake() => _renderer = slab?.GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        if (box == null) return;
        _listener ??= OnMoved;
        box.Moved += _listener;
    }

    protected override void OnDisable()
    {
        if (box != null && _listener != null) box.Moved -= _listener;
        Hide();
    }

    private void OnMoved(string what, Swipe d, PlayerState posture)
    {
        if (what == "wobble") Flash(d, posture);
    }

    /// <summary>Where the box would lie after rolling in <paramref name="d"/> from <paramref name="posture"/>:
    /// the centre on the ground and the size, in world units.</summary>
    public static (Vector3 centre, Vector2 size) Landing(Vector3 boxCentre, Swipe d, PlayerState posture)
    {
        var (halfX, halfZ, halfY) = posture switch
        {
            PlayerState.LieLeftRight => (1f, 0.5f, 0.5f),
            PlayerState.LieUpDown => (0.5f, 1f, 0.5f),
            _ => (0.5f, 0.5f, 1f),
        };
        float floor = boxCentre.Y - halfY;
        float sign = d is Swipe.Right or Swipe.Up ? 1 : -1;
        // The box tips over its edge: what was its height becomes its length on the ground beyond that edge.
        return d is Swipe.Right or Swipe.Left
            ? (new Vector3(boxCentre.X + sign * (halfX + halfY), floor, boxCentre.Z), new Vector2(2 * halfY, 2 * halfZ))
            : (new Vector3(boxCentre.X, floor, boxCentre.Z + sign * (halfZ + halfY)), new Vector2(2 * halfX, 2 * halfY));
    }

    /// <summary>Shows the slab where the refused roll would have landed and fades it out.</summary>
    public void Flash(Swipe d, PlayerState posture)
    {
        if (slab == null || _renderer == null || box == null || d == Swipe.None) return;
        var (centre, size) = Landing(box.transform.position, d, posture);
        _renderer.size = new Vector3(size.X - 0.08f, thickness, size.Y - 0.08f);
        slab.transform.position = centre + new Vector3(0, thickness / 2 + 0.01f, 0);
        slab.transform.rotation = Quaternion.Identity;
        _renderer.material.emission = 0.8f;
        _renderer.material.color = Red with { a = 0f };
        slab.SetActive(true);
        _elapsed = 0;
    }

    protected override void Update()
    {
        if (_elapsed < 0 || _renderer == null) return;
        _elapsed += Time.deltaTime;
        // Up fast, down slowly: a blink that is seen, and gone before the next try.
        float k = _elapsed / duration;
        if (k >= 1)
        {
            Hide();
            return;
        }
        float a = k < 0.12f ? k / 0.12f : 1 - (k - 0.12f) / 0.88f;
        _renderer.material.color = Red with { a = 0.8f * a };
    }

    private void Hide()
    {
        _elapsed = -1;
        if (slab != null && GameObject.IsAlive(slab)) slab.SetActive(false);
    }
}
