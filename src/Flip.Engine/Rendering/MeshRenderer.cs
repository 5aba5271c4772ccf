namespace Flip.Engine;

/// <summary>Shapes the renderer knows how to draw.</summary>
public enum MeshKind
{
    Cube,
    RoundedCube,
    Sphere,
    Star,
    Quad,
    /// <summary>A rounded box of the box's 1 x 2 x 1 shape whose six faces each take their own part of the texture:
    /// the four sides in a row with their long edges upright, then the two ends (see the renderer's skin atlas).</summary>
    SkinBox,
}

/// <summary>Draws a mesh with its own materials at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [new Material(Color.white)];

    public MeshKind mesh { get; set; } = MeshKind.Cube;

    /// <summary>Size of the mesh in local units before the transform's scale.</summary>
    public System.Numerics.Vector3 size { get; set; } = System.Numerics.Vector3.One;

    /// <summary>Draw order among transparent things and outline flags are decided by the renderer.</summary>
    public bool castShadow { get; set; } = true;

    public Material material
    {
        get => _materials[0];
        set { _materials[0] = value; value.Owner = gameObject; }
    }

    /// <summary>When set, drawn in place of <see cref="material"/>: the material keeps what others read and set (a
    /// tile's colour) while the look shows it as the player should see it.</summary>
    public Material? look
    {
        get => _look;
        set { _look = value; if (value != null) value.Owner = gameObject; }
    }

    private Material? _look;

    public Material[] materials
    {
        get => _materials;
        set
        {
            _materials = value.Length == 0 ? [new Material(Color.white)] : value;
            foreach (var m in _materials) m.Owner = gameObject;
        }
    }

    protected internal override void Awake()
    {
        foreach (var m in _materials) m.Owner = gameObject;
    }
}
