using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>Modal cards: a dim backdrop that takes every click and a rounded card in the middle that pops in.</summary>
public static class Panels
{
    // Opaque: nothing of the board or the title may show through a card.
    public static readonly Color Card = new(1f, 1f, 1f, 1f);
    public static readonly Color CardBottom = new(0.9f, 0.94f, 1f, 1f);

    // Button faces deep enough for white captions at 4.5:1 (their lower half is darker still).
    public static readonly Color Green = new(0.1f, 0.52f, 0.22f);
    public static readonly Color Blue = new(0.16f, 0.42f, 0.86f);
    public static readonly Color Red = new(0.8f, 0.2f, 0.2f);
    public static readonly Color Purple = new(0.5f, 0.3f, 0.9f);
    public static readonly Color Orange = new(0.76f, 0.3f, 0.03f);

    /// <summary>Name of the layer in a panel between its dim and its card, where fireworks burst.</summary>
    public const string FxLayerSuffix = "FxLayer";

    /// <summary>A full-screen panel with its backdrop; returns the panel and its card.</summary>
    public static (GameObject panel, GameObject card) Modal(Transform parent, string name, Vector2 cardSize, float cardY = 40, float dim = 0.55f)
    {
        var panel = Ui.Fill(parent, name);
        Ui.Image(panel, new Color(0.02f, 0.05f, 0.12f, dim), blocksClicks: true);
        // A card over the board: shown, it is the top of the panel stack.
        Panel.Register(panel, backdrop: panel);
        Ui.Fill(panel.transform, name + FxLayerSuffix);
        var card = Ui.Rect(panel.transform, name + "Card", new Vector2(0.5f, 0.5f), new Vector2(0, cardY), cardSize);
        var img = Ui.Image(card, Card, 44, blocksClicks: true);
        img.gradientBottom = CardBottom;
        img.outlineWidth = 4;
        img.outlineColor = new Color(0.16f, 0.32f, 0.62f, 1f);
        card.AddComponent<PopIn>();
        return (panel, card);
    }

    /// <summary>The layer of a panel made by <see cref="Modal"/> where its fireworks go.</summary>
    public static Transform FxLayer(GameObject panel) => panel.transform.Find(panel.name + FxLayerSuffix)!;

    /// <summary>A wide rounded button with a caption.</summary>
    public static Button Wide(Transform parent, string name, string caption, Vector2 pos, Color color, float width = 300, float height = 96, string? icon = null)
    {
        var b = Ui.Button(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(width, height), color, caption: caption, fontSize: 38);
        // A rounded rectangle rather than a pill: a caption of two lines keeps clear of its corners.
        b.gameObject.GetComponent<Image>()!.cornerRadius = MathF.Min(30, height / 2);
        if (icon != null)
        {
            var ic = Ui.Rect(b.transform, name + "Icon", new Vector2(0f, 0.5f), new Vector2(height * 0.55f, 0), new Vector2(height * 0.55f, height * 0.55f));
            Ui.Image(ic, Color.white, sprite: icon);
            // The caption moves right of the icon.
            var text = b.transform.Find(name + "Text")!.gameObject.GetComponent<RectTransform>()!;
            text.anchoredPosition = new Vector2(height * 0.4f, 0);
            text.sizeDelta = new Vector2(width - height * 1.35f, height - 14);
        }
        return b;
    }

    /// <summary>A card's title: one line, or two even ones where a language needs them.</summary>
    public static Text Title(Transform card, string name, string text, float y, float size = 54, Color? color = null, float width = 480) =>
        Ui.Label(card, name, text, new Vector2(0.5f, 1f), new Vector2(0, y - 15), new Vector2(width, 110), size, color ?? Ui.Ink);
}
