using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>
/// A plate with one caption that grows to hold two lines where its text would otherwise be squeezed below the
/// floor on one: it takes the height of two lines (and the caption's box with it), keeping its centre, and goes
/// back to its own size when the text fits on one line again (another language, another text).
/// </summary>
public sealed class GrowsWithText : Component
{
    /// <summary>A text shrunk below this share of its size reads as squeezed.</summary>
    public const float Floor = 0.8f;

    /// <summary>Height of a line as a share of the font size.</summary>
    public const float LineHeight = 1.3f;

    public Text? caption;
    /// <summary>Room kept above and below the two lines inside the plate.</summary>
    public float padding = 8;

    private Vector2 _plateSize, _captionSize;
    private bool _captured;
    private string? _seenText, _seenLanguage;
    private float _seenSize;

    /// <summary>True while the plate is grown for two lines.</summary>
    public bool Grown { get; private set; }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var fit = gameObject.World?.UI.FitText;
        var plate = GetComponent<RectTransform>();
        var label = caption?.rectTransform;
        if (fit == null || plate == null || label == null || caption == null) return;
        if (!_captured)
        {
            _plateSize = plate.sizeDelta;
            _captionSize = label.sizeDelta;
            _captured = true;
        }
        // Measured again only when what is shown changes.
        if (caption.text == _seenText && caption.language == _seenLanguage && caption.fontSize == _seenSize) return;
        _seenText = caption.text;
        _seenLanguage = caption.language;
        _seenSize = caption.fontSize;

        bool grow = false;
        float twoLines = MathF.Ceiling(caption.fontSize * LineHeight * 2);
        if (twoLines > _captionSize.Y && fit(caption, _captionSize) < caption.fontSize * Floor)
            grow = fit(caption, new Vector2(_captionSize.X, twoLines)) > fit(caption, _captionSize);
        Grown = grow;
        float extra = grow ? twoLines - _captionSize.Y : 0;
        label.sizeDelta = _captionSize + new Vector2(0, extra);
        plate.sizeDelta = _plateSize + new Vector2(0, extra);
    }
}
