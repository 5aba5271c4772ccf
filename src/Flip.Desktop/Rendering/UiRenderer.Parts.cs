using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The still parts of a layer that moves in places (the pass panel under its fireworks): the graphics before the first
/// one that changes and those after the last one that changes are kept as two pictures once they have stood still for a
/// few frames, and each frame lays the lower picture, draws what moves, and lays the upper picture over it. Drawn in
/// the same order, it looks as the layer drawn whole.
/// </summary>
public sealed partial class UiRenderer
{
    private struct Part
    {
        public Texture2D Picture;
        public int X, Y, W, H;
        /// <summary>Drawn from the picture (false: the part is too sparse to be worth one, drawn as it is).</summary>
        public bool Kept;
    }

    private const int PartsIdleFrames = 180;

    private int _keptBelow, _keptAbove, _partsStillFor, _partsIdleFor;
    private bool _partsValid;
    private Part _below, _above;

    /// <summary>Frames in which still parts of a moving layer were drawn from their pictures, for the statistics.</summary>
    public int PartFrames { get; private set; }

    /// <summary>Follows how many graphics at the start (<paramref name="below"/>) and at the end (<paramref name="above"/>)
    /// of the layer over the 3D view have not changed since the last frame.</summary>
    private void CompareParts(bool same, int below, int above)
    {
        if (same || (_keptBelow + _keptAbove > 0 && below >= _keptBelow && above >= _keptAbove && Splits(_keptBelow, _keptAbove)))
        {
            _partsStillFor++;
            return;
        }
        bool splits = Splits(below, above);
        _keptBelow = splits ? below : 0;
        _keptAbove = splits ? above : 0;
        _partsStillFor = 0;
        _partsValid = false;
    }

    /// <summary>Whether the layer can be cut into its first <paramref name="below"/> graphics, its last
    /// <paramref name="above"/> and those between: a model view is drawn anew whenever what it shows moves, and a
    /// composed fill is drawn together with the ones after it.</summary>
    private bool Splits(int below, int above)
    {
        int n = _order.Count - _split;
        if (_overHasView || below + above >= n) return false;
        return _placed[_split + below].Composed >= 0 && (above == 0 || _placed[_split + n - above].Composed >= 0);
    }

    /// <summary>Draws the still parts into their pictures once they have stood still for a few frames (before anything
    /// of the frame is drawn, as the whole layer's picture).</summary>
    private void KeepParts(int width, int height)
    {
        if (_partsValid || _partsStillFor < KeepAfterFrames || _keptBelow + _keptAbove == 0 || !MakeStill(width, height)) return;
        int end = _order.Count;
        bool below = KeepPart(ref _below, _split, _split + _keptBelow, width, height);
        bool above = KeepPart(ref _above, end - _keptAbove, end, width, height);
        _partsValid = below || above;
    }

    private bool KeepPart(ref Part part, int from, int to, int width, int height)
    {
        part.Kept = false;
        if (from >= to) return false;
        Measure(from, to, out part.X, out part.Y, out part.W, out part.H, out bool worth);
        if (!worth) return false;
        if (part.Picture.Width != width || part.Picture.Height != height || part.Picture.Id == 0)
        {
            if (part.Picture.Id != 0) Raylib.UnloadTexture(part.Picture);
            unsafe { part.Picture = PictureTextures.Upload((byte*)null, width, height); }
            if (part.Picture.Id == 0) return false;
            Raylib.SetTextureFilter(part.Picture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Clear);
        _layerBlend = BlendMode.CustomSeparate;
        LayerBlend();
        _logKept = true;
        DrawRange(from, to, width, height);
        _logKept = false;
        _layerBlend = BlendMode.Alpha;
        Raylib.EndBlendMode();
        unsafe
        {
            GlCore.BindTexture(GlCore.Texture2D, part.Picture.Id);
            GlCore.CopyTexSubImage2D(GlCore.Texture2D, 0, part.X, height - part.Y - part.H, part.X, height - part.Y - part.H, part.W, part.H);
            GlCore.BindTexture(GlCore.Texture2D, 0);
        }
        Raylib.EndTextureMode();
        part.Kept = true;
        return true;
    }

    /// <summary>What the graphics from <paramref name="from"/> to <paramref name="to"/> cover in the window, and whether a
    /// picture of them is worth laying (they fill most of it).</summary>
    private void Measure(int from, int to, out int x, out int y, out int w, out int h, out bool worth)
    {
        float area = 0, left = _windowWidth, top = _windowHeight, right = 0, bottom = 0;
        for (int i = from; i < to; i++)
        {
            ref var p = ref _placed[i];
            float x0 = MathF.Max(p.Rect.X, 0), y0 = MathF.Max(p.Rect.Y, 0);
            float x1 = MathF.Min(p.Rect.X + p.Rect.Width, _windowWidth), y1 = MathF.Min(p.Rect.Y + p.Rect.Height, _windowHeight);
            if (!Shows(_order[i], in p) || x1 <= x0 || y1 <= y0) continue;
            area += (x1 - x0) * (y1 - y0) - p.Cut.Width * p.Cut.Height;
            left = MathF.Min(left, x0); top = MathF.Min(top, y0);
            right = MathF.Max(right, x1); bottom = MathF.Max(bottom, y1);
        }
        x = (int)MathF.Floor(left);
        y = (int)MathF.Floor(top);
        w = (int)MathF.Ceiling(right) - x;
        h = (int)MathF.Ceiling(bottom) - y;
        worth = w > 0 && h > 0 && area >= 0.75f * w * h;
    }

    /// <summary>Draws the layer from its still parts' pictures and what moves between them; false when there are none.</summary>
    private bool DrawParts(float w, float h)
    {
        if (!KeepStillLayer || !_partsValid || (int)w != _target.Texture.Width || (int)h != _target.Texture.Height)
        {
            // Window-sized pictures unused for a few seconds are let go.
            if (++_partsIdleFor > PartsIdleFrames && (_below.Picture.Id != 0 || _above.Picture.Id != 0)) DisposeParts();
            return false;
        }
        _partsIdleFor = 0;
        int end = _order.Count, middle = _split + _keptBelow, upper = end - _keptAbove;
        // Pictures drawn only through the kept parts are still in use.
        for (int i = _split; i < end; i++)
            if (_order[i] is Flip.Engine.Image { picture: { } picture }) _pictures.For(picture.texture);
        PartFrames++;
        if (_below.Kept) LayPart(in _below, h);
        else DrawRange(_split, middle, w, h);
        DrawRange(middle, upper, w, h);
        if (_above.Kept) LayPart(in _above, h);
        else DrawRange(upper, end, w, h);
        return true;
    }

    private void LayPart(in Part part, float h)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _logBehind = false;
        var dest = new Rectangle(part.X, part.Y, part.W, part.H);
        Note(dest, DrawnBlend.Premultiplied);
        // Stored bottom-up, as the render target it was copied from.
        Raylib.DrawTexturePro(part.Picture, new Rectangle(part.X, h - part.Y - part.H, part.W, -part.H), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private void DisposeParts()
    {
        if (_below.Picture.Id != 0) Raylib.UnloadTexture(_below.Picture);
        if (_above.Picture.Id != 0) Raylib.UnloadTexture(_above.Picture);
        _below = default;
        _above = default;
        _partsValid = false;
    }
}
