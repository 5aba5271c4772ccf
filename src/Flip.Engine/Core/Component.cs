using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Flip.Engine;

/// <summary>Behaviour attached to a scene object. Override only the lifecycle hooks you need.</summary>
// Every component's routines and frame hooks are looked up by name and its settings copied member by member, so a
// trimmed or ahead-of-time compiled program keeps those members on each component type.
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>What is found by reflection on a component's type: methods by name, settings, its constructor.</summary>
    public const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicFields |
        DynamicallyAccessedMemberTypes.PublicConstructors;

    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    /// <summary>
    /// Setting the value it already has does nothing. A real change needs an owner, since the
    /// setter reads gameObject; without a world only the flag changes.
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.World?.RefreshEnabled(this);
        }
    }

    /// <summary>Active and enabled: receives frame callbacks.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !Destroyed;

    /// <summary>
    /// The hooks have empty bodies, so an override need not call the base.
    /// </summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    // Routines hosted by this component.
    public Routine StartCoroutine(IEnumerator routine) => World.Require(gameObject).Routines.Start(this, routine, null);

    /// <summary>Starts the parameterless routine method of this component with the given name.</summary>
    public Routine? StartCoroutine(string methodName)
    {
        // Type.EmptyTypes picks the overload without parameters. Private methods are found only
        // when declared on the component's own runtime type, not on a base class.
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Warning($"{GetType().Name} has no routine named {methodName}");
            return null;
        }
        // The name goes along so that StopCoroutine(string) has something to match; the other
        // overload passes null.
        return World.Require(gameObject).Routines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(Routine? routine) { if (routine != null) gameObject.World?.Routines.Stop(routine); }
    public void StopCoroutine(string methodName) => gameObject.World?.Routines.StopByName(this, methodName);
    public void StopAllCoroutines() => gameObject.World?.Routines.StopAll(this);

    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    /// <summary>
    /// Children are covered too, because SurvivesInHierarchy looks up the parent chain.
    /// </summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.SurvivesSceneLoad = true;
}
