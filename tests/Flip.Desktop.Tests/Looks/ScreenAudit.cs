using Flip.Desktop.Text;
using Flip.Engine;
using Image = Flip.Engine.Image;


namespace Flip.Desktop.Tests.Looks;

/// <summary>
/// Looks at the interface shown now as a player would: what lies on top of what, where each text really ends once
/// laid out in the bundled fonts (at the size the renderer fits it to), and the colour behind it. Reports every text
/// the renderer must shrink by more than a little to fit its rectangle,
/// every two controls that cover each other, every control that pokes out from behind a panel's card, and every
/// readable text under 4.5:1 against what is behind it.
/// </summary>
internal sealed class ScreenAudit
{
    public const double MinimumContrast = 4.5;

    /// <summary>The renderer shrinks a text too big for its rectangle; past this share of its size it reads as squeezed.</summary>
    public const float LeastFit = 0.8f;

    /// <summary>The smallest text a player reads: 14 px at 450 x 800, in canvas units (the canvas is fitted into
    /// the window).</summary>
    public const float SmallestText = 14f * 1136f / 800f - 0.25f;

    /// <summary>Room kept between a text's glyphs and its plate's edge, rounded ends included, and its button's icon.</summary>
    public const float Padding = 4;

    private readonly TextRasterizer _fonts;

    /// <summary>Window pixels per canvas unit: texts are fitted in window pixels, as the renderer fits them.</summary>
    private readonly float _scale;

    /// <param name="windowWidth">The window the interface is fitted into, as the renderer fits it.</param>
    public ScreenAudit(TextRasterizer fonts, int windowWidth = 450, int windowHeight = 800)
    {
        _fonts = fonts;
        _scale = Flip.Desktop.Rendering.Letterbox.Fit(windowWidth, windowHeight, UiSystem.FrameFor(new(windowWidth, windowHeight))).Scale;
    }

    private sealed record Widget(string Name, Rect Rect, Transform Transform, int Layer, bool IsCard);

    // Passing effects, and the glow behind a gift.
    private static readonly HashSet<string> Passing = ["Spark", "FlyingStar", "BlackScreen", "GiftBGLightObj"];

    public List<string> Check(World world)
    {
        var problems = new List<string>();
        var order = world.UI.CollectDrawOrder().Where(Counts).ToList();
        var layers = Layers(order);
        int top = layers.Count == 0 ? 0 : layers.Values.Max();
        var widgets = new List<Widget>();
        for (int i = 0; i < order.Count; i++)
        {
            var g = order[i];
            int layer = layers[g];
            if (g is Flip.Engine.Text text && !string.IsNullOrWhiteSpace(text.text))
            {
                var inked = Laid(text, out float fitted);
                var rect = text.rectTransform.WorldRect;
                if (fitted < text.fontSize * LeastFit)
                    problems.Add($"\"{text.text}\" ({g.name}) is shrunk to {fitted:0.#} of {text.fontSize} px to fit {rect.width:0} x {rect.height:0}");
                else if (fitted < SmallestText && inked.width > 0)
                    problems.Add($"\"{text.text}\" ({g.name}) would be {fitted * 800f / 1136f:0.#} px at 450 x 800");
                if (inked.width > 0 && PlateOf(g.transform) is { } plate && !InsidePlate(inked, plate))
                    problems.Add($"\"{text.text}\" ({g.name}) runs out of its plate {plate.name} ({inked.x:0},{inked.y:0} {inked.width:0}x{inked.height:0} in {plate.rectTransform.WorldRect.x:0},{plate.rectTransform.WorldRect.y:0} {plate.rectTransform.WorldRect.width:0}x{plate.rectTransform.WorldRect.height:0} r{plate.cornerRadius})");
                if (inked.width > 0 && ButtonOf(g.transform) is { } owner)
                    foreach (var icon in Icons(owner))
                        if (Overlap(Grow(inked, Padding), icon.rectTransform.WorldRect) > 0)
                            problems.Add($"\"{text.text}\" ({g.name}) touches the icon {icon.name}");
                if (layer == top)
                {
                    double ratio = WorstContrast(order, i, text);
                    if (ratio < MinimumContrast) problems.Add($"\"{text.text}\" ({g.name}) has {ratio:0.0}:1 contrast");
                }
                if (ButtonOf(g.transform) == null) widgets.Add(new Widget(g.name, inked, g.transform, layer, false));
            }
            else if (g is Image image && image.sprite != "slash" && !FullScreen(image.rectTransform.WorldRect))
            {
                var rect = image.rectTransform.WorldRect;
                var button = ButtonOf(g.transform);
                if (button == g.transform) widgets.Add(new Widget(g.name, rect, g.transform, layer, false));
                else if (button != null) continue;
                else if (image.sprite != null) widgets.Add(new Widget(g.name, rect, g.transform, layer, false));
                else if (HoldsControls(g.transform))
                    widgets.Add(new Widget(g.name, rect, g.transform, layer, rect.width >= 300 && rect.height >= 300 && layer > 0));
            }
        }

        for (int a = 0; a < widgets.Count; a++)
            for (int b = a + 1; b < widgets.Count; b++)
            {
                var (x, y) = (widgets[a], widgets[b]);
                if (Related(x.Transform, y.Transform)) continue;
                if (x.Layer == y.Layer && Overlap(x.Rect, y.Rect) > 4)
                    problems.Add($"{x.Name} and {y.Name} cover each other");
                // Under the first panel's card, a control of the screen is hidden or clear of it, never half out
                // (a question over a panel may stand on that panel).
                var (under, card) = x.Layer < y.Layer ? (x, y) : (y, x);
                if (card.IsCard && under.Layer == 0 && card.Layer == 1 && Overlap(under.Rect, card.Rect) > 4 && !Inside(under.Rect, card.Rect))
                    problems.Add($"{under.Name} pokes out from behind {card.Name}");
            }
        return problems;
    }

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    /// <summary>The rounded plate a text sits on: the nearest painted image among its parents that it stands on (a
    /// name under an icon stands beside it).</summary>
    private static Image? PlateOf(Transform t)
    {
        var centre = t.gameObject.GetComponent<RectTransform>()!.WorldRect.center;
        for (var p = t.parent; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() != null) return null;
            if (p.gameObject.GetComponent<Image>() is { sprite: null } i && i.color.a > 0.3f && !FullScreen(i.rectTransform.WorldRect))
                return i.rectTransform.WorldRect.Contains(centre) ? i : null;
        }
        return null;
    }

    /// <summary>The glyphs' box, grown by the padding, lies inside the plate's real shape, its rounded corners too.</summary>
    private static bool InsidePlate(Rect ink, Image plate)
    {
        var r = plate.rectTransform.WorldRect;
        float radius = MathF.Min(plate.cornerRadius, MathF.Min(r.width, r.height) / 2);
        var g = Grow(ink, Padding);
        if (g.x < r.x - 0.5f || g.xMax > r.xMax + 0.5f || g.y < r.y - 0.5f || g.yMax > r.yMax + 0.5f) return false;
        foreach (var (px, py) in new[] { (g.x, g.y), (g.xMax, g.y), (g.x, g.yMax), (g.xMax, g.yMax) })
        {
            float cx = Math.Clamp(px, r.x + radius, r.xMax - radius), cy = Math.Clamp(py, r.y + radius, r.yMax - radius);
            float dx = px - cx, dy = py - cy;
            if (dx * dx + dy * dy > (radius + 0.5f) * (radius + 0.5f)) return false;
        }
        return true;
    }

    /// <summary>The pictures on a button beside its caption.</summary>
    private static IEnumerable<Image> Icons(Transform button)
    {
        var found = new List<Image>();
        button.gameObject.GetComponentsInChildren(found);
        // A slash drawn across a caption strikes it through on purpose ("AD" crossed out).
        return found.Where(i => i.sprite is not null and not "slash" && i.gameObject.activeInHierarchy && i.color.a > 0.1f);
    }

    private static bool Counts(Graphic g)
    {
        if (Passing.Contains(g.name)) return false;
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.sortingOrder >= 0;
        return true;
    }

    /// <summary>Each full-screen dim starts a layer above everything drawn before it.</summary>
    private static Dictionary<Graphic, int> Layers(List<Graphic> order)
    {
        var layers = new Dictionary<Graphic, int>();
        int layer = 0;
        foreach (var g in order)
        {
            if (g is Image { raycastTarget: true } i && i.color.a >= 0.3f && FullScreen(i.rectTransform.WorldRect)) layer++;
            layers[g] = layer;
        }
        return layers;
    }

    private static bool FullScreen(Rect r) => r.x <= 0.5f && r.y <= 0.5f && r.width >= 639 && r.height >= 1135;

    private static Transform? ButtonOf(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Button>() != null) return p;
        return null;
    }

    private static bool HoldsControls(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (!c.gameObject.activeSelf) continue;
            if (c.gameObject.GetComponent<Flip.Engine.Text>() != null || c.gameObject.GetComponent<Button>() != null || HoldsControls(c)) return true;
        }
        return false;
    }

    private static bool Related(Transform a, Transform b)
    {
        for (var p = a; p != null; p = p.parent) if (p == b) return true;
        for (var p = b; p != null; p = p.parent) if (p == a) return true;
        return false;
    }

    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x)) * MathF.Max(0, MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y));

    private static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.xMax <= b.xMax + 0.5f && a.yMax <= b.yMax + 0.5f;

    /// <summary>Where the text's lines really are inside its rectangle at the size the renderer fits it to.</summary>
    private Rect Laid(Flip.Engine.Text text, out float fitted)
    {
        var rect = text.rectTransform.WorldRect;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float s = _scale;
        var style = new TextStyle
        {
            Bold = text.bold,
            MaxWidth = MathF.Round(rect.width * s),
            Alignment = column switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
            Language = text.language,
        };
        float px = MathF.Round(text.fontSize * s * 4) / 4;
        float fittedPx = _fonts.FitSize(text.text, px, style, MathF.Round(rect.height * s), (TextPlacement)row);
        // In canvas units from here on.
        fitted = fittedPx / s;
        using var layout = _fonts.Layout(text.text, fittedPx, style with { KeepWords = true });
        float width = layout.Width / s, height = layout.Height / s;
        float x = column switch { 0 => rect.x, 1 => rect.x + (rect.width - width) / 2, _ => rect.xMax - width };
        // Canvas y is up: the first row is the top.
        float y = row switch { 0 => rect.yMax - height, 1 => rect.y + (rect.height - height) / 2, _ => rect.y };
        if (layout.Ink.IsEmpty) return new Rect(x, y, 0, 0);
        // The glyphs themselves: layout space runs down from the first line's top.
        float top = y + height;
        return new Rect(x + layout.Ink.Left / s, top - layout.Ink.Bottom / s, layout.Ink.Width / s, layout.Ink.Height / s);
    }

    /// <summary>The text against everything drawn under its middle, over white and over black where that is not opaque.</summary>
    private static double WorstContrast(List<Graphic> order, int index, Flip.Engine.Text text)
    {
        var centre = text.rectTransform.WorldRect.center;
        (double, double, double) overWhite = (1, 1, 1), overBlack = (0, 0, 0);
        for (int j = 0; j < index; j++)
        {
            if (order[j] is not Image image || image.sprite != null) continue;
            var r = image.rectTransform.WorldRect;
            if (!r.Contains(centre)) continue;
            var c = image.color;
            if (image.gradientBottom is { } bottom)
            {
                float k = r.height > 0 ? (r.yMax - centre.Y) / r.height : 0;
                c = new Color(c.r + (bottom.r - c.r) * k, c.g + (bottom.g - c.g) * k, c.b + (bottom.b - c.b) * k, c.a + (bottom.a - c.a) * k);
            }
            overWhite = Contrast.Over(c, overWhite);
            overBlack = Contrast.Over(c, overBlack);
        }
        var ink = text.color;
        double plain = Math.Min(Contrast.Ratio(Contrast.Over(ink, overWhite), overWhite), Contrast.Ratio(Contrast.Over(ink, overBlack), overBlack));
        // A text with a solid outline of its own reads against that outline, whatever is behind it.
        if (text.outlineWidth < 2 || text.outlineColor.a < 0.6f) return plain;
        var edgeWhite = Contrast.Over(text.outlineColor, overWhite);
        var edgeBlack = Contrast.Over(text.outlineColor, overBlack);
        double outlined = Math.Min(Contrast.Ratio(Contrast.Over(ink, edgeWhite), edgeWhite), Contrast.Ratio(Contrast.Over(ink, edgeBlack), edgeBlack));
        return Math.Max(plain, outlined);
    }
}
