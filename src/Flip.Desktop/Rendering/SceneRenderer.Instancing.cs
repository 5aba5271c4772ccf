using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The opaque meshes of the 3D view drawn together: every item with the same mesh and texture goes in one instanced
/// draw, its placement, colour and sizing read per instance. A renderer pays for each draw call and each change of
/// its state (a software one heavily), so a board of tiles costs a few draws instead of one per tile.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    private const int GlFloat = 0x1406;

    /// <summary>One instance as the instanced shader reads it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        /// <summary>Column by column, as GL reads a matrix.</summary>
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 RoundBox;
        /// <summary>xyz: the model's scale (normals are scaled back by it), w: emission.</summary>
        public Vector4 ScaleEmission;
    }

    private sealed class Group
    {
        public int MeshId;
        public Texture2D Texture;
        public int Count;
        public Instance[] Instances = new Instance[16];
    }

    // Per mesh id: the buffer its instances are read from, attached to the mesh's own vertex array, and its room.
    private uint[] _instanceBuffers = [];
    private int[] _instanceRoom = [];
    private readonly List<Group> _groups = new();
    private int _groupsUsed;

    /// <summary>Draw calls the opaque meshes took in the last frame.</summary>
    public int OpaqueDrawCalls { get; private set; }

    /// <summary>Draws the opaque items in the order given (near to far), grouped by mesh and texture.</summary>
    private void DrawOpaque(int[] order, int count, Matrix4x4 view, Matrix4x4 projection)
    {
        _groupsUsed = 0;
        for (int k = 0; k < count; k++)
        {
            ref var item = ref _items[order[k]];
            if (!InView(in item)) continue;
            int meshId = Place(in item, out var model, out var roundBox);
            if (_logging) Log!.Meshes.Add(new DrawnMesh(meshId, model, roundBox, item.Color.ToRaylib(), false));
            var group = GroupFor(meshId, item.Texture);
            if (group.Count == group.Instances.Length) Array.Resize(ref group.Instances, group.Count * 2);
            ref var instance = ref group.Instances[group.Count++];
            instance.Model = Matrix4x4.Transpose(model);
            var c = item.Color;
            instance.Color = new Vector4(c.r, c.g, c.b, c.a);
            instance.RoundBox = roundBox;
            instance.ScaleEmission = new Vector4(roundBox.W > 0 ? Vector3.One : item.Size, item.Emission);
            MeshDraws++;
            Triangles += _meshes[meshId].TriangleCount;
        }
        OpaqueDrawCalls = _groupsUsed;
        if (_groupsUsed == 0) return;

        // Opaque pixels replace what is there: no blending, so the renderer need not read the colour behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var viewProjection = Raymath.MatrixMultiply(view, projection);
        for (int g = 0; g < _groupsUsed; g++)
        {
            var group = _groups[g];
            var mesh = _meshes[group.MeshId];
            uint buffer = InstanceBuffer(group.MeshId, group.Count);
            fixed (Instance* data = group.Instances)
                Rlgl.UpdateVertexBuffer(buffer, data, group.Count * sizeof(Instance), 0);
            bool textured = group.Texture.Id != _textures.White.Id;
            var shader = _shader.UseInstanced(textured);
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(group.Texture.Id);
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Count);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    private Group GroupFor(int meshId, Texture2D texture)
    {
        for (int g = 0; g < _groupsUsed; g++)
            if (_groups[g].MeshId == meshId && _groups[g].Texture.Id == texture.Id) return _groups[g];
        if (_groupsUsed == _groups.Count) _groups.Add(new Group());
        var group = _groups[_groupsUsed++];
        group.MeshId = meshId;
        group.Texture = texture;
        group.Count = 0;
        return group;
    }

    /// <summary>The mesh's instance buffer with room for <paramref name="count"/> instances, made or grown here.</summary>
    private uint InstanceBuffer(int meshId, int count)
    {
        if (_instanceBuffers.Length <= meshId)
        {
            Array.Resize(ref _instanceBuffers, _meshes.Assets.Meshes.Length);
            Array.Resize(ref _instanceRoom, _meshes.Assets.Meshes.Length);
        }
        if (_instanceRoom[meshId] >= count) return _instanceBuffers[meshId];
        if (_instanceBuffers[meshId] != 0) Rlgl.UnloadVertexBuffer(_instanceBuffers[meshId]);
        int room = Math.Max(count, Math.Max(16, _instanceRoom[meshId] * 2));
        var mesh = _meshes[meshId];
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint buffer = Rlgl.LoadVertexBuffer(null, room * sizeof(Instance), true);
        Rlgl.EnableVertexBuffer(buffer);
        int stride = sizeof(Instance);
        // A matrix takes four attribute places, one per column.
        for (uint column = 0; column < 4; column++)
            Attribute(LitShader.InstanceModelLocation + column, stride, (int)Marshal.OffsetOf<Instance>(nameof(Instance.Model)) + (int)column * 16);
        Attribute(LitShader.InstanceColorLocation, stride, (int)Marshal.OffsetOf<Instance>(nameof(Instance.Color)));
        Attribute(LitShader.InstanceRoundBoxLocation, stride, (int)Marshal.OffsetOf<Instance>(nameof(Instance.RoundBox)));
        Attribute(LitShader.InstanceScaleLocation, stride, (int)Marshal.OffsetOf<Instance>(nameof(Instance.ScaleEmission)));
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        _instanceBuffers[meshId] = buffer;
        _instanceRoom[meshId] = room;
        return buffer;
    }

    private static void Attribute(uint location, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void DisposeInstancing()
    {
        foreach (var b in _instanceBuffers)
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
        _instanceBuffers = [];
        _instanceRoom = [];
    }
}
