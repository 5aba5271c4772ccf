/*
 * Renders five PNG files into the folder given as the first argument, or into a default path
 * relative to the working directory. Draw owns the surface and paints the shared background, then
 * passes its canvas to a mark method that paints in absolute pixel coordinates. Shapes are laid
 * back to front, so the order of the statements decides what covers what. Solid builds the flat
 * paints for the marks from 0xAARRGGBB colours, and its callers dispose them.
 */
using SkiaSharp;

// Draws the app icons of content/promotion-sample: a rounded tile with a gradient and a simple mark for each
// made-up game of the studio, and one for Flip itself. Every run draws the same pixels.
var output = args.Length > 0 ? args[0] : Path.Combine("content", "promotion-sample", "icons");
Directory.CreateDirectory(output);
// The marks use literal coordinates for a 256-pixel square, so changing this resizes the tile but
// not the drawings on it.
const int Size = 256;

Draw("stack-harbor.png", 0xFF2E86DE, 0xFF0B3C7A, StackHarbor);
Draw("paper-comets.png", 0xFF6C3FD1, 0xFF1B1446, PaperComets);
Draw("lantern-lane.png", 0xFFF39C34, 0xFFB8401B, LanternLane);
Draw("pebble-golf.png", 0xFF4CC26A, 0xFF1E6B3A, PebbleGolf);
Draw("flip.png", 0xFF6BB8F5, 0xFF2D6FC0, FlipBox);

void Draw(string name, uint top, uint bottom, Action<SKCanvas> mark)
{
    using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
    var c = surface.Canvas;
    c.Clear(SKColors.Transparent);
    var tile = new SKRoundRect(new SKRect(8, 8, Size - 8, Size - 8), 52);
    using (var fill = new SKPaint { IsAntialias = true })
    {
        // The gradient runs from y 8 to 248, the tile's own top and bottom edges, so both end
        // colours are reached.
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, Size - 8), [new SKColor(top), new SKColor(bottom)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(tile, fill);
    }
    // The clip stays on for the highlight and the mark: the oval below spans x -40 to 296 and
    // would otherwise spill into the transparent margin.
    c.ClipRoundRect(tile, antialias: true);
    using (var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 38) })
        c.DrawOval(new SKRect(-40, -150, Size + 40, 110), shine);
    mark(c);
    using var image = surface.Snapshot();
    using var png = image.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(Path.Combine(output, name), png.ToArray());
    Console.WriteLine($"{name}: {png.Size} bytes");
}

// A stroke of zero gives a filled shape; a positive one gives an outline of that width with round
// ends and joins.
static SKPaint Solid(uint argb, float stroke = 0) => new()
{
    IsAntialias = true,
    Color = new SKColor(argb),
    Style = stroke > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill,
    StrokeWidth = stroke,
    StrokeCap = SKStrokeCap.Round,
    StrokeJoin = SKStrokeJoin.Round,
};

// Three crates stacked on a quay, a crane hook above.
static void StackHarbor(SKCanvas c)
{
    using var wave = Solid(0xFF8FD3FF, 10);
    using var path = new SKPath();
    path.MoveTo(30, 212);
    // Each hump starts where the last ended: the first goes from x 30 to 80 with its control point
    // at 55, the fourth ends at 230.
    for (int i = 0; i < 4; i++) path.QuadTo(30 + i * 50 + 25, 196, 30 + (i + 1) * 50, 212);
    c.DrawPath(path, wave);
    Crate(c, 58, 150, 0xFFE8A33D);
    Crate(c, 128, 150, 0xFFD9743A);
    // Centred over the lower two; its bottom at 148 leaves a 2-pixel gap that the 5-pixel outlines
    // cover.
    Crate(c, 93, 92, 0xFFF2C14E);
    using var rope = Solid(0xFFFFFFFF, 6);
    c.DrawLine(128, 28, 128, 70, rope);
    // Angles start at the right and sweep clockwise, so this is the lower half of the oval.
    c.DrawArc(new SKRect(116, 64, 140, 88), 0, 180, false, rope);

    static void Crate(SKCanvas c, float x, float y, uint colour)
    {
        using var body = Solid(colour);
        using var edge = Solid(0xFF6B3A12, 5);
        var r = new SKRect(x, y, x + 68, y + 56);
        c.DrawRoundRect(r, 6, 6, body);
        c.DrawRoundRect(r, 6, 6, edge);
        c.DrawLine(x + 6, y + 6, x + 62, y + 50, edge);
    }
}

// A paper plane with a trail of sparks.
static void PaperComets(SKCanvas c)
{
    using var spark = Solid(0xFFFFE27A);
    foreach (var (x, y, r) in new[] { (52f, 186f, 7f), (78f, 168f, 9f), (106f, 150f, 11f), (40f, 120f, 5f), (200f, 200f, 6f), (190f, 60f, 5f) })
        c.DrawCircle(x, y, r, spark);
    using var wing = Solid(0xFFFFFFFF);
    using var shade = Solid(0xFFC9C3F2);
    using var plane = new SKPath();
    plane.MoveTo(220, 52);
    plane.LineTo(96, 118);
    plane.LineTo(138, 134);
    plane.Close();
    c.DrawPath(plane, wing);
    using var fold = new SKPath();
    // Shares the wing's edge from (220, 52) to (138, 134), so the two halves meet.
    fold.MoveTo(220, 52);
    fold.LineTo(138, 134);
    fold.LineTo(150, 182);
    fold.Close();
    c.DrawPath(fold, shade);
}

// A glowing lantern on a post.
static void LanternLane(SKCanvas c)
{
    // Alpha 0x55 is one third, letting the gradient show through.
    using var glow = Solid(0x55FFF3B0);
    c.DrawCircle(128, 118, 78, glow);
    using var post = Solid(0xFF4A2511);
    c.DrawRect(120, 150, 16, 80, post);
    c.DrawRect(92, 222, 72, 12, post);
    using var frame = Solid(0xFF3B1D0C);
    c.DrawRoundRect(new SKRect(88, 60, 168, 156), 14, 14, frame);
    using var light = Solid(0xFFFFE9A0);
    // Inset 12 pixels from the frame on all sides, which leaves the rim.
    c.DrawRoundRect(new SKRect(100, 72, 156, 144), 8, 8, light);
    using var flame = Solid(0xFFFF9F1C);
    c.DrawOval(new SKRect(118, 92, 138, 128), flame);
    c.DrawRect(108, 46, 40, 14, frame);
}

// A flag on a green with a ball by the hole.
static void PebbleGolf(SKCanvas c)
{
    using var hill = Solid(0xFF2F8F4E);
    // Reaches below the tile; Draw's clip cuts it off.
    c.DrawOval(new SKRect(10, 170, 246, 290), hill);
    using var hole = Solid(0xFF12361F);
    c.DrawOval(new SKRect(120, 186, 168, 200), hole);
    using var pole = Solid(0xFFFFFFFF, 7);
    // Drawn after the hole and ending inside it, so the pole appears to stand in it.
    c.DrawLine(144, 192, 144, 54, pole);
    using var flag = Solid(0xFFE74C3C);
    using var cloth = new SKPath();
    cloth.MoveTo(147, 56);
    cloth.LineTo(206, 78);
    cloth.LineTo(147, 100);
    cloth.Close();
    c.DrawPath(cloth, flag);
    using var ball = Solid(0xFFFFFFFF);
    c.DrawCircle(82, 184, 17, ball);
    using var dimple = Solid(0xFFD5DDE5);
    c.DrawCircle(78, 180, 3, dimple);
    c.DrawCircle(87, 186, 3, dimple);
}

// Flip: the orange box standing on two white tiles.
static void FlipBox(SKCanvas c)
{
    using var tile = Solid(0xFFF4F7FB);
    using var tileEdge = Solid(0xFFB9C6D6);
    foreach (var x in new[] { 52f, 132f })
    {
        // The tile drawn next ends 12 pixels higher, leaving this visible as its front edge.
        c.DrawRoundRect(new SKRect(x, 176, x + 72, 212), 8, 8, tileEdge);
        c.DrawRoundRect(new SKRect(x, 168, x + 72, 200), 8, 8, tile);
    }
    using var side = Solid(0xFFC8581A);
    using var face = Solid(0xFFF28A2E);
    c.DrawRoundRect(new SKRect(92, 44, 164, 180), 10, 10, side);
    // Ends 8 pixels short of the side colour at right and bottom, which gives the box its depth.
    c.DrawRoundRect(new SKRect(92, 44, 156, 172), 10, 10, face);
    using var line = Solid(0xFFFFFFFF, 5);
    c.DrawLine(108, 60, 108, 150, line);
}
