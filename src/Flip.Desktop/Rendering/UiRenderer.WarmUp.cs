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
        WarmUpStill();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The kept layer's states: drawing into a render target with its own blending, the copy out of it, and
    /// the copy laid over the window. A software renderer compiles each blending it meets for the first time.</summary>
    private unsafe void WarmUpStill()
    {
        // Made at the window's size now: making them in the middle of play costs milliseconds on a software renderer.
        if (!MakeStill(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) return;
        var tiny = new Rectangle(0, 0, 1, 1);
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(clear);
        _layerBlend = BlendMode.CustomSeparate;
        LayerBlend();
        var shapes = Raylib.GetShapesTexture();
        var shapesPatch = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(_atlas.Page, _atlas.White);
        UiShapes.FillRoundedRect(tiny, 0, clear, clear);
        Raylib.DrawTexturePro(_atlas.Page, _atlas.White, tiny, Vector2.Zero, 0, clear);
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShapesTexture(shapes, shapesPatch);
        _plain.Begin();
        UiShapes.FillRoundedRect(tiny, 0, clear, clear);
        PlainColorShader.End();
        Rlgl.DisableColorBlend();
        _plain.Begin();
        UiShapes.FillRoundedRect(tiny, 0, clear, clear);
        PlainColorShader.End();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_atlas.Page, _atlas.White, tiny, Vector2.Zero, 0, clear);
        LayerBlend();
        _layerBlend = BlendMode.Alpha;
        Raylib.EndBlendMode();
        GlCore.BindTexture(GlCore.Texture2D, _still.Id);
        GlCore.CopyTexSubImage2D(GlCore.Texture2D, 0, 0, 0, 0, 0, 1, 1);
        GlCore.BindTexture(GlCore.Texture2D, 0);
        Raylib.EndTextureMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_still, new Rectangle(0, 0, 1, -1), tiny, Vector2.Zero, 0, clear);
        Raylib.EndBlendMode();
    }
}
