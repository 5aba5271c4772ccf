using System.Numerics;
using Flip.Engine;
using Raylib_cs;
using Image = Flip.Engine.Image;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The layer over the 3D view kept as one picture while it stands still: on a software renderer every plate, dim and
/// label is paid for again each frame, though most frames (the home screen, a level being played) show the same
/// interface over a moving board. While the interface changes it is drawn as it is; once it has stood still for a few
/// frames it is drawn once into a window-sized picture, before that frame's 3D view, and the frames after only lay
/// that picture over the board until anything drawn changes.
/// </summary>
public sealed partial class UiRenderer
{
    // OpenGL blend factors and equation: the picture keeps premultiplied colour and the coverage of all its layers.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>What a graphic of the layer looked like when last drawn: everything its drawing reads.</summary>
    private struct Look
    {
        public Graphic? Graphic;
        public Rectangle Rect, Cut;
        public float Scale;
        public int Composed;
        public Flip.Engine.Color Color, Second, Outline;
        // Outline width; corner radius or font size; fill amount.
        public float OutlineWidth, Size, FillAmount;
        public object? Shape, Content;
        public int Flags, Version;

        public static Look Of(Graphic g, in Placed p, bool shows)
        {
            // Whatever a graphic that shows nothing does, it still shows nothing.
            if (!shows) return new Look { Graphic = g, Flags = -1 };
            var look = new Look { Graphic = g, Rect = p.Rect, Cut = p.Cut, Scale = p.Scale, Composed = p.Composed, Color = g.color };
            switch (g)
            {
                case Image image:
                    look.Second = image.gradientBottom ?? image.color;
                    look.Flags = (image.gradientBottom.HasValue ? 1 : 0) | (image.preserveAspect ? 2 : 0);
                    look.Outline = image.outlineColor;
                    look.OutlineWidth = image.outlineWidth;
                    look.Size = image.cornerRadius;
                    look.FillAmount = image.fillAmount;
                    look.Shape = image.sprite;
                    look.Content = image.picture;
                    look.Version = image.picture?.texture.Version ?? 0;
                    break;
                case Flip.Engine.Text text:
                    look.Outline = text.outlineColor;
                    look.OutlineWidth = text.outlineWidth;
                    look.Size = text.fontSize;
                    look.Flags = (text.bold ? 1 : 0) | (text.shadow ? 2 : 0) | ((int)text.alignment << 2);
                    look.Shape = text.language;
                    look.Content = text.text;
                    break;
            }
            return look;
        }

        public readonly bool Same(in Look o) =>
            ReferenceEquals(Graphic, o.Graphic) && Same(Rect, o.Rect) && Same(Cut, o.Cut) && Scale == o.Scale && Composed == o.Composed
            && Color == o.Color && Second == o.Second && Outline == o.Outline && OutlineWidth == o.OutlineWidth && Size == o.Size && FillAmount == o.FillAmount
            && Flags == o.Flags && Version == o.Version && Equals(Content, o.Content) && Equals(Shape, o.Shape);

        // Field by field: the rectangle's own Equals boxes it and compares through reflection.
        private static bool Same(in Rectangle a, in Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    }

    // Making the picture costs a few frames' drawing of the layer: worth it only for a layer that has stood still a
    // while, not one still for a frame between the steps of an animation.
    private const int KeepAfterFrames = 8;

    private int _stillFor;
    private Look[] _looks = new Look[64], _next = new Look[64];
    private int _lookCount;
    private RenderTexture2D _target;
    private Texture2D _still;
    private bool _stillValid, _overUnchanged, _overWorthKeeping, _overHasView;
    private int _boundsX, _boundsY, _boundsW, _boundsH;
    private BlendMode _layerBlend = BlendMode.Alpha;

    /// <summary>Keep the layer over the 3D view as a picture while it stands still. Only without multisampling: the
    /// picture would lose the smoothed edges of the plates.</summary>
    public bool KeepStillLayer { get; set; }

    /// <summary>Frames of the layer drawn from the kept picture, for the frame statistics.</summary>
    public int StillFrames { get; private set; }

    /// <summary>Compares this frame's layer over the 3D view with the last frame's and keeps this frame's; measures
    /// what it covers.</summary>
    private void CompareOver()
    {
        int from = _split, n = _order.Count - _split, before = _lookCount;
        if (_next.Length < n) _next = new Look[Math.Max(n, _looks.Length * 2)];
        float area = 0, left = _windowWidth, top = _windowHeight, right = 0, bottom = 0;
        bool hasView = false;
        // The graphics unchanged since the last frame at the start of the layer, counted here, and at its end.
        int below = 0;
        for (int i = 0; i < n; i++)
        {
            var g = _order[from + i];
            ref var p = ref _placed[from + i];
            bool shows = Shows(g, in p);
            var look = Look.Of(g, in p, shows);
            if (g is ModelView) hasView = true;
            if (below == i && i < before && look.Same(in _looks[i])) below++;
            _next[i] = look;
            float x0 = MathF.Max(p.Rect.X, 0), y0 = MathF.Max(p.Rect.Y, 0);
            float x1 = MathF.Min(p.Rect.X + p.Rect.Width, _windowWidth), y1 = MathF.Min(p.Rect.Y + p.Rect.Height, _windowHeight);
            if (!shows || x1 <= x0 || y1 <= y0) continue;
            area += (x1 - x0) * (y1 - y0) - p.Cut.Width * p.Cut.Height;
            left = MathF.Min(left, x0); top = MathF.Min(top, y0);
            right = MathF.Max(right, x1); bottom = MathF.Max(bottom, y1);
        }
        bool same = n == before && below == n;
        int above = 0;
        if (!same)
            while (above < n - below && above < before - below && _next[n - 1 - above].Same(in _looks[before - 1 - above])) above++;
        // Let go of the last frame's graphics.
        (_looks, _next) = (_next, _looks);
        Array.Clear(_next, 0, before);
        _lookCount = n;
        _overHasView = hasView;
        CompareParts(same, below, above);
        _overUnchanged = same;
        _stillFor = same ? _stillFor + 1 : 0;
        if (!same) _stillValid = false;

        // Laying the picture over the board costs its whole rectangle once; drawing the layer costs every graphic's
        // area. A few plates at the window's edges (a level's bar and buttons) are cheaper drawn as they are.
        int bx = (int)MathF.Floor(left), by = (int)MathF.Floor(top);
        int bw = (int)MathF.Ceiling(right) - bx, bh = (int)MathF.Ceiling(bottom) - by;
        if (bx != _boundsX || by != _boundsY || bw != _boundsW || bh != _boundsH) _stillValid = false;
        (_boundsX, _boundsY, _boundsW, _boundsH) = (bx, by, bw, bh);
        _overWorthKeeping = bw > 0 && bh > 0 && area >= 0.75f * bw * bh;
    }

    /// <summary>Whether the graphic puts anything on the window this frame: not when it lies wholly outside it (a spark
    /// flown past the side) or draws nothing at all (faded out, empty).</summary>
    private bool Shows(Graphic g, in Placed p)
    {
        if (p.Composed != 0) return true;
        var r = p.Rect;
        if (r.X >= _windowWidth || r.Y >= _windowHeight || r.X + r.Width <= 0 || r.Y + r.Height <= 0) return false;
        return g switch
        {
            Image image => image.fillAmount > 0 && (image.picture != null || (image.outlineWidth > 0 && image.outlineColor.a > 0.002f)
                || image.color.a > 0.002f || (image.gradientBottom is { } b && b.a > 0.002f)),
            Flip.Engine.Text text => !string.IsNullOrEmpty(text.text) && text.color.a > 0.002f,
            _ => g.color.a > 0.002f,
        };
    }

    /// <summary>Call before anything of the frame is drawn: when the layer has stood still for a few frames it is drawn
    /// into the kept picture now. On a software renderer switching to the picture's target in the middle of the
    /// frame would make it finish the 3D view first.</summary>
    public void KeepStill()
    {
        int width = (int)_windowWidth, height = (int)_windowHeight;
        if (KeepStillLayer && _stillFor >= KeepAfterFrames && _overWorthKeeping && !_stillValid && width > 0 && height > 0)
            _stillValid = Keep(width, height);
        else if (KeepStillLayer && !_overUnchanged && width > 0 && height > 0) KeepParts(width, height);
    }

    /// <summary>Draws the layer over the 3D view, from the kept picture where it stands still.</summary>
    private void DrawOverLayer(float w, float h)
    {
        // A model view's picture is drawn anew, before the interface, whenever what it shows moves.
        if (_overHasView && Models is { ViewsDrawn: > 0 })
        {
            _stillValid = false;
            _stillFor = 0;
        }
        if (!KeepStillLayer || !_overUnchanged || !_overWorthKeeping || !_stillValid || (int)w != _still.Width || (int)h != _still.Height)
        {
            if (!DrawParts(w, h)) DrawRange(_split, _order.Count, w, h);
            return;
        }
        // Pictures drawn only through the kept layer are still in use.
        for (int i = _split; i < _order.Count; i++)
            if (_order[i] is Image { picture: { } picture }) _pictures.For(picture.texture);
        StillFrames++;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Stored bottom-up, as the render target it was copied from.
        var source = new Rectangle(_boundsX, h - _boundsY - _boundsH, _boundsW, -_boundsH);
        _logBehind = false;
        Note(new Rectangle(_boundsX, _boundsY, _boundsW, _boundsH), DrawnBlend.Premultiplied);
        Raylib.DrawTexturePro(_still, source, new Rectangle(_boundsX, _boundsY, _boundsW, _boundsH), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Draws the layer into the render target and copies it into a plain texture: on a software renderer a
    /// texture that is a render target makes every frame that reads it wait for all drawing before it.</summary>
    private bool Keep(int width, int height)
    {
        if (!MakeStill(width, height)) return false;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Clear);
        _layerBlend = BlendMode.CustomSeparate;
        LayerBlend();
        _logKept = true;
        DrawRange(_split, _order.Count, width, height);
        _logKept = false;
        _layerBlend = BlendMode.Alpha;
        Raylib.EndBlendMode();
        // Only what the layer covers; rows count from the bottom.
        CopyStill(_boundsX, height - _boundsY - _boundsH, _boundsW, _boundsH);
        Raylib.EndTextureMode();
        // While the whole layer is kept, its parts' pictures are not needed.
        DisposeParts();
        return true;
    }

    /// <summary>Copies a part of the render target, bound for reading, into the same place of the kept texture.</summary>
    private unsafe void CopyStill(int x, int y, int width, int height)
    {
        GlCore.BindTexture(GlCore.Texture2D, _still.Id);
        GlCore.CopyTexSubImage2D(GlCore.Texture2D, 0, x, y, x, y, width, height);
        GlCore.BindTexture(GlCore.Texture2D, 0);
    }

    /// <summary>The render target and the texture the layer is kept in, at the window's size; made again when it
    /// changes. False (and no more keeping) where they cannot be made.</summary>
    private unsafe bool MakeStill(int width, int height)
    {
        if (GlCore.BindTexture == null || GlCore.CopyTexSubImage2D == null) return false;
        if (_target.Texture.Width == width && _target.Texture.Height == height && _target.Id != 0) return true;
        DisposeStill();
        _target = Raylib.LoadRenderTexture(width, height);
        _still = PictureTextures.Upload((byte*)null, width, height);
        Raylib.SetTextureFilter(_still, TextureFilter.Point);
        if (_target.Id != 0 && _still.Id != 0) return true;
        DisposeStill();
        KeepStillLayer = false;
        return false;
    }

    /// <summary>Back to the blending the layer is drawn with: plain alpha onto the window, or into the kept picture
    /// premultiplied colour with the coverage of every layer added up.</summary>
    private void LayerBlend()
    {
        if (_layerBlend != BlendMode.CustomSeparate)
        {
            Raylib.EndBlendMode();
            return;
        }
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void DisposeStill()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_still.Id != 0) Raylib.UnloadTexture(_still);
        _target = default;
        _still = default;
        _stillValid = false;
        DisposeParts();
    }
}
