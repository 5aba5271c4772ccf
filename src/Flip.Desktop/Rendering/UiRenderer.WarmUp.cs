using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>Drawing once in every state the interface uses, with nothing to see (see <see cref="Hosting.Renderers"/>).</summary>
public sealed partial class UiRenderer
{
    /// <summary>A composed layer and a large fill in plain colour, blended and not, plates and text from the page, and a model view's picture, each a pixel or less, into
    /// the back buffer, which the first frame clears. Call with the window open, outside a frame.</summary>
    public void WarmUp()
    {
        var tiny = new Rectangle(0, 0, 1, 1);
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        UiShapes.FillRoundedRect(tiny, 0, clear, clear);
        Rlgl.DrawRenderBatchActive();
        _plain.Begin();
        UiShapes.FillRoundedRect(tiny, 0, clear, clear);
        PlainColorShader.End();
        Rlgl.EnableColorBlend();
        _plain.Begin();
        UiShapes.FillRoundedRect(tiny, 0, clear, clear);
        PlainColorShader.End();
        var shapes = Raylib.GetShapesTexture();
        var shapesPatch = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(_atlas.Page, _atlas.White);
        UiShapes.FillRoundedRect(tiny, 0, clear, clear);
        Raylib.DrawTexturePro(_atlas.Page, _atlas.White, tiny, Vector2.Zero, 0, clear);
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShapesTexture(shapes, shapesPatch);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_atlas.Page, _atlas.White, tiny, Vector2.Zero, 0, clear);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }
}
