namespace Flip.Engine;

/// <summary>A scene object: a name, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    private readonly List<Component> _components = new();

    public GameObject(string name = "GameObject", Transform? parent = null, World? world = null)
    {
        this.name = name;
        transform = new Transform(this);
        World = world ?? World.Current;
        World?.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public string name { get; set; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public World? World { get; internal set; }
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The owner of the work this object and its children host or animate; null: the parent's.</summary>
    public Scope? scope { get; set; }

    /// <summary>This object's scope, else the nearest parent's; null when none is set up the chain.</summary>
    public Scope? OwnerScope
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.scope is { } s) return s;
            return null;
        }
    }

    /// <summary>True when this object or a parent survives scene loads.</summary>
    public bool SurvivesInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.SurvivesSceneLoad) return true;
            return false;
        }
    }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy;
    internal bool WasActiveInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf || t.gameObject.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World?.RefreshActivation(this);
    }

    internal void OnParentChanged() => World?.RefreshActivation(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.gameObject = this;
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    /// <summary>Depth first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        // By index: an enumerator through the read-only list would be an allocation each time.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        if (obj.World == null) { obj.IsDestroyed = true; return; }
        obj.World.ScheduleDestroy(obj);
    }

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public static bool IsAlive(GameObject? obj) => obj != null && !obj.IsDestroyed;

    public override string ToString() => name;
}
