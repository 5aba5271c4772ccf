using System.Numerics;
using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>The models the interface shows (<see cref="ModelView"/>): each is drawn on its own, with the meshes,
/// pictures and light of the 3D view, into a picture the interface then lays into its rectangle.</summary>
public sealed unsafe partial class SceneRenderer
{
    private const float ViewFieldOfView = 26f;
    private readonly List<MeshRenderer> _modelParts = new(16);

    // The interface's models are lit from the upper left of the viewer, as its pictures are.
    private static readonly Vector3 ViewLight = Vector3.Normalize(new Vector3(0.55f, -1f, 0.45f));

    /// <summary>Draws a model view's shown meshes into the bound render target of the given size. Call between
    /// BeginTextureMode and EndTextureMode.</summary>
    public void DrawModelView(ModelView view, int width, int height, World world)
    {
        var root = view.model;
        if (root == null || !root.activeInHierarchy || width <= 0 || height <= 0) return;
        _modelParts.Clear();
        root.GetComponentsInChildren(_modelParts);
        _itemCount = 0;
        var inverse = Quaternion.Inverse(root.transform.rotation);
        var origin = root.transform.position;
        var rootScale = root.transform.lossyScale;
        foreach (var r in _modelParts)
        {
            var t = r.transform;
            var scale = t.lossyScale;
            AddItem(r, Vector3.Transform(t.position - origin, inverse), inverse * t.rotation,
                new Vector3(scale.X / Safe(rootScale.X), scale.Y / Safe(rootScale.Y), scale.Z / Safe(rootScale.Z)));
        }
        if (_itemCount == 0) return;

        float pitch = view.pitch * MathF.PI / 180, yaw = view.yaw * MathF.PI / 180;
        float distance = view.viewHeight / 2 / MathF.Tan(ViewFieldOfView * MathF.PI / 360);
        var eye = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch)) * distance;
        _eye = eye;
        _forward = Vector3.Normalize(-eye);
        _pixelsPerUnit = height / (2 * MathF.Tan(ViewFieldOfView * MathF.PI / 360));

        var light = world.FindObjectOfType<Flip.Engine.Light>();
        var lightColor = light != null && light.enabled ? light.color.Rgb() * light.intensity : new Vector3(0.8f);
        var ambient = light != null && light.enabled ? light.ambient.Rgb() : new Vector3(0.5f);
        // The light turns with the view, so every model is lit the same way whatever its angle.
        var lightDir = Vector3.Transform(ViewLight, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));

        Rlgl.DrawRenderBatchActive();
        var projection = Raymath.MatrixPerspective(ViewFieldOfView * Raylib.DEG2RAD, (float)width / height, NearPlane, FarPlane);
        Rlgl.SetMatrixProjection(Raymath.MatrixMultiply(projection, Raymath.MatrixScale(-1, 1, 1)));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, Vector3.Zero, Vector3.UnitY));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _shader.SetFrame(lightDir, lightColor, ambient, eye);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _itemCount; i++)
                if (_items[i].Transparent == (pass == 1)) DrawItem(in _items[i]);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-6f ? 1 : v;

    /// <summary>What a model view's picture depends on: its angles and size, and each shown part's placement under the
    /// model, mesh, colour and picture. An unchanged value means last frame's picture still stands.</summary>
    public int ModelViewState(ModelView view, int width, int height, World world)
    {
        var hash = new HashCode();
        hash.Add(width);
        hash.Add(height);
        hash.Add(view.pitch);
        hash.Add(view.yaw);
        hash.Add(view.viewHeight);
        var root = view.model;
        if (root == null || !root.activeInHierarchy) return hash.ToHashCode();
        var light = world.FindObjectOfType<Flip.Engine.Light>();
        if (light != null) hash.Add((light.enabled, light.color, light.intensity, light.ambient));
        _modelParts.Clear();
        root.GetComponentsInChildren(_modelParts);
        var inverse = Quaternion.Inverse(root.transform.rotation);
        var origin = root.transform.position;
        foreach (var r in _modelParts)
        {
            var t = r.transform;
            hash.Add(r.enabled);
            hash.Add(r.mesh);
            hash.Add(r.size);
            hash.Add(Vector3.Transform(t.position - origin, inverse));
            hash.Add(inverse * t.rotation);
            hash.Add(t.lossyScale);
            hash.Add(r.material.color);
            hash.Add(r.material.mainTexture);
            hash.Add(r.material.emission);
        }
        return hash.ToHashCode();
    }
}
