using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Board;

/// <summary>The goal's look: its pad takes the player's colour (the box sets it on the goal's own material) and the
/// rim around it glows in a lighter shade of the same colour, breathing slowly so the goal is found at a glance.</summary>
public sealed class GoalGlow : Component
{
    /// <summary>The goal's own material, which the box colours.</summary>
    public Material? pad;
    public List<Material> rim = new();
    public float speed = 2.6f;

    protected override void LateUpdate()
    {
        if (pad == null) return;
        float breath = 0.5f + 0.5f * MathF.Sin(Time.time * speed);
        var c = pad.color;
        var light = new Color(c.r + (1 - c.r) * 0.2f, c.g + (1 - c.g) * 0.2f, c.b + (1 - c.b) * 0.2f, 1f);
        for (int i = 0; i < rim.Count; i++)
        {
            rim[i].color = light;
            rim[i].emission = 0.3f + 0.3f * breath;
        }
        pad.emission = 0.15f + 0.15f * breath;
    }
}
