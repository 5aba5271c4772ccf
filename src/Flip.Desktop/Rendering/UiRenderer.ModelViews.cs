using System.Numerics;
using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>The interface's 3D models: where they stand this frame, and their pictures laid into the draw order.</summary>
public sealed partial class UiRenderer
{
    private readonly List<(ModelView view, Rectangle rect)> _modelViews = new();

    /// <summary>The pictures of the model views, drawn before the interface.</summary>
    public ModelViewRenderer? Models { get; set; }

    /// <summary>The model views shown this frame with their rectangles in window pixels; call after <see cref="Prepare"/>.</summary>
    public IReadOnlyList<(ModelView view, Rectangle rect)> ModelViews(float windowWidth, float windowHeight)
    {
        _modelViews.Clear();
        // Indexed: an enumerator of the read-only list would be made anew every frame.
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            if (g is not ModelView view || view.model == null || view.color.a <= 0.002f) continue;
            var box = Letterbox.Fit(windowWidth, windowHeight, CanvasOf(g)?.referenceResolution ?? Canvas.DefaultReferenceResolution, _world!.UI.InterfaceScale);
            var r = WindowRect(g, box, out _);
            if (r.Width >= 1 && r.Height >= 1) _modelViews.Add((view, r));
        }
        return _modelViews;
    }

    private void DrawModelView(ModelView view, in Placed p)
    {
        if (Models == null || !Models.TryGet(view, out var texture)) return;
        var r = p.Rect;
        // Render targets are stored bottom-up; their colours are already weighted by coverage.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var c = view.color;
        byte a = Colors.Byte(c.a);
        Note(r, DrawnBlend.Premultiplied);
        Raylib.DrawTexturePro(texture, source, r, Vector2.Zero, 0, new Raylib_cs.Color(Colors.Byte(c.r * c.a), Colors.Byte(c.g * c.a), Colors.Byte(c.b * c.a), a));
        LayerBlend();
    }
}
