using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// Bursts star icons out of the reward and flies them into the star counter: they spread evenly over a disc,
/// then leave one after another on curved paths, so they arrive as a stream, not a clump. Every icon raises
/// <see cref="IconLanded"/> as it reaches the counter; all have landed <see cref="LandedBy"/> seconds after the burst.
/// Hiding the burst (its panel) ends the icons still in the air, without landing.
/// </summary>
public sealed class CurrencyCollect : Component
{
    /// <summary>An inactive icon whose look is copied for each flying star.</summary>
    public GameObject? icon;
    public Transform? endPos;
    public int range = 160;

    /// <summary>The icon of that index (0 first) has reached the counter.</summary>
    public event Action<int>? IconLanded;

    public const int MaxIcons = 30;
    public const float SpreadSeconds = 0.22f, FirstFlightAt = 0.28f, FlightSeconds = 0.42f, LandedBy = 1f;

    private readonly List<GameObject> _flying = new();

    public void Burst(int count)
    {
        if (icon == null || endPos == null || count <= 0) return;
        var look = icon.GetComponent<Image>();
        var iconRect = icon.GetComponent<RectTransform>();
        var parentRect = GetComponent<RectTransform>();
        if (look == null || iconRect == null || parentRect == null) return;
        int n = Math.Min(count, MaxIcons);
        var origin = iconRect.WorldRect.center - Corner(parentRect);
        // Departures share what is left of the time once the spread and the last flight are counted.
        float stagger = n > 1 ? (LandedBy - FirstFlightAt - FlightSeconds) / (n - 1) : 0;
        float phase = Device.Random.Range(0f, MathF.Tau);
        for (int i = 0; i < n; i++)
        {
            // A sunflower: even over the disc whatever the count.
            float angle = phase + i * 2.39996f;
            float dist = range * MathF.Sqrt((i + 0.5f) / n);
            var spread = origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
            Launch(i, look, iconRect.sizeDelta, origin, spread, FirstFlightAt + i * stagger, i % 2 == 0 ? 1 : -1);
        }
    }

    private void Launch(int index, Image look, Vector2 size, Vector2 origin, Vector2 spread, float departAt, float bend)
    {
        var go = new GameObject(icon!.name, transform);
        _flying.Add(go);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = origin;
        var img = go.AddComponent<Image>();
        img.sprite = look.sprite;
        img.color = look.color;
        img.raycastTarget = false;

        float total = departAt + FlightSeconds;
        bool flying = false;
        Vector2 end = default;
        Tweener.Float(go, () => 0f, t =>
        {
            if (t < SpreadSeconds)
            {
                float k = t / SpreadSeconds;
                rt.anchoredPosition = Vector2.Lerp(origin, spread, k * (2 - k));
                return;
            }
            if (t < departAt)
            {
                rt.anchoredPosition = spread;
                return;
            }
            if (!flying)
            {
                // The counter's place is read as the icon leaves, so a moving counter is still met.
                flying = true;
                end = endPos!.gameObject.GetComponent<RectTransform>() is { } target
                    ? target.WorldRect.center - Corner(GetComponent<RectTransform>()!)
                    : spread;
            }
            float f = Math.Clamp((t - departAt) / FlightSeconds, 0, 1);
            float e = f * f * (3 - 2 * f);
            var along = end - spread;
            var across = along.LengthSquared() > 1e-4f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
            rt.anchoredPosition = spread + along * e + across * (bend * 70f * MathF.Sin(MathF.PI * f));
            go.transform.localScale = new Vector3(1f - 0.35f * e);
        }, total, total).SetEase(Ease.Linear).OnComplete(() =>
        {
            // Hidden meanwhile: the icon is gone and lands nowhere.
            if (!_flying.Remove(go)) return;
            Destroy(go);
            IconLanded?.Invoke(index);
        });
    }

    private static Vector2 Corner(RectTransform rt) => new(rt.WorldRect.x, rt.WorldRect.y);

    protected override void OnDisable()
    {
        foreach (var go in _flying)
            if (GameObject.IsAlive(go)) Destroy(go);
        _flying.Clear();
    }
}
