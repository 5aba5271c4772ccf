using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Pictures of the interface's 3D models: each shown <see cref="ModelView"/> is drawn into a render target of twice
/// its size on screen, which the interface draws halved (so its edges come out smooth without multisampling). A
/// picture is drawn again only when something it shows has changed; targets of views no longer shown are let go.
/// </summary>
public sealed class ModelViewRenderer : IDisposable
{
    private const int MaxSide = 768;
    private const int KeepFrames = 300;

    private readonly Dictionary<ModelView, (RenderTexture2D target, int lastFrame, int state)> _targets = new();
    private readonly List<ModelView> _gone = new();
    private int _frame;

    /// <summary>Views drawn afresh in the last frame, for the stats.</summary>
    public int ViewsDrawn { get; private set; }

    /// <summary>Draws once into a picture as the views do (see <see cref="Hosting.Renderers"/>).</summary>
    public void WarmUp(SceneRenderer scene)
    {
        var target = Raylib.LoadRenderTexture(4, 4);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        scene.WarmUpModelView();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>Draws the views the interface shows this frame. Call before the window's own drawing.</summary>
    public void Render(SceneRenderer scene, IReadOnlyList<(ModelView view, Rectangle rect)> views, World world)
    {
        _frame++;
        ViewsDrawn = 0;
        for (int v = 0; v < views.Count; v++)
        {
            var (view, rect) = views[v];
            int w = Math.Clamp((int)MathF.Ceiling(rect.Width * 2), 1, MaxSide), h = Math.Clamp((int)MathF.Ceiling(rect.Height * 2), 1, MaxSide);
            int state = scene.ModelViewState(view, w, h, world);
            bool known = _targets.TryGetValue(view, out var entry);
            if (known && entry.state == state && entry.lastFrame == _frame - 1)
            {
                _targets[view] = (entry.target, _frame, state);
                continue;
            }
            if (!known || entry.target.Texture.Width != w || entry.target.Texture.Height != h)
            {
                if (entry.target.Id != 0) Raylib.UnloadRenderTexture(entry.target);
                entry.target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(entry.target.Texture, TextureFilter.Bilinear);
            }
            _targets[view] = (entry.target, _frame, state);
            Raylib.BeginTextureMode(entry.target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            scene.DrawModelView(view, w, h, world);
            Raylib.EndTextureMode();
            ViewsDrawn++;
        }
        _gone.Clear();
        foreach (var (view, entry) in _targets)
            if (_frame - entry.lastFrame > KeepFrames || view.gameObject.IsDestroyed) _gone.Add(view);
        foreach (var view in _gone)
        {
            Raylib.UnloadRenderTexture(_targets[view].target);
            _targets.Remove(view);
        }
    }

    /// <summary>The picture drawn for a view this frame.</summary>
    public bool TryGet(ModelView view, out Texture2D texture)
    {
        if (_targets.TryGetValue(view, out var entry) && entry.lastFrame == _frame)
        {
            texture = entry.target.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _targets) Raylib.UnloadRenderTexture(entry.target);
        _targets.Clear();
    }
}
