/*
 * Replays a recording of the game's frames through plain Raylib calls and prints one line of
 * timing figures. Run opens a window of the recorded size, uploads the meshes, then draws each
 * frame in a fixed order: kept picture, interface behind the scene, opaque meshes, blended
 * triangles, transparent meshes, interface in front. DrawInterface and Draw do the parts, and both
 * depend on GL state that Run sets and restores around them. Rlgl queues rectangles and loose
 * triangles, so the queue is flushed before each change of state that would affect them.
 */
using System.Diagnostics;
using Flip.Desktop.Rendering;
using Raylib_cs;

namespace Flip.Benchmarks.Window;

/// <summary>
/// The bare side of a pair: a minimal Raylib program that draws what the game drew, frame by frame: the same meshes
/// with the same triangles, transforms, camera and directional light, the same blended shadow and trail triangles,
/// and the interface as textured rectangles of the same places, areas and blending as the game's interface drew
/// (the sky behind the 3D view, the plates and texts or the kept picture over it, the kept picture's making into a
/// render target), and nothing else.
/// </summary>
public static unsafe class BareWindowRun
{
    /// <summary>
    /// Lighting is worked out per vertex; lightDir points the way the light travels, hence the
    /// minus. With roundBox.w above 0 the mesh is shrunk by that radius and pushed out along its
    /// normals, so corners keep their radius at any box size: x = 1 with normal x = 1, size 2 and
    /// radius 0.25 gives 1 * 1.75 + 0.25 = 2. Raylib finds mvp, matNormal, colDiffuse and the
    /// vertex inputs by these names, so they must not be renamed.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 roundBox;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            vec3 p = vertexPosition;
            if (roundBox.w > 0.0) p = vertexPosition * (roundBox.xyz - roundBox.w) + vertexNormal * roundBox.w;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vec4(colDiffuse.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0)), colDiffuse.a);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Draws the first recorded frame warmupFrames times, then each recorded frame once, unless the
    /// window is closed earlier. spawnedTimestamp must be a Stopwatch timestamp taken on this
    /// machine. Returns 1 for an empty recording, before any window is opened.
    /// </summary>
    public static int Run(string recordPath, long spawnedTimestamp, bool multisample, int warmupFrames)
    {
        var recording = FrameRecording.Read(recordPath);
        if (recording.Frames.Count == 0)
        {
            Console.Error.WriteLine("the recording holds no frames");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(multisample ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(recording.Width, recording.Height, "Flip bare path");
        // Zero removes Raylib's frame cap, whose waiting would otherwise be part of the frame
        // times.
        Raylib.SetTargetFPS(0);
        try
        {
            var assets = SceneAssets.Build(withTextures: false);
            // Uploading needs the GL context of the open window. The array order is kept, because
            // a recorded MeshId is an index into it.
            var meshes = Array.ConvertAll(assets.Meshes, MeshLibrary.Upload);
            var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            int roundBox = Raylib.GetShaderLocation(shader, "roundBox");
            int lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            int lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            int ambient = Raylib.GetShaderLocation(shader, "ambient");
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            // The interface's rectangles are cut from one window-sized picture, as the game's from its text page.
            var image = Raylib.GenImageGradientLinear(recording.Width, recording.Height, 0, new Color(20, 40, 90, 200), new Color(255, 255, 255, 60));
            var overlay = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            var kept = Raylib.LoadRenderTexture(recording.Width, recording.Height);

            var times = new List<double>(recording.Frames.Count);
            var submits = new List<double>(recording.Frames.Count);
            double firstFrameMs = double.NaN, cpuBefore = 0, triangles = 0;
            int total = warmupFrames + recording.Frames.Count;
            for (int i = 0; i < total && !Raylib.WindowShouldClose(); i++)
            {
                // Taken as the first measured frame begins, so start-up and warm-up stay out of
                // the CPU figure.
                if (i == warmupFrames) cpuBefore = ProcessCpu.Milliseconds();
                // With 30 warm-up frames, i = 0 to 30 all give frame 0 and i = 31 gives frame 1.
                var f = recording.Frames[Math.Max(0, i - warmupFrames)];
                long start = Stopwatch.GetTimestamp();
                // The render target is filled before BeginDrawing but after the clock starts, so
                // its cost counts in the frame. Only its making is replayed; the rectangles on
                // screen are cut from overlay.
                if (Array.Exists(f.Interface, r => r.Kept))
                {
                    Raylib.BeginTextureMode(kept);
                    Raylib.ClearBackground(new Color(0, 0, 0, 0));
                    DrawInterface(f.Interface, overlay, behind: false, kept: true);
                    Raylib.EndTextureMode();
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(115, 184, 242, 255));
                DrawInterface(f.Interface, overlay, behind: true, kept: false);
                // Queued rectangles are drawn with the matrices in force at the flush, so the sky
                // must go out before the camera replaces them.
                Rlgl.DrawRenderBatchActive();
                var screenProjection = Rlgl.GetMatrixProjection();
                var screenModelView = Rlgl.GetMatrixModelview();
                Rlgl.SetMatrixProjection(f.Projection);
                Rlgl.SetMatrixModelView(f.View);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                // The game's projection mirrors x, so its front faces are the ones GL calls back faces.
                Rlgl.SetCullFace(0);
                Raylib.SetShaderValue(shader, lightDir, f.LightDirection, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, lightColor, f.LightColor, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, ambient, f.Ambient, ShaderUniformDataType.Vec3);
                int tris = 0;
                foreach (var m in f.Meshes)
                {
                    if (m.Transparent) continue;
                    tris += Draw(m, meshes, material, shader, roundBox);
                }
                // Blended triangles and transparent meshes are still tested against the opaque
                // depth, but do not write their own, so they cannot hide one another. Culling is
                // off for the loose triangles only, which may face either way.
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(DrawMode.Triangles);
                foreach (var v in f.Blended)
                {
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                }
                Rlgl.End();
                // DrawMesh draws at once while these triangles are queued, so without this flush
                // the transparent meshes would come first.
                Rlgl.DrawRenderBatchActive();
                tris += f.Blended.Length / 3;
                Rlgl.EnableBackfaceCulling();
                foreach (var m in f.Meshes)
                    if (m.Transparent) tris += Draw(m, meshes, material, shader, roundBox);
                // The culling, depth and matrix settings go back to those of 2D drawing, which the
                // front interface and the next frame rely on.
                Rlgl.SetCullFace(1);
                Rlgl.EnableDepthMask();
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixProjection(screenProjection);
                Rlgl.SetMatrixModelView(screenModelView);
                DrawInterface(f.Interface, overlay, behind: false, kept: false);
                // DrawInterface has flushed its queue by now, so this marks the end of submission;
                // the full frame time also includes EndDrawing with its buffer swap.
                long submitted = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long end = Stopwatch.GetTimestamp();
                // Covers everything since the spawn, including window creation and uploads, and is
                // taken on the first frame even if that is a warm-up frame.
                if (i == 0) firstFrameMs = Stopwatch.GetElapsedTime(spawnedTimestamp, end).TotalMilliseconds;
                if (i >= warmupFrames)
                {
                    times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                    submits.Add((submitted - start) * 1000.0 / Stopwatch.Frequency);
                    // Counts the triangles of the 3D view only, not the interface rectangles.
                    triangles += tris;
                }
            }
            double cpu = ProcessCpu.Milliseconds() - cpuBefore;
            Console.WriteLine(RunFigures.Of(times, submits, cpu, firstFrameMs, multisample, triangles).ToLine());
            Raylib.UnloadTexture(overlay);
            Raylib.UnloadRenderTexture(kept);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The frame's interface rectangles of one layer, each with the blending the game drew it with.</summary>
    private static void DrawInterface(DrawnRect[] rects, Texture2D overlay, bool behind, bool kept)
    {
        // A starting value for no blending chosen yet, so that the first rectangle drawn sets its
        // own.
        var blend = (DrawnBlend)255;
        foreach (var r in rects)
        {
            if (r.Behind != behind || r.Kept != kept) continue;
            if (r.Blend != blend)
            {
                // Queued rectangles take the blending in force at the flush, so the old ones go
                // out first. The state then returns to plain alpha blending, from which the opaque
                // and premultiplied cases depart.
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
                Rlgl.EnableColorBlend();
                if (r.Blend == DrawnBlend.Opaque) Rlgl.DisableColorBlend();
                else if (r.Blend == DrawnBlend.Premultiplied) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                blend = r.Blend;
            }
            if (r.Hole.Width <= 0 || r.Hole.Height <= 0)
            {
                Quad(overlay, r.Rect);
                continue;
            }
            // Around the hole, in four bands.
            var o = r.Rect;
            var h = r.Hole;
            // A 100 x 100 rectangle at 0,0 with a 20 x 10 hole at 40,30 gives bands of 100 x 30
            // above, 100 x 60 below, 40 x 10 left and 40 x 10 right: 9,800 pixels, the full area
            // less the hole's 200.
            Quad(overlay, new Rectangle(o.X, o.Y, o.Width, h.Y - o.Y));
            Quad(overlay, new Rectangle(o.X, h.Y + h.Height, o.Width, o.Y + o.Height - h.Y - h.Height));
            Quad(overlay, new Rectangle(o.X, h.Y, h.X - o.X, h.Height));
            Quad(overlay, new Rectangle(h.X + h.Width, h.Y, o.X + o.Width - h.X - h.Width, h.Height));
        }
        // Leaves alpha blending on for whatever is drawn next, even when the last rectangle was
        // opaque.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableColorBlend();
    }

    private static void Quad(Texture2D overlay, Rectangle r)
    {
        // Source and target are the same rectangle because the texture has the window's size. A
        // band left empty by a hole at the edge is dropped here.
        if (r.Width > 0 && r.Height > 0) Raylib.DrawTexturePro(overlay, r, r, System.Numerics.Vector2.Zero, 0, Color.White);
    }

    private static int Draw(in DrawnMesh m, Mesh[] meshes, Material material, Shader shader, int roundBox)
    {
        // The uniform keeps its last value, so it is set for each mesh, plain ones included.
        Raylib.SetShaderValue(shader, roundBox, m.RoundBox, ShaderUniformDataType.Vec4);
        // Maps is a pointer, so the colour is written to the caller's material too; DrawMesh
        // passes it on as colDiffuse.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color;
        var mesh = meshes[m.MeshId];
        Raylib.DrawMesh(mesh, material, m.Model);
        return mesh.TriangleCount;
    }
}
