using Flip.Desktop.Rendering;
using Flip.Desktop.Text;

namespace Flip.Desktop.Hosting;

/// <summary>
/// The window's renderers, made once the window is open and before the game is ready. Made, they draw once in every
/// state they use: a software renderer compiles a shader for each state the first time it is drawn in, and that time
/// is then spent while the game starts instead of in the first frame that needs the state.
/// </summary>
public sealed class Renderers : IDisposable
{
    public Renderers(TextCache text, SceneAssets assets)
    {
        Rasterizer = text.Rasterizer;
        Scene = new SceneRenderer(assets);
        Ui = new UiRenderer(text);
        Models = new ModelViewRenderer();
        Ui.Models = Models;
        Scene.WarmUp();
        Ui.WarmUp();
        Models.WarmUp(Scene);
    }

    public TextRasterizer Rasterizer { get; }
    public SceneRenderer Scene { get; }
    public UiRenderer Ui { get; }
    public ModelViewRenderer Models { get; }

    public void Dispose()
    {
        Models.Dispose();
        Ui.Dispose();
        Scene.Dispose();
        Rasterizer.Dispose();
    }
}
