using System.Numerics;
using Flip.Desktop.Text;
using Flip.Engine;
using Raylib_cs;
using Image = Flip.Engine.Image;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Draws the interface layers: canvases with a negative sorting order behind the 3D view, the rest over it,
/// each letterboxed from its reference resolution into the window.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    /// <summary>How long a pressed button stays pushed in.</summary>
    public const double PressSeconds = 0.1;
    public const float PressScale = 0.93f;

    private readonly TextCache _text;
    private readonly TextTextures _textTextures;
    private IReadOnlyList<Graphic> _order = [];
    private int _split;
    private World? _world;

    public UiRenderer(TextCache text)
    {
        _text = text;
        _textTextures = new TextTextures(text);
    }

    /// <summary>Collects this frame's graphics; call once per frame before drawing.</summary>
    public void Prepare(World world)
    {
        _world = world;
        _order = world.UI.CollectDrawOrder();
        _split = 0;
        while (_split < _order.Count && (CanvasOf(_order[_split])?.sortingOrder ?? 0) < 0) _split++;
    }

    public void DrawBehind(float windowWidth, float windowHeight) => DrawRange(0, _split, windowWidth, windowHeight);

    public void DrawOver(float windowWidth, float windowHeight) => DrawRange(_split, _order.Count, windowWidth, windowHeight);

    private void DrawRange(int from, int to, float w, float h)
    {
        if (from >= to) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Canvas? lastCanvas = null;
        Letterbox box = default;
        for (int i = from; i < to; i++)
        {
            var g = _order[i];
            var canvas = CanvasOf(g);
            if (canvas != lastCanvas || i == from)
            {
                lastCanvas = canvas;
                box = Letterbox.Fit(w, h, canvas?.referenceResolution ?? Canvas.DefaultReferenceResolution);
            }
            switch (g)
            {
                case Image image: DrawImage(image, box); break;
                case ModelView view: DrawModelView(view, box); break;
                case Flip.Engine.Text text: DrawText(text, box); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Canvas? CanvasOf(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The graphic's rectangle in window pixels, pushed in while its button was just pressed.</summary>
    private Rectangle WindowRect(Graphic g, Letterbox box)
    {
        var r = box.ToWindow(g.rectTransform.WorldRect);
        for (var t = g.transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b == null) continue;
            double since = (_world?.UnscaledTime ?? 0) - b.LastPressedAt;
            if (since >= 0 && since < PressSeconds)
            {
                var br = box.ToWindow(b.gameObject.GetComponent<RectTransform>()?.WorldRect ?? g.rectTransform.WorldRect);
                var pivot = new Vector2(br.X + br.Width / 2, br.Y + br.Height / 2);
                r = new Rectangle(pivot.X + (r.X - pivot.X) * PressScale, pivot.Y + (r.Y - pivot.Y) * PressScale,
                    r.Width * PressScale, r.Height * PressScale);
            }
            break;
        }
        return r;
    }

    private void DrawImage(Image image, Letterbox box)
    {
        var top = image.color;
        var bottom = image.gradientBottom ?? top;
        if (top.a <= 0.002f && bottom.a <= 0.002f && (image.outlineWidth <= 0 || image.outlineColor.a <= 0.002f)) return;
        if (image.fillAmount <= 0) return;
        var r = WindowRect(image, box);
        if (r.Width <= 0 || r.Height <= 0) return;

        bool clip = image.fillAmount < 1;
        if (clip) Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width * image.fillAmount), (int)MathF.Ceiling(r.Height) + 1);

        if (!UiIcons.TryDraw(image.sprite, r, top.ToRaylib()) && !PanelIcons.TryDraw(image.sprite, r, top.ToRaylib()))
        {
            float radius = image.cornerRadius * box.Scale;
            UiShapes.FillRoundedRect(r, radius, top.ToRaylib(), bottom.ToRaylib());
            if (image.outlineWidth > 0) UiShapes.StrokeRoundedRect(r, radius, image.outlineWidth * box.Scale, image.outlineColor.ToRaylib());
        }

        if (clip) Raylib.EndScissorMode();
    }

    private void DrawText(Flip.Engine.Text text, Letterbox box)
    {
        if (string.IsNullOrEmpty(text.text) || text.color.a <= 0.002f) return;
        var r = WindowRect(text, box);
        float size = Quantize(text.fontSize * box.Scale);
        if (size < 1 || r.Width <= 0) return;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        var c = text.color;
        var style = new TextStyle
        {
            Color = new TextColor(Colors.Byte(c.r), Colors.Byte(c.g), Colors.Byte(c.b)),
            Bold = text.bold,
            OutlineWidth = text.outlineWidth > 0 ? Quantize(text.outlineWidth * box.Scale) : 0,
            OutlineColor = ToText(text.outlineColor),
            ShadowColor = text.shadow ? new TextColor(0, 0, 0, 100) : TextColor.Transparent,
            ShadowOffsetX = text.shadow ? Quantize(1.5f * box.Scale) : 0,
            ShadowOffsetY = text.shadow ? Quantize(3f * box.Scale) : 0,
            ShadowBlur = text.shadow ? Quantize(2f * box.Scale) : 0,
            MaxWidth = MathF.Round(r.Width),
            Alignment = column switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
        };
        var image = _text.Get(text.text, size, style);
        if (image.IsEmpty) return;
        var tex = _textTextures.For(image);
        var layout = image.LayoutBounds;
        float x = column switch
        {
            0 => r.X,
            1 => r.X + (r.Width - layout.Width) / 2,
            _ => r.X + r.Width - layout.Width,
        } - layout.X;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - layout.Height) / 2,
            _ => r.Y + r.Height - layout.Height,
        } - layout.Y;
        var tint = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, Colors.Byte(c.a));
        float scale = text.transform.localScale.Y;
        if (MathF.Abs(scale - 1) < 1e-3f || scale <= 0)
        {
            Raylib.DrawTextureV(tex, new Vector2(MathF.Round(x), MathF.Round(y)), tint);
            return;
        }
        // A pulsing label grows about the middle of its rectangle; the text keeps its one rasterised size.
        var mid = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var at = mid + (new Vector2(x, y) - mid) * scale;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(at.X, at.Y, tex.Width * scale, tex.Height * scale), Vector2.Zero, 0, tint);
    }

    private static float Quantize(float px) => MathF.Round(px * 4) / 4;

    private static TextColor ToText(Flip.Engine.Color c) => new(Colors.Byte(c.r), Colors.Byte(c.g), Colors.Byte(c.b), Colors.Byte(c.a));

    public void Dispose() => _textTextures.Dispose();
}
