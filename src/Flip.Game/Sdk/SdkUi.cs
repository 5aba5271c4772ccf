using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Sdk;

/// <summary>The look of the SDK's own panels (tips, review card, leaderboard): a dim backdrop that takes
/// every click and drag, a rounded card, big clear labels and pill buttons named for scripts.</summary>
public static class SdkUi
{
    public static readonly Color Dim = new(0.02f, 0.04f, 0.1f, 0.62f);
    public static readonly Color CardTop = new(1f, 1f, 1f, 1f);
    public static readonly Color CardBottom = new(0.9f, 0.94f, 1f, 1f);
    public static readonly Color CardEdge = new(0.16f, 0.32f, 0.62f, 1f);
    public static readonly Color Ink = new(0.12f, 0.17f, 0.3f, 1f);
    public static readonly Color SoftInk = new(0.36f, 0.42f, 0.55f, 1f);
    // Deep enough for a white caption at 4.5:1.
    public static readonly Color Go = new(0.1f, 0.52f, 0.22f, 1f);
    public static readonly Color GoBottom = new(0.06f, 0.42f, 0.17f, 1f);
    public static readonly Color Quiet = new(0.62f, 0.67f, 0.76f, 1f);
    public static readonly Color QuietBottom = new(0.5f, 0.55f, 0.65f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.1f, 1f);
    public static readonly Color GoldBottom = new(0.93f, 0.55f, 0.05f, 1f);
    public static readonly Color Unlit = new(0.8f, 0.83f, 0.88f, 1f);

    public const float CardRadius = 36f;

    /// <summary>An object with a rectangle anchored at one point of its parent.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>Makes <paramref name="go"/> fill its parent.</summary>
    public static GameObject Fill(GameObject go)
    {
        (go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>()).Stretch();
        return go;
    }

    public static Image Paint(GameObject go, Color top, Color? bottom = null, float radius = 0, bool takesClicks = false)
    {
        var image = go.AddComponent<Image>();
        image.color = top;
        image.gradientBottom = bottom;
        image.cornerRadius = radius;
        image.raycastTarget = takesClicks;
        return image;
    }

    /// <summary>The full-screen dim behind a panel. Its button has no listener: it is there so clicks and
    /// drags over the panel stop here instead of reaching the game below.</summary>
    public static GameObject Backdrop(Transform panel)
    {
        var go = Fill(new GameObject("Backdrop", panel));
        // What has a backdrop covers the board: it is a card of the panel stack.
        Panel.Register(panel.gameObject, backdrop: go);
        Paint(go, Dim, takesClicks: true);
        go.AddComponent<Button>();
        return go;
    }

    /// <summary>A rounded card at the centre of the panel that pops in.</summary>
    public static GameObject Card(Transform panel, Vector2 size)
    {
        var card = Rect(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = Paint(card, CardTop, CardBottom, CardRadius, takesClicks: true);
        image.outlineWidth = 5;
        image.outlineColor = CardEdge;
        if (World.Current != null)
        {
            card.transform.localScale = new Vector3(0.82f);
            Tweener.Scale(card.transform, 1f, 0.22f).SetEase(Ease.OutBack);
        }
        return card;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color color, bool bold = true, float outline = 0)
    {
        var go = Rect(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        label.outlineWidth = outline;
        label.outlineColor = new Color(0.05f, 0.12f, 0.3f, 0.8f);
        label.shadow = outline > 0;
        return label;
    }

    /// <summary>A pill button with a caption; the object carries the name a script clicks.</summary>
    public static Button PillButton(Transform parent, string name, string caption, Vector2 position, Vector2 size,
        Color top, Color bottom, float fontSize = 36)
    {
        var go = Rect(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var image = Paint(go, top, bottom, size.Y / 2, takesClicks: true);
        image.outlineWidth = 3;
        image.outlineColor = new Color(1, 1, 1, 0.9f);
        Label(go.transform, name + "Text", caption, Vector2.Zero, Scenes.Ui.CaptionBox(size), fontSize, Color.white, outline: 2);
        return go.AddComponent<Button>();
    }

    /// <summary>A round badge (coin, gem, icon plate) with an optional picture on it.</summary>
    public static Image Badge(Transform parent, string name, Vector2 position, float diameter, Color top, Color bottom,
        string? sprite = null, Color? spriteColor = null)
    {
        var go = Rect(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(diameter));
        var image = Paint(go, top, bottom, diameter / 2);
        image.outlineWidth = 4;
        image.outlineColor = new Color(1, 1, 1, 0.95f);
        if (sprite != null)
        {
            var icon = Rect(go.transform, name + "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.6f));
            Paint(icon, spriteColor ?? Color.white).sprite = sprite;
        }
        return image;
    }
}
