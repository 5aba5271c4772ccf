using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Services;

/// <summary>Each time it is shown, sparks fly out from a few points of the screen and fade, like fireworks.</summary>
/// <remarks>The sparks go into the first shown of <see cref="layers"/> (a panel's layer in front of its card), else
/// under this object. They burst beside the card and above it, never over the rectangle in <see cref="avoid"/> at the
/// same index (the card's title): a burst starts clear of it and each spark stops short of it. They go when this
/// object is hidden.</remarks>
public sealed class FireworksBurst : Component
{
    public int bursts = 3;
    public int sparks = 18;
    public float radius = 170f;
    public float duration = 0.9f;
    public List<Transform> layers = new();
    /// <summary>Per layer, the rectangle no spark may cross (null: none).</summary>
    public List<RectTransform?> avoid = new();
    /// <summary>Room kept around that rectangle, in interface units.</summary>
    public float avoidMargin = 14f;
    public const float SparkSize = 18f, Drop = 60f;

    private readonly List<GameObject> _sparks = new();

    private static readonly Color[] Colors =
    [
        new(1f, 0.85f, 0.2f), new(1f, 0.4f, 0.45f), new(0.45f, 0.85f, 1f), new(0.6f, 1f, 0.5f), new(1f, 0.6f, 1f),
    ];

    protected override void OnEnable()
    {
        Clear();
        // Flashing sparks are what a player who asked for less motion is spared.
        if (State.Accessibility.ReducedMotion) return;
        var parent = transform;
        RectTransform? keepOff = null;
        for (int l = 0; l < layers.Count; l++)
            if (layers[l] != null && layers[l].gameObject.activeInHierarchy)
            {
                parent = layers[l];
                keepOff = l < avoid.Count ? avoid[l] : null;
                break;
            }
        Rect? clear = null;
        if (keepOff != null && parent.gameObject.GetComponent<RectTransform>() is { } layerRect)
        {
            // In the layer's own units: its sparks are placed about its middle.
            var w = keepOff.WorldRect;
            var middle = layerRect.WorldRect.center;
            float grow = avoidMargin + SparkSize / 2;
            clear = new Rect(w.x - middle.X - grow, w.y - middle.Y - grow, w.width + 2 * grow, w.height + 2 * grow);
        }
        for (int b = 0; b < bursts; b++)
        {
            // Alternate sides, from beside the card up into the space above it.
            float side = b % 2 == 0 ? -1 : 1;
            var centre = new Vector2(side * Device.Random.Range(170f, 270f), Device.Random.Range(-120f, 400f));
            // A burst on the title would lose most of its sparks: it moves off it, out to the side.
            for (int attempt = 0; clear is { } c && attempt < 8 && Distance(c, centre) < radius * 0.5f; attempt++)
                centre = new Vector2(side * Device.Random.Range(200f, 290f), Device.Random.Range(-300f, 420f));
            var color = Colors[Device.Random.Range(0, Colors.Length)];
            float delay = b * 0.18f;
            for (int i = 0; i < sparks; i++)
            {
                float angle = MathF.Tau * i / sparks + Device.Random.Range(-0.1f, 0.1f);
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                float reach = radius * Device.Random.Range(0.7f, 1.1f);
                if (clear is { } keep) reach = SafeReach(centre, dir, reach, keep);
                if (reach <= 0) continue;
                var spark = new GameObject("Spark", parent);
                _sparks.Add(spark);
                var rt = spark.AddComponent<RectTransform>();
                rt.anchoredPosition = centre;
                rt.sizeDelta = new Vector2(SparkSize, SparkSize);
                var img = spark.AddComponent<Image>();
                img.sprite = i % 3 == 0 ? "star" : null;
                img.cornerRadius = 9;
                img.color = color with { a = 0f };
                img.raycastTarget = false;
                var target = centre + dir * reach;
                Tweener.Float(spark, () => img.color.a, a => img.color = img.color with { a = a }, 1f, 0.05f).SetDelay(delay);
                Tweener.Float(spark, () => 0f, k => rt.anchoredPosition = Path(centre, target, k), 1f, duration)
                    .SetDelay(delay).SetEase(Ease.OutQuad);
                Tweener.Float(spark, () => 1f, a => img.color = img.color with { a = a }, 0f, duration * 0.6f)
                    .SetDelay(delay + duration * 0.4f).OnComplete(() => Destroy(spark));
            }
        }
    }

    /// <summary>Where a spark is at <paramref name="k"/> (0 to 1) of its flight: out towards its target and falling.</summary>
    public static Vector2 Path(Vector2 centre, Vector2 target, float k) => Vector2.Lerp(centre, target, k) - new Vector2(0, Drop * k * k);

    /// <summary>The longest reach up to <paramref name="reach"/> along <paramref name="dir"/> whose whole path stays out
    /// of <paramref name="keep"/>; 0 when the burst starts inside it.</summary>
    public static float SafeReach(Vector2 centre, Vector2 dir, float reach, Rect keep)
    {
        for (float r = reach; r > 1f; r *= 0.85f)
        {
            bool inside = false;
            var target = centre + dir * r;
            for (int step = 0; step <= 16 && !inside; step++) inside = keep.Contains(Path(centre, target, step / 16f));
            if (!inside) return r;
        }
        return 0;
    }

    private static float Distance(Rect r, Vector2 p)
    {
        float dx = MathF.Max(MathF.Max(r.x - p.X, 0), p.X - r.xMax), dy = MathF.Max(MathF.Max(r.y - p.Y, 0), p.Y - r.yMax);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        foreach (var s in _sparks)
            if (GameObject.IsAlive(s)) Destroy(s);
        _sparks.Clear();
    }
}
