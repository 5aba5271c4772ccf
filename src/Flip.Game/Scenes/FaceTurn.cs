using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>An interface card turning about its vertical axis: the interface draws flat, so the turn shows as the
/// card's width narrowing with the cosine of the angle; its label hides while the card is seen edge on.</summary>
public sealed class FaceTurn : Component
{
    public GameObject? label;

    protected override void LateUpdate()
    {
        var q = transform.localRotation;
        // How far the card's own right-hand axis still points across the screen.
        var across = Vector3.Transform(Vector3.UnitX, q);
        float width = MathF.Abs(across.X);
        var s = transform.localScale;
        if (MathF.Abs(s.X - width) > 1e-4f) transform.localScale = new Vector3(width, s.Y, s.Z);
        label?.SetActive(width > 0.35f);
    }
}
