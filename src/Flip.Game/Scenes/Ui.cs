using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>Small builders for interface objects, so scene code reads as layout.</summary>
public static class Ui
{
    public static readonly Color Ink = new(0.13f, 0.2f, 0.36f, 1f);
    public static readonly Color Outline = new(0.08f, 0.2f, 0.45f, 0.75f);
    public static readonly Color Gold = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The navy plate behind every label that stands over the 3D view: dark enough that white, gold and
    /// coral text keep 4.5:1 whatever lies behind it, sky or white tiles.</summary>
    public static readonly Color Plate = new(0.05f, 0.12f, 0.3f, 0.86f);

    /// <summary>Label colours on <see cref="Plate"/>.</summary>
    public static readonly Color Coral = new(1f, 0.78f, 0.72f, 1f);

    /// <summary>An object with a rectangle anchored at one point of its parent.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = Sdk.SdkUi.Rect(parent, name, anchor, pos, size);
        if (pivot is { } p) go.GetComponent<RectTransform>()!.pivot = p;
        return go;
    }

    /// <summary>An object that fills its parent.</summary>
    public static GameObject Fill(Transform parent, string name) => Sdk.SdkUi.Fill(new GameObject(name, parent));

    public static Image Image(GameObject go, Color color, float radius = 0, string? sprite = null, bool blocksClicks = false)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.sprite = sprite;
        img.raycastTarget = blocksClicks;
        return img;
    }

    /// <summary>A rounded navy plate for labels over the board.</summary>
    public static GameObject PlateRect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = Rect(parent, name, anchor, pos, size);
        var img = Image(go, Plate, size.Y / 2);
        img.outlineWidth = 2;
        img.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        return go;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var go = Rect(parent, name, anchor, pos, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.white;
        t.alignment = align;
        t.outlineWidth = outline;
        t.outlineColor = Outline;
        t.shadow = outline > 0;
        return t;
    }

    /// <summary>A rounded button with an icon or a caption; the object carries the name a script clicks. The face
    /// runs from <paramref name="color"/> at the top to a deeper shade at the bottom.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        string? icon = null, string? caption = null, float fontSize = 34)
    {
        var go = Rect(parent, name, anchor, pos, size);
        var img = Image(go, color, MathF.Min(size.X, size.Y) / 2, blocksClicks: true);
        img.gradientBottom = Deeper(color);
        img.outlineWidth = 3;
        img.outlineColor = new Color(1, 1, 1, 0.85f);
        if (icon != null)
        {
            var iconObj = Rect(go.transform, name + "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.62f);
            Image(iconObj, Color.white, sprite: icon);
        }
        if (caption != null)
            Label(go.transform, name + "Text", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, CaptionBox(size), fontSize, Color.white, outline: 2);
        return go.AddComponent<Button>();
    }

    /// <summary>Where a caption goes on a rounded face: clear of its rounded ends, which are half its height wide.</summary>
    public static Vector2 CaptionBox(Vector2 size) =>
        size.X > size.Y * 1.5f ? new Vector2(size.X - size.Y * 0.7f, size.Y - 14) : size - new Vector2(16, 14);

    /// <summary>The bottom of a button's face: the same hue, a little darker.</summary>
    public static Color Deeper(Color c) => new(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f, c.a);
}
