namespace Flip.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label. Shaping and rasterising belong to the renderer.</summary>
public sealed class Text : Graphic
{
    public Text() { raycastTarget = false; }

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 32;
    public bool bold { get; set; } = true;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = new(0, 0, 0, 0.6f);
    public bool shadow { get; set; }

    /// <summary>The language the text is written in (a BCP 47 tag such as "ja" or "fa"), so the renderer picks
    /// that language's faces and glyph forms; null when unknown.</summary>
    public string? language { get; set; }
}
