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
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawEveryState();
        WarmUpStill();
        Rlgl.EnableBackfaceCulling();
    }

    private static readonly Rectangle Tiny = new(0, 0, 1, 1);
    private static readonly Raylib_cs.Color Clear = new(0, 0, 0, 0);

    /// <summary>A pixel of nothing in every state the layer draws in: plates unblended and in plain colour blended and
    /// not, plates and text from the page, a model view's premultiplied picture; then the layer's own blending again.</summary>
    private void DrawEveryState()
    {
        Rlgl.DisableColorBlend();
        UiShapes.FillRoundedRect(Tiny, 0, Clear, Clear);
        Rlgl.DrawRenderBatchActive();
        _plain.Begin();
        UiShapes.FillRoundedRect(Tiny, 0, Clear, Clear);
        PlainColorShader.End();
        Rlgl.EnableColorBlend();
        _plain.Begin();
        UiShapes.FillRoundedRect(Tiny, 0, Clear, Clear);
        PlainColorShader.End();
        var shapes = Raylib.GetShapesTexture();
        var shapesPatch = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(_atlas.Page, _atlas.White);
        UiShapes.FillRoundedRect(Tiny, 0, Clear, Clear);
        Raylib.DrawTexturePro(_atlas.Page, _atlas.White, Tiny, Vector2.Zero, 0, Clear);
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShapesTexture(shapes, shapesPatch);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_atlas.Page, _atlas.White, Tiny, Vector2.Zero, 0, Clear);
        LayerBlend();
    }

    /// <summary>The kept layer's states: drawing into a render target with its own blending, the copy out of it, and
    /// the copy laid over the window. A software renderer compiles each blending it meets for the first time.</summary>
    private void WarmUpStill()
    {
        // Made at the window's size now: making them in the middle of play costs milliseconds on a software renderer.
        if (!MakeStill(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) return;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Clear);
        _layerBlend = BlendMode.CustomSeparate;
        LayerBlend();
        DrawEveryState();
        _layerBlend = BlendMode.Alpha;
        Raylib.EndBlendMode();
        CopyStill(0, 0, 1, 1);
        Raylib.EndTextureMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_still, new Rectangle(0, 0, 1, -1), Tiny, Vector2.Zero, 0, Clear);
        Raylib.EndBlendMode();
    }
}
