using System.Numerics;
using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>Drawing once in every state the 3D view uses, with nothing to see (see <see cref="Hosting.Renderers"/>).</summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Draws tiny meshes and triangles in each of the 3D view's states into the back buffer, which the first
    /// frame clears. Call with the window open, outside a frame.</summary>
    public void WarmUp() => WarmUp(instanced: true);

    /// <summary>The same into a model view's picture, whose meshes are drawn one by one (see <see cref="DrawModelView"/>).
    /// Call between BeginTextureMode and EndTextureMode.</summary>
    public void WarmUpModelView() => WarmUp(instanced: false);

    private void WarmUp(bool instanced)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var projection = Raymath.MatrixMultiply(Raymath.MatrixPerspective(MathF.PI / 4, 1, NearPlane, FarPlane), Raymath.MatrixScale(-1, 1, 1));
        var view = Raymath.MatrixLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        _eye = Vector3.Zero;
        _forward = Vector3.UnitZ;
        _right = Vector3.UnitX;
        _up = Vector3.UnitY;
        _view = ViewSides.Of(_eye, _forward, _right, _up, NearPlane, -1, 1, -1, 1);
        _pixelsPerUnit = 100;
        _shader.SetFrame(new Vector3(0, -1, 0), Vector3.One, new Vector3(0.5f), Vector3.Zero);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        // Each mesh kind with and without a texture: the opaque ones together, the see-through ones one by one.
        var kinds = Enum.GetValues<MeshKind>();
        _itemCount = 0;
        foreach (var textured in new[] { false, true })
        {
            foreach (var kind in kinds)
            {
                if (_items.Length == _itemCount) Array.Resize(ref _items, _itemCount * 2);
                ref var item = ref _items[_itemCount++];
                item = default;
                item.Mesh = kind;
                item.Position = new Vector3(0, 0, 2);
                item.Rotation = Quaternion.Identity;
                item.Size = new Vector3(0.001f);
                item.AxisX = new Vector3(0.0005f, 0, 0);
                item.AxisY = new Vector3(0, 0.0005f, 0);
                item.AxisZ = new Vector3(0, 0, 0.0005f);
                item.Color = Flip.Engine.Color.white;
                item.Texture = textured ? _textures.Get(ProceduralTextures.Names[0]) : _textures.White;
            }
        }
        var order = new int[_itemCount];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        if (instanced) DrawOpaque(order, order.Length, view, projection);
        else
            for (int i = 0; i < _itemCount; i++) DrawItem(in _items[i]);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Tiny(_textures.Get("shadow").Id);
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < _itemCount; i++)
        {
            _items[i].Transparent = true;
            _items[i].Color = Flip.Engine.Color.white with { a = 0.5f };
            DrawItem(in _items[i]);
        }
        Rlgl.DisableBackfaceCulling();
        Tiny(0);
        _itemCount = 0;
        MeshDraws = 0;
        Triangles = 0;
        OutOfView = 0;

        Leave3D(savedProjection, savedModelView);
    }

    /// <summary>A blended triangle as small as a pixel, textured (a shadow) or not (a trail).</summary>
    private static void Tiny(uint texture)
    {
        if (texture != 0) Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(0, 0, 0, 1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, 0, 2);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(0.001f, 0, 2);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, 0.001f, 2);
        Rlgl.End();
        if (texture != 0) Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }
}
