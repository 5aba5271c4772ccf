using SkiaSharp;

namespace Flip.Desktop.Platform;

/// <summary>
/// The game's icon, drawn in code at any size: the box standing on a tile of the board, seen from three-quarters
/// as in the game, on the sky's blue. The window takes it at start; tools/IconArt writes the PNGs that ship.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop looks for (the freedesktop icon theme's).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon as PNG bytes, <paramref name="size"/> pixels a side.</summary>
    public static byte[] Png(int size)
    {
        using var bitmap = Draw(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap Draw(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 100f);

        // Small sizes get a rounder, fuller shape: at 16 px a thin rim is noise.
        float radius = size <= 24 ? 24 : 20;
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 100),
                [new SKColor(0x8c, 0xd0, 0xf8), new SKColor(0x3d, 0x8f, 0xdc)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(2, 2, 98, 98), radius, radius, sky);
        }

        // The tile: a flat diamond with its front edges.
        Poly(canvas, new SKColor(0xf4, 0xf1, 0xe8), (50, 58), (84, 72), (50, 86), (16, 72));
        Poly(canvas, new SKColor(0xb9, 0xb3, 0xa4), (16, 72), (50, 86), (50, 91), (16, 77));
        Poly(canvas, new SKColor(0x9a, 0x93, 0x84), (50, 86), (84, 72), (84, 77), (50, 91));

        // The box standing: one unit wide, two tall, each face lit differently.
        Poly(canvas, new SKColor(0xff, 0xb3, 0x3b), (50, 10), (72, 19), (50, 28), (28, 19));
        Poly(canvas, new SKColor(0xf0, 0x7a, 0x1a), (28, 19), (50, 28), (50, 78), (28, 69));
        Poly(canvas, new SKColor(0xc4, 0x55, 0x10), (50, 28), (72, 19), (72, 69), (50, 78));
        if (size >= 32)
        {
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = new SKColor(0xff, 0xe2, 0xa8), StrokeJoin = SKStrokeJoin.Round };
            canvas.DrawLine(28, 19, 50, 28, edge);
            canvas.DrawLine(50, 28, 72, 19, edge);
            canvas.DrawLine(50, 28, 50, 78, edge);
        }
        canvas.Flush();
        return bitmap;
    }

    private static void Poly(SKCanvas canvas, SKColor color, params (float x, float y)[] points)
    {
        using var path = new SKPath();
        path.MoveTo(points[0].x, points[0].y);
        for (int i = 1; i < points.Length; i++) path.LineTo(points[i].x, points[i].y);
        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawPath(path, paint);
    }
}
