using System.Drawing;
using Flip.Engine;
using SkiaSharp;

namespace Flip.Desktop.Text;

/// <summary>
/// Shapes text with HarfBuzz and rasterises it with Skia into RGBA images, using the fonts bundled
/// in the content folder: the Latin face first, then the Chinese, Japanese, Korean, Thai, Arabic and Hebrew
/// faces (a Japanese or Korean text tries its own face first), then any system font that has the character.
/// Characters no font has are left out.
/// Safe to call from more than one thread; calls run one at a time.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    /// <summary>Longest side of a text image; beyond it the image is cut off (textures that big fail to upload).</summary>
    public const int MaxImageSide = 8192;

    private readonly object _gate = new();
    private readonly FontSet _fonts;
    private bool _disposed;

    /// <param name="contentFolder">The installed content folder; fonts are read from its Fonts subfolder.</param>
    /// <param name="useSystemFonts">Look in the system's fonts for characters the bundled fonts lack.</param>
    public TextRasterizer(string contentFolder, bool useSystemFonts = true)
    {
        _fonts = new FontSet(Path.Combine(contentFolder, "Fonts"), useSystemFonts);
    }

    /// <summary>The content folder copied beside the executable.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Renders text at a font size in pixels. Empty text, or nothing drawable, gives <see cref="TextImage.Empty"/>.</summary>
    public TextImage Render(string text, float sizePx, TextStyle style)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!Prepare(ref text, ref sizePx, ref style)) return TextImage.Empty;
            using var layout = TextLayouter.Balanced(_fonts, text, sizePx, style);
            if (!Visible(layout)) return TextImage.Empty;

            var frame = Frame(layout, style, text);
            var pixels = Rasterise(layout, style, frame);
            return new TextImage(
                frame.Width,
                frame.Height,
                pixels,
                layout.Lines[0].Baseline - frame.Top,
                InkBounds(pixels, frame.Width, frame.Height),
                new RectangleF(-frame.Left, -frame.Top, layout.Width, layout.Height),
                layout.Lines.Count);
        }
    }

    /// <summary>The size <see cref="Render"/> would give, without drawing.</summary>
    public TextSize Measure(string text, float sizePx, TextStyle style)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!Prepare(ref text, ref sizePx, ref style)) return default;
            using var layout = TextLayouter.Balanced(_fonts, text, sizePx, style);
            if (!Visible(layout)) return default;
            var frame = Frame(layout, style, text);
            return new TextSize(frame.Width, frame.Height);
        }
    }

    /// <summary>
    /// The largest size, at most <paramref name="sizePx"/> and in quarter pixels, at which the text fits its box:
    /// <see cref="TextStyle.MaxWidth"/> wide (0: any width) and <paramref name="boxHeight"/> high. Fitting means no
    /// word is broken or runs past the width, and every glyph lies inside the height where the box places the
    /// lines. Render the text at that size with <see cref="TextStyle.KeepWords"/> set.
    /// </summary>
    public float FitSize(string text, float sizePx, TextStyle style, float boxHeight, TextPlacement placement)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!Prepare(ref text, ref sizePx, ref style) || !float.IsFinite(boxHeight) || boxHeight <= 0) return sizePx;
            style = style with { KeepWords = true };
            if (Fits(text, sizePx, style, boxHeight, placement)) return sizePx;
            const float step = 0.25f;
            int low = 4, high = (int)MathF.Ceiling(sizePx / step) - 1;
            if (high <= low || !Fits(text, low * step, style, boxHeight, placement)) return MathF.Min(sizePx, low * step);
            while (low < high)
            {
                int middle = (low + high + 1) / 2;
                if (Fits(text, middle * step, style, boxHeight, placement)) low = middle;
                else high = middle - 1;
            }
            return low * step;
        }
    }

    private bool Fits(string text, float sizePx, TextStyle style, float boxHeight, TextPlacement placement)
    {
        // The lines are drawn balanced, and their glyphs are what must fit; the greedy lines say quickly when they cannot.
        using (var greedy = TextLayouter.Layout(_fonts, text, sizePx, style))
            if (!FitsLaid(greedy, style, boxHeight, placement)) return false;
        using var layout = TextLayouter.Balanced(_fonts, text, sizePx, style);
        return FitsLaid(layout, style, boxHeight, placement);
    }

    private static bool FitsLaid(TextLayout layout, TextStyle style, float boxHeight, TextPlacement placement)
    {
        const float slack = 0.5f;
        if (style.MaxWidth > 0 && layout.Width > style.MaxWidth + slack) return false;
        if (layout.Ink.IsEmpty) return layout.Height <= boxHeight + slack;
        float top = placement switch
        {
            TextPlacement.Top => 0,
            TextPlacement.Bottom => boxHeight - layout.Height,
            _ => (boxHeight - layout.Height) / 2,
        };
        return top + layout.Ink.Top >= -slack && top + layout.Ink.Bottom <= boxHeight + slack;
    }

    /// <summary>Name of the face that draws a character, or null when none has it.</summary>
    internal string? FaceNameFor(int codepoint, bool bold, string? language = null)
    {
        lock (_gate) return _fonts.FaceFor(codepoint, bold, language)?.Name;
    }

    internal TextLayout Layout(string text, float sizePx, TextStyle style)
    {
        lock (_gate) return TextLayouter.Balanced(_fonts, text, sizePx, style);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _fonts.Dispose();
        }
    }

    private static bool Prepare(ref string text, ref float sizePx, ref TextStyle style)
    {
        if (string.IsNullOrEmpty(text)) return false;
        if (!float.IsFinite(sizePx) || sizePx <= 0)
        {
            Log.Warning($"text size {sizePx} is not a positive number; \"{Shorten(text)}\" is not drawn");
            return false;
        }

        if (sizePx > MaxImageSide)
        {
            Log.Warning($"text size {sizePx} is larger than {MaxImageSide}; drawing \"{Shorten(text)}\" at {MaxImageSide}");
            sizePx = MaxImageSide;
        }

        if (text.Contains('\r')) text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        if (text.Contains('\t')) text = text.Replace('\t', ' ');
        style = style with
        {
            OutlineWidth = NonNegative(style.OutlineWidth),
            ShadowBlur = NonNegative(style.ShadowBlur),
            ShadowOffsetX = Finite(style.ShadowOffsetX),
            ShadowOffsetY = Finite(style.ShadowOffsetY),
            MaxWidth = NonNegative(style.MaxWidth),
        };
        return true;
    }

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0 ? value : 0;

    private static float Finite(float value) => float.IsFinite(value) ? value : 0;

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static bool Visible(TextLayout layout) => layout.HasGlyphs && layout.Width > 0;

    /// <summary>The image's rectangle in layout space: the line boxes plus whatever ink, outline and shadow reach beyond them.</summary>
    private static SKRectI Frame(TextLayout layout, TextStyle style, string text)
    {
        var frame = new SKRect(0, 0, layout.Width, layout.Height);
        if (!layout.Ink.IsEmpty)
        {
            // One pixel of room for anti-aliasing.
            var pad = 1f + (style.HasOutline ? style.OutlineWidth : 0);
            var ink = layout.Ink;
            ink.Inflate(pad, pad);
            frame = SKRect.Union(frame, ink);
            if (style.HasShadow)
            {
                var shadow = ink;
                shadow.Inflate(3 * style.ShadowBlur, 3 * style.ShadowBlur);
                shadow.Offset(style.ShadowOffsetX, style.ShadowOffsetY);
                frame = SKRect.Union(frame, shadow);
            }
        }

        var left = (int)MathF.Floor(frame.Left);
        var top = (int)MathF.Floor(frame.Top);
        var right = (int)MathF.Ceiling(frame.Right);
        var bottom = (int)MathF.Ceiling(frame.Bottom);
        if (right - left > MaxImageSide || bottom - top > MaxImageSide)
        {
            Log.Warning($"text \"{Shorten(text)}\" needs a {right - left}x{bottom - top} image; cut to {MaxImageSide}x{MaxImageSide} at most");
            right = Math.Min(right, left + MaxImageSide);
            bottom = Math.Min(bottom, top + MaxImageSide);
        }

        return new SKRectI(left, top, right, bottom);
    }

    private static unsafe byte[] Rasterise(TextLayout layout, TextStyle style, SKRectI frame)
    {
        int width = frame.Width, height = frame.Height;
        var pixels = new byte[width * height * 4];
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var blob = BuildBlob(layout))
        {
            canvas.Clear(SKColors.Transparent);
            if (blob != null)
            {
                canvas.Translate(-frame.Left, -frame.Top);
                if (style.HasShadow)
                {
                    using var blur = style.ShadowBlur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, style.ShadowBlur) : null;
                    using var paint = Paint(style.ShadowColor, style.HasOutline ? style.OutlineWidth : 0, fill: true);
                    paint.MaskFilter = blur;
                    canvas.DrawText(blob, style.ShadowOffsetX, style.ShadowOffsetY, paint);
                }

                if (style.HasOutline)
                {
                    using var paint = Paint(style.OutlineColor, style.OutlineWidth, fill: false);
                    canvas.DrawText(blob, 0, 0, paint);
                }

                using (var paint = Paint(style.Color, 0, fill: true))
                {
                    canvas.DrawText(blob, 0, 0, paint);
                }
            }
        }

        // The renderer wants straight alpha; Skia draws premultiplied and converts on the way out.
        using var pixmap = bitmap.PeekPixels();
        fixed (byte* destination = pixels)
        {
            pixmap.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)destination, width * 4);
        }

        return pixels;
    }

    /// <param name="stroke">Half the stroke's width: how far it reaches out from the glyph's edge.</param>
    private static SKPaint Paint(TextColor color, float stroke, bool fill) => new()
    {
        IsAntialias = true,
        Color = color.ToSKColor(),
        Style = stroke <= 0 ? SKPaintStyle.Fill : fill ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Stroke,
        StrokeWidth = stroke * 2,
        StrokeJoin = SKStrokeJoin.Round,
    };

    private static SKTextBlob? BuildBlob(TextLayout layout)
    {
        using var builder = new SKTextBlobBuilder();
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                builder.AddPositionedRun(run.Glyphs, run.Font, run.Positions);
            }
        }

        return builder.Build();
    }

    private static Rectangle InkBounds(byte[] pixels, int width, int height)
    {
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            for (var x = 0; x < width; x++)
            {
                if (pixels[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }

        return maxX < 0 ? Rectangle.Empty : new Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
