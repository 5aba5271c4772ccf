namespace Flip.Desktop.Text;

/// <summary>
/// How a text is drawn. All lengths are in pixels of the rendered image. A value type with
/// value equality, so it can be part of a cache key. Start from <c>new TextStyle()</c> (white, bold):
/// <c>default(TextStyle)</c> is fully transparent.
/// </summary>
public readonly record struct TextStyle
{
    public TextStyle()
    {
    }

    /// <summary>Fill colour of the glyphs.</summary>
    public TextColor Color { get; init; } = TextColor.White;

    /// <summary>Bold face for Latin, Greek and Cyrillic. The bundled Chinese, Arabic and Hebrew faces are bold only.</summary>
    public bool Bold { get; init; } = true;

    /// <summary>Width of the outline around each glyph; 0 draws none.</summary>
    public float OutlineWidth { get; init; }

    public TextColor OutlineColor { get; init; } = TextColor.Black;

    /// <summary>Colour of the drop shadow; fully transparent (the default) draws none.</summary>
    public TextColor ShadowColor { get; init; } = TextColor.Transparent;

    public float ShadowOffsetX { get; init; }

    /// <summary>Positive moves the shadow down.</summary>
    public float ShadowOffsetY { get; init; }

    /// <summary>Blur radius (Gaussian sigma) of the shadow; 0 gives a hard shadow.</summary>
    public float ShadowBlur { get; init; }

    /// <summary>Lines longer than this wrap at word breaks (anywhere between Chinese characters); 0 never wraps.</summary>
    public float MaxWidth { get; init; }

    public TextAlignment Alignment { get; init; } = TextAlignment.Left;

    /// <summary>Never break inside a word: a word longer than <see cref="MaxWidth"/> runs past it.</summary>
    public bool KeepWords { get; init; }

    /// <summary>The language of the text (a BCP 47 tag such as "ja" or "zh-Hant"), or null: it picks the faces
    /// whose glyph forms the language uses (Japanese kanji from the Japanese face) and the shaper's local forms.</summary>
    public string? Language { get; init; }

    public bool HasOutline => OutlineWidth > 0 && OutlineColor.A > 0;

    public bool HasShadow => ShadowColor.A > 0;
}
