using Flip.Engine;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Everything the 3D view draws with, built on the CPU: meshes (with coarser versions for what is small on
/// screen) and texture pixels. Needs no GL context, so it is made while the window opens; uploading is separate.
/// </summary>
public sealed class SceneAssets
{
    /// <summary>Rounded boxes with 1, 2 and 3 edge segments per 45 degrees.</summary>
    public const int RoundedDetails = 3;

    /// <summary>Sphere detail levels as (rings, slices), coarse to fine.</summary>
    public static readonly (int rings, int slices)[] SphereDetails = [(6, 10), (10, 16), (16, 24)];

    private readonly int[] _byKind;
    private readonly int _firstRounded, _firstSkinBox, _firstSphere;

    private SceneAssets(MeshData[] meshes, int[] byKind, int firstRounded, int firstSkinBox, int firstSphere,
        Dictionary<string, (byte[] pixels, int levels, int size)> textures, SkinPictures? skins)
    {
        Skins = skins;
        Meshes = meshes;
        _byKind = byKind;
        _firstRounded = firstRounded;
        _firstSkinBox = firstSkinBox;
        _firstSphere = firstSphere;
        Textures = textures;
    }

    /// <summary>Every mesh once; a mesh is known by its place in this list (its id).</summary>
    public MeshData[] Meshes { get; }

    /// <summary>RGBA8 pixels of square pictures with all their mipmap levels, and their side, by texture name.
    /// Emptied by <see cref="ReleaseTextures"/> once they are on the GPU.</summary>
    public Dictionary<string, (byte[] pixels, int levels, int size)> Textures { get; }

    /// <summary>The skins' pictures, still being painted.</summary>
    public SkinPictures? Skins { get; }

    /// <summary>The mesh of a kind drawn at one size (cubes, stars, quads); rounded boxes, skins' boxes and spheres
    /// take a detail.</summary>
    public int MeshId(MeshKind kind) => (uint)kind < (uint)_byKind.Length ? _byKind[(int)kind] : _byKind[(int)MeshKind.Cube];

    /// <summary>A rounded box with <paramref name="detail"/> + 1 edge segments per 45 degrees.</summary>
    public int RoundedBoxId(int detail) => _firstRounded + Math.Clamp(detail, 0, RoundedDetails - 1);

    /// <summary>A skin's box with the same detail steps as the rounded box.</summary>
    public int SkinBoxId(int detail) => _firstSkinBox + Math.Clamp(detail, 0, RoundedDetails - 1);

    /// <summary>A sphere of <see cref="SphereDetails"/>[<paramref name="detail"/>].</summary>
    public int SphereId(int detail) => _firstSphere + Math.Clamp(detail, 0, SphereDetails.Length - 1);

    /// <summary>Frees the CPU copy of the texture pixels once they are uploaded; the meshes stay.</summary>
    public void ReleaseTextures() => Textures.Clear();

    public static SceneAssets Build() => Build(withTextures: true);

    public static SceneAssets Build(bool withTextures)
    {
        var meshes = new List<MeshData>();
        int firstRounded = meshes.Count;
        for (int i = 0; i < RoundedDetails; i++) meshes.Add(MeshBuilder.RoundedBox(i + 1));
        int firstSkinBox = meshes.Count;
        for (int i = 0; i < RoundedDetails; i++) meshes.Add(MeshBuilder.SkinBox(i + 1));
        int firstSphere = meshes.Count;
        foreach (var (rings, slices) in SphereDetails) meshes.Add(MeshBuilder.Sphere(rings, slices));
        var kinds = Enum.GetValues<MeshKind>();
        var byKind = new int[kinds.Length];
        foreach (var kind in kinds)
        {
            // Meshes drawn at a detail that suits their size on screen stand here for their finest version.
            int? detailed = kind switch
            {
                MeshKind.RoundedCube => firstRounded + RoundedDetails - 1,
                MeshKind.SkinBox => firstSkinBox + RoundedDetails - 1,
                MeshKind.Sphere => firstSphere + SphereDetails.Length - 1,
                _ => null,
            };
            byKind[(int)kind] = detailed ?? meshes.Count;
            if (detailed != null) continue;
            meshes.Add(kind switch
            {
                MeshKind.Star => MeshBuilder.Star(),
                MeshKind.Quad => MeshBuilder.Quad(),
                _ => MeshBuilder.Cube(),
            });
        }
        // Mipmaps are made here too: generating them in GL costs a software renderer a shader build per texture.
        var textures = new Dictionary<string, (byte[], int, int)>(StringComparer.Ordinal);
        if (withTextures)
        {
            foreach (var name in ProceduralTextures.Names)
                textures[name] = (ProceduralTextures.MakeWithMipmaps(name, out int levels), levels, ProceduralTextures.Size);
        }
        return new SceneAssets(meshes.ToArray(), byKind, firstRounded, firstSkinBox, firstSphere, textures, withTextures ? new SkinPictures() : null);
    }
}
