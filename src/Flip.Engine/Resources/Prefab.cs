namespace Flip.Engine;

/// <summary>A template: a builder that makes a fresh object tree; every copy takes the template's name.</summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var go = new GameObject(Name);
        if (parent != null) go.transform.SetParent(parent, false);
        _build(go);
        return go;
    }
}
