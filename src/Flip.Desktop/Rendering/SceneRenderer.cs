using System.Numerics;
using Flip.Engine;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene as it stands this frame: the active camera and light, every shown mesh, soft blob
/// shadows under floating objects, and trails. Keeps no game state; the buffers it reuses are only for speed.
/// </summary>
/// <remarks>
/// The scene is laid out with x to the right and z up the screen seen from a camera at -z, the engine's
/// left-handed convention; GL is right-handed, so the projection mirrors x and the culled side flips with it.
/// </remarks>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Edge radius of rounded boxes in world units (smaller boxes get a smaller one).</summary>
    public const float EdgeRadius = 0.1f;

    private const float NearPlane = 0.1f, FarPlane = 500f;
    private const int CullFront = 0, CullBack = 1;

    private readonly LitShader _shader = new();
    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private Material _material;

    private readonly List<MeshRenderer> _renderers = new(256);
    private readonly List<TrailRenderer> _trails = new(8);
    private Item[] _items = new Item[256];
    private int _itemCount;
    private Vector3 _eye, _forward, _right, _up;
    // For skipping what lies wholly outside the window's view.
    private ViewSides _view;
    // Screen pixels per world unit at a depth of one unit, for choosing mesh detail.
    private float _pixelsPerUnit;
    private float[] _opaqueKeys = new float[256], _transparentKeys = new float[64];
    private int[] _opaqueItems = new int[256], _transparentItems = new int[64];
    private (Vector3 point, float age)[] _trailPoints = new (Vector3, float)[128];

    private struct Item
    {
        public MeshRenderer Renderer;
        public MeshKind Mesh;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Size;
        public Vector3 Min, Max;
        /// <summary>Half the box along each of its own axes, turned into the world.</summary>
        public Vector3 AxisX, AxisY, AxisZ;
        public Flip.Engine.Color Color;
        public Texture2D Texture;
        public float Emission;
        public bool Transparent;
    }

    /// <summary>Uploads the assets; needs the window's GL context.</summary>
    public SceneRenderer(SceneAssets assets)
    {
        _meshes = new MeshLibrary(assets);
        _textures = new TextureLibrary(assets);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Meshes drawn in the last frame, for the stats.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Meshes left out of the last frame as wholly outside the view.</summary>
    public int OutOfView { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>When set, each frame's draws are written into it (a benchmark replays them).</summary>
    public DrawLog? Log { get; set; }

    // Only the 3D view's own frame is logged, not the interface's model views.
    private bool _logging;

    /// <summary>Draws the scene over the whole window: the letterboxed area shows what the camera frames for the
    /// 640 x 1136 interface, the bars beside it show more of the same scene. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, Letterbox box, int windowWidth, int windowHeight)
    {
        MeshDraws = 0;
        Triangles = 0;
        OutOfView = 0;
        Log?.Clear();
        if (world.UI.TakeModelsSoon()) _textures.PaintSkinsAhead();
        _textures.UploadOneReady();
        var camera = world.FindObjectOfType<Flip.Engine.Camera>();
        if (camera == null || !camera.enabled) return;
        _logging = Log != null;
        var light = world.FindObjectOfType<Flip.Engine.Light>();

        Vector3 eye = camera.transform.position + camera.shakeOffset;
        Vector3 target = camera.target + camera.shakeOffset;
        Vector3 forward = target - eye;
        if (forward.LengthSquared() < 1e-8f) forward = new Vector3(0, 0, 1);
        forward = Vector3.Normalize(forward);
        Vector3 up = MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;

        Vector3 lightDir = light != null && light.enabled && light.direction.LengthSquared() > 1e-8f
            ? Vector3.Normalize(light.direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        Vector3 lightColor = light != null && light.enabled ? light.color.Rgb() * light.intensity : Vector3.Zero;
        Vector3 ambient = light != null && light.enabled ? light.ambient.Rgb() : new Vector3(0.8f);

        Gather(world);
        _eye = eye;
        _forward = forward;
        _pixelsPerUnit = box.Height / (2 * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);

        // The frame's frustum, widened by the bars on each side: near-plane units per window pixel stay those of the frame.
        float halfHeight = NearPlane * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float unit = 2 * halfHeight / box.Height;
        float left = -box.Width / 2 * unit - box.OffsetX * unit;
        float right = box.Width / 2 * unit + (windowWidth - box.OffsetX - box.Width) * unit;
        float top = halfHeight + box.OffsetY * unit;
        float bottom = -halfHeight - (windowHeight - box.OffsetY - box.Height) * unit;
        _right = Vector3.Normalize(Vector3.Cross(up, forward));
        _up = Vector3.Cross(forward, _right);
        _view = ViewSides.Of(eye, _forward, _right, _up, NearPlane, left / NearPlane, right / NearPlane, bottom / NearPlane, top / NearPlane);
        // The projection mirrors x afterwards, so its left and right trade places here.
        var projection = Raymath.MatrixMultiply(Raymath.MatrixFrustum(-right, -left, bottom, top, NearPlane, FarPlane), Raymath.MatrixScale(-1, 1, 1));
        var view = Raymath.MatrixLookAt(eye, target, up);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        _shader.SetFrame(lightDir, lightColor, ambient, eye);
        if (Log is { } log)
        {
            log.Projection = projection;
            log.View = view;
            log.LightDirection = lightDir;
            log.LightColor = lightColor;
            log.Ambient = ambient;
            log.Eye = eye;
        }

        // Opaque near to far, so hidden surfaces fail the depth test before they are shaded;
        // transparent far to near, so each blends over what lies behind it.
        int opaque = 0, transparent = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            float d = Vector3.DistanceSquared(_items[i].Position, eye);
            if (_items[i].Transparent) Add(ref _transparentKeys, ref _transparentItems, ref transparent, -d, i);
            else Add(ref _opaqueKeys, ref _opaqueItems, ref opaque, d, i);
        }
        Array.Sort(_opaqueKeys, _opaqueItems, 0, opaque);
        DrawOpaque(_opaqueItems, opaque, view, projection);

        // Everything below blends over what is there and writes no depth.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawShadows(lightDir);
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableBackfaceCulling();
        Array.Sort(_transparentKeys, _transparentItems, 0, transparent);
        for (int k = 0; k < transparent; k++)
            if (InView(in _items[_transparentItems[k]])) DrawItem(in _items[_transparentItems[k]]);

        Rlgl.DisableBackfaceCulling();
        DrawTrails(world, eye);
        Rlgl.DrawRenderBatchActive();

        Leave3D(savedProjection, savedModelView);
        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _logging = false;
    }

    /// <summary>Back to the interface's state: culling of back faces, no depth test, its own matrices.</summary>
    private static void Leave3D(Matrix4x4 projection, Matrix4x4 modelView)
    {
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void Gather(World world)
    {
        _renderers.Clear();
        world.FindObjectsOfType(_renderers);
        if (_items.Length < _renderers.Count) _items = new Item[Math.Max(_renderers.Count, _items.Length * 2)];
        _itemCount = 0;
        foreach (var r in _renderers)
        {
            // Models shown in the interface are drawn there, by their model views.
            if (r.gameObject.layer == InterfaceLayer) continue;
            var t = r.transform;
            AddItem(r, t.position, t.rotation, t.lossyScale);
        }
    }

    private static readonly int InterfaceLayer = Layers.NameToLayer("UI");

    private void AddItem(MeshRenderer r, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!r.enabled) return;
        var mat = r.look ?? r.material;
        var color = mat.color;
        if (color.a <= 0.002f) return;
        var size = new Vector3(MathF.Abs(scale.X * r.size.X), MathF.Abs(scale.Y * r.size.Y), MathF.Abs(scale.Z * r.size.Z));
        if (size.X < 1e-5f || size.Y < 1e-5f || size.Z < 1e-5f) return;
        if (_items.Length == _itemCount) Array.Resize(ref _items, _itemCount * 2);
        ref var item = ref _items[_itemCount++];
        item.Renderer = r;
        item.Mesh = r.mesh;
        item.Position = position;
        item.Rotation = rotation;
        item.Size = size;
        item.Color = color;
        item.Texture = _textures.Get(mat.mainTexture);
        item.Emission = mat.emission;
        item.Transparent = color.a < 0.998f;
        var half = size * 0.5f;
        item.AxisX = Vector3.Transform(new Vector3(half.X, 0, 0), item.Rotation);
        item.AxisY = Vector3.Transform(new Vector3(0, half.Y, 0), item.Rotation);
        item.AxisZ = Vector3.Transform(new Vector3(0, 0, half.Z), item.Rotation);
        var extent = Vector3.Abs(item.AxisX) + Vector3.Abs(item.AxisY) + Vector3.Abs(item.AxisZ);
        item.Min = item.Position - extent;
        item.Max = item.Position + extent;
    }

    private static void Add(ref float[] keys, ref int[] items, ref int count, float key, int item)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref items, count * 2);
        }
        keys[count] = key;
        items[count] = item;
        count++;
    }

    private void DrawItem(in Item item)
    {
        int meshId = Place(in item, out var model, out var roundBox);
        var mesh = _meshes[meshId];
        bool textured = item.Texture.Id != _textures.White.Id;
        _material.Shader = _shader.Use(textured);
        _shader.SetRoundBox(roundBox);
        if (_logging) Log!.Meshes.Add(new DrawnMesh(meshId, model, roundBox, item.Color.ToRaylib(), item.Transparent));
        _shader.SetEmission(item.Emission);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.ToRaylib();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
        Raylib.DrawMesh(mesh, _material, model);
        MeshDraws++;
        Triangles += mesh.TriangleCount;
    }

    /// <summary>The mesh an item is drawn with at its size on screen, its model matrix and its rounded-box sizing
    /// (half size and edge radius; zero for meshes drawn as they are).</summary>
    private int Place(in Item item, out Matrix4x4 model, out Vector4 roundBox)
    {
        var rotation = Raymath.QuaternionToMatrix(item.Rotation);
        var translation = Raymath.MatrixTranslate(item.Position.X, item.Position.Y, item.Position.Z);
        roundBox = Vector4.Zero;
        if (item.Mesh is MeshKind.RoundedCube or MeshKind.SkinBox)
        {
            var half = item.Size * 0.5f;
            float radius = MathF.Min(EdgeRadius, 0.45f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            roundBox = new Vector4(half, radius);
            model = Raymath.MatrixMultiply(rotation, translation);
            float radiusPixels = radius * _pixelsPerUnit / Depth(item.Position);
            return item.Mesh == MeshKind.SkinBox ? _meshes.SkinBox(radiusPixels) : _meshes.RoundedBox(radiusPixels);
        }
        model = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixScale(item.Size.X, item.Size.Y, item.Size.Z), rotation), translation);
        if (item.Mesh == MeshKind.Sphere)
        {
            float radius = MathF.Max(item.Size.X, MathF.Max(item.Size.Y, item.Size.Z)) / 2;
            return _meshes.Sphere(radius * _pixelsPerUnit / Depth(item.Position));
        }
        return _meshes.Assets.MeshId(item.Mesh);
    }

    /// <summary>False when the item's box lies wholly outside one side of the window's view or before the near plane.</summary>
    private bool InView(in Item item)
    {
        if (_view.MayShow(item.Position, item.AxisX, item.AxisY, item.AxisZ)) return true;
        OutOfView++;
        return false;
    }

    private float Depth(Vector3 p) => MathF.Max(Vector3.Dot(p - _eye, _forward), NearPlane);

    /// <summary>A soft dark patch on the highest surface below each floating shadow caster, offset along the light.</summary>
    private void DrawShadows(Vector3 lightDir)
    {
        var shadow = _textures.Get("shadow");
        bool begun = false;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var c = ref _items[i];
            if (!c.Renderer.castShadow || c.Transparent || c.Mesh == MeshKind.Quad || c.Min.Y < 0.45f) continue;
            float bottom = c.Min.Y;
            var foot = new Vector2((c.Min.X + c.Max.X) / 2, (c.Min.Z + c.Max.Z) / 2);
            float surface = float.NegativeInfinity;
            for (int j = 0; j < _itemCount; j++)
            {
                if (j == i) continue;
                ref var s = ref _items[j];
                if (s.Transparent || s.Max.Y > bottom + 0.05f || s.Max.Y <= surface) continue;
                if (foot.X < s.Min.X || foot.X > s.Max.X || foot.Y < s.Min.Z || foot.Y > s.Max.Z) continue;
                surface = s.Max.Y;
            }
            if (float.IsNegativeInfinity(surface)) continue;
            float height = bottom - surface;
            float strength = 0.34f * Math.Clamp(1 - height / 8f, 0, 1);
            if (strength <= 0.01f) continue;
            // Slide the patch along the light, as a real shadow would fall.
            var centre = foot;
            if (lightDir.Y < -0.05f) centre += new Vector2(lightDir.X, lightDir.Z) * (height / -lightDir.Y);
            float grow = 1.2f + 0.08f * height;
            float hx = (c.Max.X - c.Min.X) * 0.5f * grow, hz = (c.Max.Z - c.Min.Z) * 0.5f * grow;
            float y = surface + 0.004f;
            if (!begun)
            {
                Rlgl.SetTexture(shadow.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            Rlgl.Color4ub(0, 0, 0, Colors.Byte(strength));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(centre.X - hx, y, centre.Y - hz);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - hx, y, centre.Y + hz);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(centre.X + hx, y, centre.Y + hz);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(centre.X + hx, y, centre.Y - hz);
            if (Log is { } log)
            {
                var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, Colors.Byte(strength));
                Vector3 a = new(centre.X - hx, y, centre.Y - hz), b = new(centre.X - hx, y, centre.Y + hz);
                Vector3 c2 = new(centre.X + hx, y, centre.Y + hz), d = new(centre.X + hx, y, centre.Y - hz);
                log.Blended.Add(new(a, shade)); log.Blended.Add(new(b, shade)); log.Blended.Add(new(c2, shade));
                log.Blended.Add(new(a, shade)); log.Blended.Add(new(c2, shade)); log.Blended.Add(new(d, shade));
            }
        }
        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Each trail as a ribbon facing the camera, narrowing and fading with the age of its points.</summary>
    private void DrawTrails(World world, Vector3 eye)
    {
        _trails.Clear();
        world.FindObjectsOfType(_trails);
        double now = world.GameTime;
        foreach (var trail in _trails)
        {
            if (!trail.enabled || trail.time <= 0 || trail.Points is not { Count: >= 2 } queue) continue;
            if (_trailPoints.Length < queue.Count) _trailPoints = new (Vector3, float)[queue.Count * 2];
            int n = 0;
            foreach (var (point, time) in queue)
            {
                // Successive points at the same place (the box at rest) add nothing.
                if (n > 0 && Vector3.DistanceSquared(point, _trailPoints[n - 1].point) < 1e-6f) { _trailPoints[n - 1].age = (float)(now - time); continue; }
                _trailPoints[n++] = (point, (float)(now - time));
            }
            if (n < 2) continue;

            var color = trail.color;
            Rlgl.Begin(DrawMode.Triangles);
            Vector3 prevLeft = default, prevRight = default;
            byte prevAlpha = 0;
            Vector3 lastSide = Vector3.UnitX;
            for (int i = 0; i < n; i++)
            {
                var p = _trailPoints[i].point;
                var tangent = _trailPoints[Math.Min(i + 1, n - 1)].point - _trailPoints[Math.Max(i - 1, 0)].point;
                var side = Vector3.Cross(tangent, eye - p);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : lastSide;
                lastSide = side;
                float f = Math.Clamp(_trailPoints[i].age / trail.time, 0, 1);
                float width = trail.startWidth + (trail.endWidth - trail.startWidth) * f;
                var left = p - side * (width / 2);
                var right = p + side * (width / 2);
                byte alpha = Colors.Byte(color.a * (1 - f));
                if (i > 0)
                {
                    Ribbon(prevLeft, prevRight, prevAlpha, left, right, alpha, color);
                }
                prevLeft = left; prevRight = right; prevAlpha = alpha;
            }
            Rlgl.End();
        }
    }

    private void Ribbon(Vector3 l0, Vector3 r0, byte a0, Vector3 l1, Vector3 r1, byte a1, Flip.Engine.Color c)
    {
        byte r = Colors.Byte(c.r), g = Colors.Byte(c.g), b = Colors.Byte(c.b);
        Blend(l0, r, g, b, a0);
        Blend(r0, r, g, b, a0);
        Blend(r1, r, g, b, a1);
        Blend(l0, r, g, b, a0);
        Blend(r1, r, g, b, a1);
        Blend(l1, r, g, b, a1);
    }

    private void Blend(Vector3 p, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Log?.Blended.Add(new DrawnVertex(p, new Raylib_cs.Color(r, g, b, a)));
    }

    public void Dispose()
    {
        DisposeInstancing();
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        // The material's maps array belongs to Raylib; its shader and textures are freed above.
        Raylib.MemFree(_material.Maps);
    }
}
