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
    /// <summary>How far (in canvas points) the button under the pointer is lifted.</summary>
    public const float HoverLift = 6f;

    private readonly TextCache _text;
    private readonly TextAtlas _atlas;
    private readonly PictureTextures _pictures = new();
    private IReadOnlyList<Graphic> _order = [];
    private readonly List<TextImage> _madeAhead = [];
    private Placed[] _placed = new Placed[64];
    private int _split;
    private float _windowWidth, _windowHeight;
    private World? _world;

    /// <summary>Where a graphic of this frame is drawn, in window pixels, and what the fill plan does with it.</summary>
    private struct Placed
    {
        public Rectangle Rect;
        public float Scale;
        public Letterbox Box;
        /// <summary>The part of a see-through fill that an opaque plate drawn later hides wholly; left out.</summary>
        public Rectangle Cut;
        /// <summary>Above 0: this fill and that many more full-window fills after it are drawn as one layer; -1: drawn
        /// with the one before.</summary>
        public int Composed;
    }

    public UiRenderer(TextCache text)
    {
        _text = text;
        _atlas = new TextAtlas(text);
    }

    /// <summary>Collects this frame's graphics; call once per frame before drawing.</summary>
    public void Prepare(World world) => Prepare(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Collects this frame's graphics and where each is drawn in a window of this size.</summary>
    public void Prepare(World world, float windowWidth, float windowHeight)
    {
        _world = world;
        Log?.Interface.Clear();
        _order = world.UI.CollectDrawOrder();
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        if (_placed.Length < _order.Count) _placed = new Placed[Math.Max(_order.Count, _placed.Length * 2)];
        _split = _order.Count;
        Canvas? lastCanvas = null;
        Letterbox box = default;
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            var canvas = CanvasOf(g);
            if (canvas != lastCanvas || i == 0)
            {
                lastCanvas = canvas;
                box = Letterbox.Fit(windowWidth, windowHeight, canvas?.referenceResolution ?? Canvas.DefaultReferenceResolution, world.UI.InterfaceScale);
            }
            if (_split == _order.Count && (canvas?.sortingOrder ?? 0) >= 0) _split = i;
            ref var p = ref _placed[i];
            p.Box = box;
            p.Cut = default;
            p.Composed = 0;
            if (g is Image image)
            {
                p.Rect = box.ToWindow(UiRects.Drawn(image.rectTransform, out p.Scale));
                // A plate reaching the window's edges never pushes in: the bars would flicker when it is pressed.
                if (!Bleed(ref p.Rect, image, box, windowWidth, windowHeight)) p.Rect = Pressed(image, box, p.Rect, ref p.Scale);
            }
            else p.Rect = WindowRect(g, box, out p.Scale);
        }
        PlanFill(0, _split);
        PlanFill(_split, _order.Count);
        CompareOver();
        if (!_overUnchanged) PackTexts();
        // What the game is about to show: its texts are made on the thread pool, one started a frame, and put on the
        // page as they come in.
        if (world.UI.TakeShownSoon(out var soon)) MakeReady(soon);
        _text.TakeMadeAhead(_madeAhead);
        foreach (var image in _madeAhead) _atlas.For(image);
        _madeAhead.Clear();
    }

    /// <summary>New texts onto the page before anything of the frame is drawn: changing a texture that drawing of the
    /// same frame has used makes a software renderer finish that drawing first.</summary>
    private void PackTexts()
    {
        for (int i = 0; i < _order.Count; i++)
            if (_order[i] is Flip.Engine.Text text && Resolve(text, in _placed[i], out var image)) _atlas.For(image);
    }

    /// <summary>Blocks until the texts being made ahead are made; false when <paramref name="limit"/> passed first.</summary>
    public bool WaitForTextsAhead(TimeSpan limit) => _text.WaitForMadeAhead(limit);

    /// <summary>Starts making the text's image as it will be drawn, off the frame.</summary>
    private void MakeReady(Flip.Engine.Text text) => MakeAhead(_text, text, _windowWidth, _windowHeight);

    /// <summary>Starts making, on the thread pool, the images of every text shown now, as a window of this size will
    /// draw them. Call where nothing else uses the world.</summary>
    public static void MakeAhead(TextCache cache, World world, float windowWidth, float windowHeight)
    {
        foreach (var g in world.UI.CollectDrawOrder())
            if (g is Flip.Engine.Text text) MakeAhead(cache, text, windowWidth, windowHeight);
    }

    private static void MakeAhead(TextCache cache, Flip.Engine.Text text, float windowWidth, float windowHeight)
    {
        if (text.rectTransform == null) return;
        var canvas = CanvasOf(text);
        var box = Letterbox.Fit(windowWidth, windowHeight, canvas?.referenceResolution ?? Canvas.DefaultReferenceResolution,
            text.gameObject.World?.UI.InterfaceScale ?? 1f);
        var p = new Placed { Box = box, Rect = box.ToWindow(UiRects.Drawn(text.rectTransform, out float scale)) };
        p.Scale = scale;
        if (Describe(text, in p, out var size, out var style, out var boxHeight, out var placement))
            cache.MakeAhead(text.text, size, style, boxHeight, placement);
    }

    public void DrawBehind(float windowWidth, float windowHeight) => DrawRange(0, _split, windowWidth, windowHeight);

    public void DrawOver(float windowWidth, float windowHeight)
    {
        DrawOverLayer(windowWidth, windowHeight);
        DrawFocusRing(windowWidth, windowHeight);
    }

    /// <summary>Where a key or the pad's A would press: a bright double ring round the focused button, over all.</summary>
    private void DrawFocusRing(float w, float h)
    {
        if (_world?.UI.Navigation.Focused is not { } b || b.GetComponent<RectTransform>() is not { } rt) return;
        var box = Letterbox.Fit(w, h, CanvasOf(b.gameObject)?.referenceResolution ?? Canvas.DefaultReferenceResolution);
        var r = box.ToWindow(UiRects.Drawn(rt, out _));
        float gap = FocusGap * box.Scale, width = FocusWidth * box.Scale;
        var outer = new Rectangle(r.X - gap - width, r.Y - gap - width, r.Width + 2 * (gap + width), r.Height + 2 * (gap + width));
        float radius = MathF.Min(outer.Width, outer.Height) * 0.3f;
        Rlgl.DrawRenderBatchActive();
        // A dark edge outside a light one: the ring reads on the pale cards and on the dark veil alike.
        UiShapes.StrokeRoundedRect(new Rectangle(outer.X - width, outer.Y - width, outer.Width + 2 * width, outer.Height + 2 * width),
            radius + width, width, new Raylib_cs.Color(16, 32, 72, 255));
        UiShapes.StrokeRoundedRect(outer, radius, width, new Raylib_cs.Color(255, 214, 10, 255));
        Rlgl.DrawRenderBatchActive();
    }

    private const float FocusGap = 5f, FocusWidth = 5f;

    private void DrawRange(int from, int to, float w, float h)
    {
        if (from >= to) return;
        if (w != _windowWidth || h != _windowHeight) Prepare(_world!, w, h);
        _logBehind = to <= _split;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Plates and icons are drawn from the text page's white patch: one texture for the whole layer.
        var shapes = Raylib.GetShapesTexture();
        var shapesPatch = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(_atlas.Page, _atlas.White);
        for (int i = from; i < to; i++)
        {
            ref var p = ref _placed[i];
            if (p.Composed < 0) continue;
            if (p.Composed > 0)
            {
                DrawComposed(i, p.Composed);
                continue;
            }
            if (!Shows(_order[i], in p)) continue;
            switch (_order[i])
            {
                case Image image: DrawImage(image, in p); break;
                case ModelView view: DrawModelView(view, in p); break;
                case Flip.Engine.Text text: DrawText(text, in p); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShapesTexture(shapes, shapesPatch);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Call once per frame after both layers are drawn.</summary>
    public void EndFrame() => _pictures.EndFrame();

    private static Canvas? CanvasOf(Graphic g) => CanvasOf(g.gameObject);

    private static Canvas? CanvasOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The graphic's rectangle in window pixels, pushed in while its button was just pressed; with the
    /// factor by which its contents are scaled.</summary>
    private Rectangle WindowRect(Graphic g, Letterbox box, out float contentScale) => Pressed(g, box, box.ToWindow(UiRects.Drawn(g.rectTransform, out contentScale)), ref contentScale);

    private Rectangle Pressed(Graphic g, Letterbox box, Rectangle r, ref float contentScale)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b == null) continue;
            double since = (_world?.UnscaledTime ?? 0) - b.LastPressedAt;
            if (since >= 0 && since < PressSeconds)
            {
                var buttonRt = b.gameObject.GetComponent<RectTransform>();
                var br = buttonRt != null ? box.ToWindow(UiRects.Drawn(buttonRt, out _)) : r;
                var pivot = new Vector2(br.X + br.Width / 2, br.Y + br.Height / 2);
                r = new Rectangle(pivot.X + (r.X - pivot.X) * PressScale, pivot.Y + (r.Y - pivot.Y) * PressScale,
                    r.Width * PressScale, r.Height * PressScale);
                contentScale *= PressScale;
            }
            // The button under the pointer stands a little higher: it says it can be pressed, and moves nothing else.
            else if (b == _world?.UI.Hovered && b.interactable) r.Y -= HoverLift * box.Scale;
            break;
        }
        return r;
    }

    /// <summary>Edges of a plain fill that lie on its canvas's edges reach the window's edges: backdrops, dims, the
    /// sky and full-screen ads cover the bars beside the letterboxed interface too.</summary>
    private static bool Bleed(ref Rectangle r, Image image, Letterbox box, float windowWidth, float windowHeight)
    {
        if (image.sprite != null) return false;
        const float near = 0.5f;
        float s = box.Scale;
        float left = r.X, top = r.Y, right = r.X + r.Width, bottom = r.Y + r.Height;
        if (MathF.Abs(left - box.OffsetX) < near * s) left = MathF.Min(left, 0);
        if (MathF.Abs(right - (box.OffsetX + box.Width)) < near * s) right = MathF.Max(right, windowWidth);
        if (MathF.Abs(top - box.OffsetY) < near * s) top = MathF.Min(top, 0);
        if (MathF.Abs(bottom - (box.OffsetY + box.Height)) < near * s) bottom = MathF.Max(bottom, windowHeight);
        if (left == r.X && top == r.Y && right == r.X + r.Width && bottom == r.Y + r.Height) return false;
        r = new Rectangle(left, top, right - left, bottom - top);
        return true;
    }

    private void DrawImage(Image image, in Placed p)
    {
        var top = image.color;
        var bottom = image.gradientBottom ?? top;
        bool fill = top.a > 0.002f || bottom.a > 0.002f;
        bool outline = image.outlineWidth > 0 && image.outlineColor.a > 0.002f;
        if (!fill && !outline && image.picture == null) return;
        if (image.fillAmount <= 0) return;
        var r = p.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;

        bool clip = image.fillAmount < 1;
        if (clip) Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width * image.fillAmount), (int)MathF.Ceiling(r.Height) + 1);

        if ((fill || outline) && !UiIcons.TryDraw(image.sprite, r, top.ToRaylib()) && !PanelIcons.TryDraw(image.sprite, r, top.ToRaylib()))
        {
            float radius = image.cornerRadius * p.Box.Scale * p.Scale;
            // An outline alone fills nothing: a see-through fill would still cost its whole area.
            if (fill && p.Cut.Width > 0) FillAround(r, p.Cut, top.ToRaylib(), bottom.ToRaylib());
            else if (fill) FillPlate(r, radius, top.ToRaylib(), bottom.ToRaylib());
            if (fill) Note(r, p.Cut, DrawnBlend.Alpha);
            if (outline) UiShapes.StrokeRoundedRect(r, radius, image.outlineWidth * p.Box.Scale * p.Scale, image.outlineColor.ToRaylib());
        }
        else if (fill || outline) Note(r, DrawnBlend.Alpha);

        if (image.picture is { } picture) DrawPicture(picture.texture, r, image.preserveAspect);

        if (clip) Raylib.EndScissorMode();
    }

    /// <summary>A decoded picture as it is, stretched over the rectangle or fitted inside it at its own shape.</summary>
    private void DrawPicture(Flip.Engine.Texture picture, Rectangle r, bool keepShape)
    {
        var tex = _pictures.For(picture);
        var dest = r;
        if (keepShape)
        {
            float scale = MathF.Min(r.Width / picture.width, r.Height / picture.height);
            float w = picture.width * scale, h = picture.height * scale;
            dest = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        Note(dest, DrawnBlend.Alpha);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, picture.width, picture.height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>The image of a text placed so, made and kept by the cache; false when nothing is drawn.</summary>
    private bool Resolve(Flip.Engine.Text text, in Placed p, out TextImage image)
    {
        image = default!;
        if (!Describe(text, in p, out var size, out var style, out var boxHeight, out var placement)) return false;
        // A text too big for its rectangle is drawn smaller until it fits, in every language.
        image = _text.GetFitted(text.text, size, style, boxHeight, placement);
        return !image.IsEmpty;
    }

    /// <summary>What the cache is asked for to draw a text placed so; false when nothing is drawn.</summary>
    private static bool Describe(Flip.Engine.Text text, in Placed p, out float size, out TextStyle style, out float boxHeight, out TextPlacement placement)
    {
        size = boxHeight = 0;
        style = default!;
        placement = default;
        if (string.IsNullOrEmpty(text.text) || text.color.a <= 0.002f) return false;
        var r = p.Rect;
        float scale = p.Scale;
        var box = p.Box;
        if (scale <= 0.01f) return false;
        // A scaled text is rasterised at its own size and drawn smaller or larger, so a card popping in does not
        // make new text images every frame.
        size = Quantize(text.fontSize * box.Scale);
        float width = r.Width / scale;
        if (size < 1 || width <= 0) return false;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        var c = text.color;
        style = new TextStyle
        {
            Color = new TextColor(Colors.Byte(c.r), Colors.Byte(c.g), Colors.Byte(c.b)),
            Bold = text.bold,
            OutlineWidth = text.outlineWidth > 0 ? Quantize(text.outlineWidth * box.Scale) : 0,
            OutlineColor = ToText(text.outlineColor),
            ShadowColor = text.shadow ? new TextColor(0, 0, 0, 100) : TextColor.Transparent,
            ShadowOffsetX = text.shadow ? Quantize(1.5f * box.Scale) : 0,
            ShadowOffsetY = text.shadow ? Quantize(3f * box.Scale) : 0,
            ShadowBlur = text.shadow ? Quantize(2f * box.Scale) : 0,
            MaxWidth = MathF.Round(width),
            Alignment = column switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
            Language = text.language,
        };
        boxHeight = MathF.Round(r.Height / scale);
        placement = (TextPlacement)row;
        return true;
    }

    private void DrawText(Flip.Engine.Text text, in Placed p)
    {
        if (!Resolve(text, in p, out var image)) return;
        var r = p.Rect;
        float scale = p.Scale;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        var c = text.color;
        uint page = _atlas.Page.Id;
        var (tex, source) = _atlas.For(image);
        if (_atlas.Page.Id != page) Raylib.SetShapesTexture(_atlas.Page, _atlas.White);
        var layout = image.LayoutBounds;
        float lw = layout.Width * scale, lh = layout.Height * scale;
        float x = column switch
        {
            0 => r.X,
            1 => r.X + (r.Width - lw) / 2,
            _ => r.X + r.Width - lw,
        } - layout.X * scale;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - lh) / 2,
            _ => r.Y + r.Height - lh,
        } - layout.Y * scale;
        var tint = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, Colors.Byte(c.a));
        var dest = scale == 1
            ? new Rectangle(MathF.Round(x), MathF.Round(y), source.Width, source.Height)
            : new Rectangle(x, y, source.Width * scale, source.Height * scale);
        Note(dest, DrawnBlend.Alpha);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, tint);
    }

    private static float Quantize(float px) => MathF.Round(px * 4) / 4;

    private static TextColor ToText(Flip.Engine.Color c) => new(Colors.Byte(c.r), Colors.Byte(c.g), Colors.Byte(c.b), Colors.Byte(c.a));

    public void Dispose()
    {
        _text.StopMakingAhead();
        _atlas.Dispose();
        _pictures.Dispose();
        _plain.Dispose();
        DisposeStill();
    }
}
