using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Services;

/// <summary>Each time it is shown, sparks fly out from a few points of the screen and fade, like fireworks.</summary>
/// <remarks>The sparks go into the first shown of <see cref="layers"/> (a panel's layer between its dim and its card,
/// so they never draw over the card), else under this object. They burst around the card's edges and above it, and
/// go when this object is hidden.</remarks>
public sealed class FireworksBurst : Component
{
    public int bursts = 3;
    public int sparks = 18;
    public float radius = 170f;
    public float duration = 0.9f;
    public List<Transform> layers = new();

    private readonly List<GameObject> _sparks = new();

    private static readonly Color[] Colors =
    [
        new(1f, 0.85f, 0.2f), new(1f, 0.4f, 0.45f), new(0.45f, 0.85f, 1f), new(0.6f, 1f, 0.5f), new(1f, 0.6f, 1f),
    ];

    protected override void OnEnable()
    {
        Clear();
        var parent = transform;
        foreach (var layer in layers)
            if (layer != null && layer.gameObject.activeInHierarchy) { parent = layer; break; }
        for (int b = 0; b < bursts; b++)
        {
            // Alternate sides, from beside the card up into the space above it.
            float side = b % 2 == 0 ? -1 : 1;
            var centre = new Vector2(side * Device.Random.Range(170f, 270f), Device.Random.Range(-120f, 400f));
            var color = Colors[Device.Random.Range(0, Colors.Length)];
            float delay = b * 0.18f;
            for (int i = 0; i < sparks; i++)
            {
                float angle = MathF.Tau * i / sparks + Device.Random.Range(-0.1f, 0.1f);
                float reach = radius * Device.Random.Range(0.7f, 1.1f);
                var spark = new GameObject("Spark", parent);
                _sparks.Add(spark);
                var rt = spark.AddComponent<RectTransform>();
                rt.anchoredPosition = centre;
                rt.sizeDelta = new Vector2(18, 18);
                var img = spark.AddComponent<Image>();
                img.sprite = i % 3 == 0 ? "star" : null;
                img.cornerRadius = 9;
                img.color = color with { a = 0f };
                img.raycastTarget = false;
                var target = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
                Tweener.Float(spark, () => img.color.a, a => img.color = img.color with { a = a }, 1f, 0.05f).SetDelay(delay);
                Tweener.Float(spark, () => 0f, k => rt.anchoredPosition = Vector2.Lerp(centre, target, k) - new Vector2(0, 60 * k * k), 1f, duration)
                    .SetDelay(delay).SetEase(Ease.OutQuad);
                Tweener.Float(spark, () => 1f, a => img.color = img.color with { a = a }, 0f, duration * 0.6f)
                    .SetDelay(delay + duration * 0.4f).OnComplete(() => Destroy(spark));
            }
        }
    }

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        foreach (var s in _sparks)
            if (GameObject.IsAlive(s)) Destroy(s);
        _sparks.Clear();
    }
}
