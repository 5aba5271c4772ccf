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

    private SceneAssets(MeshData[] meshes, MeshData[] rounded, MeshData[] skinBoxes, MeshData[] spheres, Dictionary<string, (byte[] pixels, int levels, int size)> textures)
    {
        Meshes = meshes;
        RoundedBoxes = rounded;
        SkinBoxes = skinBoxes;
        Spheres = spheres;
        Textures = textures;
    }

    /// <summary>One mesh per <see cref="MeshKind"/>, indexed by its value.</summary>
    public MeshData[] Meshes { get; }
    public MeshData[] RoundedBoxes { get; }

    /// <summary>The skins' boxes, with the same detail steps as <see cref="RoundedBoxes"/>.</summary>
    public MeshData[] SkinBoxes { get; }
    public MeshData[] Spheres { get; }

    /// <summary>RGBA8 pixels of square pictures with all their mipmap levels, and their side, by texture name.</summary>
    public Dictionary<string, (byte[] pixels, int levels, int size)> Textures { get; }

    public static SceneAssets Build()
    {
        var kinds = Enum.GetValues<MeshKind>();
        var meshes = new MeshData[kinds.Length];
        foreach (var kind in kinds)
        {
            meshes[(int)kind] = kind switch
            {
                MeshKind.RoundedCube => MeshBuilder.RoundedBox(RoundedDetails),
                MeshKind.Sphere => MeshBuilder.Sphere(),
                MeshKind.Star => MeshBuilder.Star(),
                MeshKind.Quad => MeshBuilder.Quad(),
                MeshKind.SkinBox => MeshBuilder.SkinBox(RoundedDetails),
                _ => MeshBuilder.Cube(),
            };
        }
        var rounded = new MeshData[RoundedDetails];
        var skinBoxes = new MeshData[RoundedDetails];
        for (int i = 0; i < rounded.Length; i++)
        {
            rounded[i] = MeshBuilder.RoundedBox(i + 1);
            skinBoxes[i] = MeshBuilder.SkinBox(i + 1);
        }
        var spheres = new MeshData[SphereDetails.Length];
        for (int i = 0; i < spheres.Length; i++) spheres[i] = MeshBuilder.Sphere(SphereDetails[i].rings, SphereDetails[i].slices);
        // Mipmaps are made here too: generating them in GL costs a software renderer a shader build per texture.
        var textures = new Dictionary<string, (byte[], int, int)>(StringComparer.Ordinal);
        foreach (var name in ProceduralTextures.Names)
            textures[name] = (ProceduralTextures.MakeWithMipmaps(name, out int levels), levels, ProceduralTextures.Size);
        foreach (var (name, skin) in SkinTextures.MakeAll()) textures[name] = skin;
        return new SceneAssets(meshes, rounded, skinBoxes, spheres, textures);
    }
}
