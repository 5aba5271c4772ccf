using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>Modal cards: a dim backdrop that takes every click and a rounded card in the middle.</summary>
public static class Panels
{
    public static readonly Color Card = new(1f, 1f, 1f, 0.97f);
    public static readonly Color Green = new(0.3f, 0.78f, 0.38f);
    public static readonly Color Blue = new(0.32f, 0.6f, 1f);
    public static readonly Color Red = new(0.93f, 0.36f, 0.33f);
    public static readonly Color Purple = new(0.62f, 0.45f, 1f);

    /// <summary>A full-screen panel with its backdrop; returns the panel and its card.</summary>
    public static (GameObject panel, GameObject card) Modal(Transform parent, string name, Vector2 cardSize, float cardY = 40, float dim = 0.55f)
    {
        var panel = Ui.Fill(parent, name);
        Ui.Image(panel, new Color(0.02f, 0.05f, 0.12f, dim), blocksClicks: true);
        var card = Ui.Rect(panel.transform, name + "Card", new Vector2(0.5f, 0.5f), new Vector2(0, cardY), cardSize);
        var img = Ui.Image(card, Card, 44, blocksClicks: true);
        img.gradientBottom = new Color(0.9f, 0.95f, 1f, 0.97f);
        return (panel, card);
    }

    /// <summary>A wide rounded button with a caption.</summary>
    public static Button Wide(Transform parent, string name, string caption, Vector2 pos, Color color, float width = 300, float height = 96, string? icon = null)
    {
        var b = Ui.Button(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(width, height), color, caption: caption, fontSize: 38);
        if (icon != null)
        {
            var ic = Ui.Rect(b.transform, name + "Icon", new Vector2(0f, 0.5f), new Vector2(height * 0.55f, 0), new Vector2(height * 0.55f, height * 0.55f));
            Ui.Image(ic, Color.white, sprite: icon);
        }
        return b;
    }

    public static Text Title(Transform card, string name, string text, float y, float size = 54, Color? color = null) =>
        Ui.Label(card, name, text, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(520, 80), size, color ?? Ui.Ink);
}
