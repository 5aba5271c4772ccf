/*
 * Stores drawn frames in a flat binary stream and loads them back for replay. The stream holds the
 * width and height, then for each frame a true byte, the matrices and vectors, and three lists led
 * by their counts; the caller writes a false byte after the last frame. WriteHeader has to run
 * once before the first Write. Nothing in the stream names its fields, so Read depends on taking
 * them in the very order and types that Write gave them, and a change to one needs the same change
 * to the other.
 */
using System.Numerics;
using Flip.Desktop.Rendering;

namespace Flip.Benchmarks.Window;

/// <summary>
/// The 3D view of counted frames as the game drew them (camera, light, each mesh with its placement, the blended
/// triangles), written frame by frame to a file so that recording costs the game's process no memory to speak of.
/// </summary>
public static class FrameRecording
{
    public sealed record Frame(Matrix4x4 Projection, Matrix4x4 View, Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient,
        Vector3 Eye, DrawnMesh[] Meshes, DrawnVertex[] Blended, DrawnRect[] Interface);

    public sealed record Recording(int Width, int Height, List<Frame> Frames);

    public static void WriteHeader(BinaryWriter w, int width, int height)
    {
        w.Write(width);
        w.Write(height);
    }

    public static void Write(BinaryWriter w, DrawLog log)
    {
        // The true byte announces one more frame, so the number of frames need not be known when
        // the file is begun.
        w.Write(true);
        Write(w, log.Projection);
        Write(w, log.View);
        Write(w, log.LightDirection);
        Write(w, log.LightColor);
        Write(w, log.Ambient);
        Write(w, log.Eye);
        // Each list's count goes before its items so that Read can size its array; an empty list
        // is just a zero.
        w.Write(log.Meshes.Count);
        foreach (var m in log.Meshes)
        {
            w.Write(m.MeshId);
            Write(w, m.Model);
            Write(w, m.RoundBox);
            Write(w, m.Color);
            w.Write(m.Transparent);
        }
        w.Write(log.Blended.Count);
        foreach (var v in log.Blended)
        {
            Write(w, v.Position);
            Write(w, v.Color);
        }
        w.Write(log.Interface.Count);
        foreach (var r in log.Interface)
        {
            Write(w, r.Rect);
            Write(w, r.Hole);
            // Stored as a single byte and cast back in Read, so the enum's values have to stay
            // within 0 to 255.
            w.Write((byte)r.Blend);
            w.Write(r.Behind);
            w.Write(r.Kept);
        }
    }

    public static Recording Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        int width = r.ReadInt32(), height = r.ReadInt32();
        var frames = new List<Frame>();
        // The position is tested first because ReadBoolean throws at the end of the stream.
        // Reading therefore ends at the false byte or at a file that stops between frames; one cut
        // off inside a frame throws.
        while (r.BaseStream.Position < r.BaseStream.Length && r.ReadBoolean())
        {
            var projection = ReadMatrix(r);
            var view = ReadMatrix(r);
            var lightDir = ReadVector3(r);
            var lightColor = ReadVector3(r);
            var ambient = ReadVector3(r);
            var eye = ReadVector3(r);
            var meshes = new DrawnMesh[r.ReadInt32()];
            // C# evaluates arguments from left to right, so these reads follow the written order.
            // RoundBox comes back as a Vector3 and one more float, the same four floats that the
            // Vector4 overload wrote.
            for (int i = 0; i < meshes.Length; i++)
                meshes[i] = new DrawnMesh(r.ReadInt32(), ReadMatrix(r), new Vector4(ReadVector3(r), r.ReadSingle()), ReadColor(r), r.ReadBoolean());
            var blended = new DrawnVertex[r.ReadInt32()];
            for (int i = 0; i < blended.Length; i++) blended[i] = new DrawnVertex(ReadVector3(r), ReadColor(r));
            var rects = new DrawnRect[r.ReadInt32()];
            for (int i = 0; i < rects.Length; i++) rects[i] = new DrawnRect(ReadRect(r), ReadRect(r), (DrawnBlend)r.ReadByte(), r.ReadBoolean(), r.ReadBoolean());
            frames.Add(new Frame(projection, view, lightDir, lightColor, ambient, eye, meshes, blended, rects));
        }
        return new Recording(width, height, frames);
    }

    private static void Write(BinaryWriter w, Matrix4x4 m)
    {
        // Sixteen floats row by row, 64 bytes; ReadMatrix has to nest its loops the same way or
        // the matrix comes back transposed.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }

    private static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    private static void Write(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }

    private static void Write(BinaryWriter w, Raylib_cs.Rectangle r) { w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height); }

    private static Raylib_cs.Rectangle ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static void Write(BinaryWriter w, Raylib_cs.Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    private static Raylib_cs.Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
