using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Board;

/// <summary>The goal's look: a socket sunk into a tile-white block, its floor, inner walls and rim glowing in a
/// saturated shade of the player's colour, breathing slowly so the goal is found at a glance. The pad's material
/// keeps the player's colour (the box sets it); the pad is drawn in the saturated shade, so pale skins (stone,
/// iron) still get a goal that stands out on white tiles.</summary>
public sealed class GoalGlow : Component
{
    /// <summary>The goal's own material, which the box colours.</summary>
    public Material? pad;
    /// <summary>The pad's renderer, drawn with the saturated shade.</summary>
    public MeshRenderer? padRenderer;
    public List<Material> rim = new();
    /// <summary>The socket's inner walls, a deep shade of the same colour.</summary>
    public List<Material> liners = new();
    public float speed = 2.6f;
    /// <summary>The colour-blind look's target on the socket's floor, shown while that look is chosen.</summary>
    public GameObject? mark;

    /// <summary>The dark of the goal's target ring.</summary>
    public static readonly Color MarkDark = new(0.05f, 0.05f, 0.08f, 1f);

    /// <summary>The accent of colours too grey to carry a hue of their own: a warm amber, far from white tiles, grey
    /// skins and the blue sky.</summary>
    public static readonly Color GreyAccent = new(1f, 0.58f, 0.08f, 1f);

    private readonly Material _padLook = new(Color.white, "goal");

    /// <summary>A saturated, bright shade of <paramref name="c"/>: its hue with saturation and value raised; a
    /// colour with too little saturation to show a hue gets <see cref="GreyAccent"/>.</summary>
    public static Color Accent(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float s = max > 0 ? (max - min) / max : 0;
        if (s < 0.22f) return GreyAccent;
        float d = max - min, h;
        if (max == c.r) h = (c.g - c.b) / d / 6f;
        else if (max == c.g) h = ((c.b - c.r) / d + 2) / 6f;
        else h = ((c.r - c.g) / d + 4) / 6f;
        if (h < 0) h += 1;
        return Color.HSVToRGB(h, MathF.Max(s, 0.82f), MathF.Max(max, 0.95f));
    }

    protected override void LateUpdate()
    {
        if (mark != null)
        {
            bool marked = State.Accessibility.ColorBlindLook;
            if (mark.activeSelf != marked) mark.SetActive(marked);
        }
        if (pad == null) return;
        float breath = 0.5f + 0.5f * MathF.Sin(Time.time * speed);
        var accent = Accent(pad.color);
        for (int i = 0; i < rim.Count; i++)
        {
            rim[i].color = accent;
            rim[i].emission = 0.45f + 0.35f * breath;
        }
        var deep = new Color(accent.r * 0.55f, accent.g * 0.55f, accent.b * 0.55f, 1f);
        for (int i = 0; i < liners.Count; i++)
        {
            liners[i].color = deep;
            liners[i].emission = 0.15f + 0.15f * breath;
        }
        _padLook.color = accent;
        _padLook.emission = 0.35f + 0.3f * breath;
        if (padRenderer != null) padRenderer.look = _padLook;
        pad.emission = _padLook.emission;
    }
}
