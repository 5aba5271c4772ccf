using System.Reflection;

namespace Flip.Engine;

/// <summary>
/// The running game: every scene object, the frame loop, routines, value animations, physics, input and UI.
/// One world is current at a time; hosts (window or headless) drive it with <see cref="Tick"/>.
/// </summary>
public sealed class World : IDisposable
{
    public static World? Current { get; set; }

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // The components of each type looked for, in creation order: the renderer asks for its cameras, lights and
    // meshes every frame, and a walk over every component of the scene each time is a good part of a frame.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    // Counts activations and enablings, so that components waiting for their start are looked at only after one.
    private long _activations, _deferredSeen = -1;
    private readonly List<Component> _fixed = new(), _update = new(), _late = new();
    // Copies of the hook lists taken when they change, kept and refilled in place: objects come and go during play.
    private Component[] _fixedSnap = [], _updateSnap = [], _lateSnap = [];
    private int _fixedCount, _updateCount, _lateCount;
    private bool _snapDirty = true;
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly Dictionary<string, Action<World>> _sceneBuilders = new();
    private string? _pendingScene;
    private double _physicsAccumulator;
    private readonly List<Component> _scratch = new();

    public World()
    {
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new SwipeRecognizer();
        UI = new UiSystem(this);
        Panels = new PanelStack();
    }

    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SwipeRecognizer Input { get; }
    public UiSystem UI { get; }

    /// <summary>What is shown over the board, top last; the top takes the input.</summary>
    public PanelStack Panels { get; }

    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = Time.DefaultFixedDeltaTime;
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    public int PhysicsStepCount { get; private set; }
    /// <summary>Longest frame the loop accepts, so a stall does not run hundreds of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int TargetFrameRate { get; set; } = 60;
    public string ActiveSceneName { get; private set; } = "";
    /// <summary>The application lost focus (minimised, another window in front): game time, physics, routines'
    /// waits and value animations stand still until it comes back, and resume where they stood.</summary>
    public bool InBackground { get; private set; }
    /// <summary>The window the game runs in (fullscreen and the like); headless, one that only keeps the state.</summary>
    public IWindowControl Window { get; set; } = new HeadlessWindow();

    /// <summary>How long a frame may wait for work off the loop that it shows (a video's frame that is due), so that
    /// a scripted run shows the same picture on an idle and a busy machine. Zero, as in a player's run, waits for
    /// nothing.</summary>
    public TimeSpan WorkWait { get; set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The scope that work started now belongs to (see <see cref="Scope"/>); null: none.</summary>
    public Scope? CurrentScope { get; private set; }

    /// <summary>Makes <paramref name="scope"/> current until the entry is disposed.</summary>
    public ScopeEntry EnterScope(Scope? scope)
    {
        var entry = new ScopeEntry(this, CurrentScope);
        CurrentScope = scope;
        return entry;
    }

    /// <summary>Restores the scope that was current before <see cref="EnterScope"/>.</summary>
    public readonly struct ScopeEntry : IDisposable
    {
        private readonly World? _world;
        private readonly Scope? _previous;

        internal ScopeEntry(World world, Scope? previous) { _world = world; _previous = previous; }

        public void Dispose() { if (_world != null) _world.CurrentScope = _previous; }
    }

    /// <summary>The scope a routine hosted on <paramref name="go"/> belongs to: its object chain's, else the current
    /// one unless the object outlives scenes.</summary>
    internal Scope? RoutineScopeFor(GameObject go)
    {
        var chain = go.OwnerScope;
        if (chain != null) return Scope.Resolve(chain);
        return go.SurvivesInHierarchy ? null : CurrentScope;
    }

    /// <summary>The scope an animation of <paramref name="target"/> belongs to: the target's chain's only.</summary>
    internal static Scope? TweenScopeFor(GameObject? target) => target == null ? null : Scope.Resolve(target.OwnerScope);

    /// <summary>Raised after a scene finished loading.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Makes this world current; needed before creating objects outside a scene builder.</summary>
    public World MakeCurrent() { Current = this; return this; }

    internal static World Require(GameObject go) =>
        go.World ?? throw new InvalidOperationException($"{go.name} is not part of a world");

    // ---- registration ------------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        _objects.Add(go);
        go.WasActiveInHierarchy = true;
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        foreach (var (type, list) in _byType)
            if (type.IsInstanceOfType(c)) list.Add(c);
        var hooks = Hooks.For(c.GetType());
        if (hooks.Fixed) _fixed.Add(c);
        if (hooks.Update) _update.Add(c);
        if (hooks.Late) _late.Add(c);
        _snapDirty = true;
        if (c is Collider col) Physics.Add(col);
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        var previous = Current;
        Current = this;
        try
        {
            if (!c.Awoken)
            {
                c.Awoken = true;
                Safe(c, "Awake", static x => x.Awake());
                if (!c.Started) _pendingStart.Add(c);
            }
            if (c.enabled && !c.EnabledCalled && c.gameObject.activeInHierarchy && !c.Destroyed)
            {
                c.EnabledCalled = true;
                Safe(c, "OnEnable", static x => x.OnEnable());
            }
        }
        finally { Current = previous ?? this; }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Safe(c, "OnDisable", static x => x.OnDisable());
        Routines.StopAll(c);
    }

    internal void RefreshEnabled(Component c)
    {
        _activations++;
        if (c.enabled && c.gameObject.activeInHierarchy) Activate(c);
        else if (!c.enabled) Deactivate(c);
    }

    internal void RefreshActivation(GameObject root)
    {
        bool now = root.activeInHierarchy;
        if (now == root.WasActiveInHierarchy)
        {
            // Children may still differ when re-parented under a differently active parent. By index: an enumerator
            // through the read-only list would be an allocation each time.
            var list = root.transform.Children;
            for (int i = 0; i < list.Count; i++) RefreshActivation(list[i].gameObject);
            return;
        }
        root.WasActiveInHierarchy = now;
        _activations++;
        // Copies, since the callbacks may add or remove components and children; from a pool, since objects are
        // shown and hidden during play and this must not allocate.
        _scratch.Clear();
        root.GetComponents(_scratch);
        var own = Copy(_scratch, out int ownCount);
        var children = Copy(root.transform.Children, out int childCount);
        try
        {
            if (now)
            {
                for (int i = 0; i < ownCount; i++) Activate(own[i]);
                for (int i = 0; i < childCount; i++) RefreshActivation(children[i].gameObject);
            }
            else
            {
                for (int i = 0; i < childCount; i++) RefreshActivation(children[i].gameObject);
                for (int i = 0; i < ownCount; i++) Deactivate(own[i]);
                Physics.OnObjectDeactivated(root);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(own, clearArray: true);
            System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    private static T[] Copy<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    internal void OnReparent(GameObject go, Transform? oldParent, Transform? newParent) { }

    internal void ScheduleDestroy(GameObject go)
    {
        go.PendingDestroy = true;
        _pendingDestroy.Add(go);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Copies from a pool: the callbacks may change the lists, and a star picked up is destroyed during play.
        var children = Copy(go.transform.Children, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++) DestroyNow(children[i].gameObject);
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
        var components = Copy(go.Components, out int count);
        try
        {
            if (go.WasActiveInHierarchy)
            {
                for (int i = 0; i < count; i++) Deactivate(components[i]);
                Physics.OnObjectDeactivated(go);
            }
            for (int i = 0; i < count; i++) Forget(components[i]);
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        go.IsDestroyed = true;
        go.WasActiveInHierarchy = false;
        go.transform.parent?.RemoveChildInternal(go.transform);
        _objects.Remove(go);
        Tweens.KillTarget(go);
    }

    /// <summary>The component's end: its destroy callback, its routines, and every list that knows it.</summary>
    private void Forget(Component c)
    {
        if (c.Awoken) Safe(c, "OnDestroy", static x => x.OnDestroy());
        c.Destroyed = true;
        Routines.StopAll(c);
        _components.Remove(c);
        foreach (var (type, list) in _byType)
            if (type.IsInstanceOfType(c)) list.Remove(c);
        if (_fixed.Remove(c) | _update.Remove(c) | _late.Remove(c)) _snapDirty = true;
        _pendingStart.Remove(c);
        if (c is Collider col) Physics.Remove(col);
    }

    // ---- scenes -------------------------------------------------------------------------------

    public void RegisterScene(string sceneName, Action<World> builder) => _sceneBuilders[sceneName] = builder;

    public bool HasScene(string sceneName) => _sceneBuilders.ContainsKey(sceneName);

    /// <summary>Loads the scene at the end of this frame: every object not marked to survive is destroyed first.</summary>
    public void LoadScene(string sceneName)
    {
        if (!_sceneBuilders.ContainsKey(sceneName))
        {
            Log.Error($"scene {sceneName} is not registered");
            return;
        }
        _pendingScene = sceneName;
    }

    /// <summary>Loads a scene straight away (start-up and tests).</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!_sceneBuilders.TryGetValue(sceneName, out var builder))
        {
            Log.Error($"scene {sceneName} is not registered");
            return;
        }
        var previous = Current;
        Current = this;
        try
        {
            foreach (var go in _objects.ToArray())
                if (go.transform.parent == null && !go.SurvivesSceneLoad) DestroyNow(go);
            ActiveSceneName = sceneName;
            builder(this);
            RunPendingStarts();
            SceneLoaded?.Invoke(sceneName);
        }
        finally { Current = previous ?? this; }
    }

    // ---- frame loop ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        var previous = Current;
        Current = this;
        try
        {
            if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
            if (unscaledDelta < 0 || InBackground) unscaledDelta = 0;
            FrameCount++;
            UnscaledDeltaTime = unscaledDelta;
            UnscaledTime += unscaledDelta;
            DeltaTime = unscaledDelta * TimeScale;
            WebPump.Pump();
            RefreshSnapshots();
            RunPendingStarts();

            _physicsAccumulator += DeltaTime;
            // A small tolerance keeps 1/60 frames from drifting past a step boundary by rounding.
            while (_physicsAccumulator >= FixedDeltaTime - 1e-9)
            {
                _physicsAccumulator -= FixedDeltaTime;
                FixedStep();
            }

            GameTime += DeltaTime;
            RefreshSnapshots();
            RunPendingStarts();
            for (int i = 0; i < _updateCount; i++)
            {
                var c = _updateSnap[i];
                if (c.Started && c.isActiveAndEnabled) Safe(c, "Update", static x => x.Update());
            }
            Routines.ResumeFrame();
            Tweens.Advance(DeltaTime);
            RefreshSnapshots();
            for (int i = 0; i < _lateCount; i++)
            {
                var c = _lateSnap[i];
                if (c.Started && c.isActiveAndEnabled) Safe(c, "LateUpdate", static x => x.LateUpdate());
            }
            EndOfFrame();
        }
        finally { Current = previous ?? this; }
    }

    private void FixedStep()
    {
        InFixedStep = true;
        PhysicsStepCount++;
        Input.BeginPhysicsStep();
        try
        {
            RefreshSnapshots();
            for (int i = 0; i < _fixedCount; i++)
            {
                var c = _fixedSnap[i];
                if (c.Started && c.isActiveAndEnabled) Safe(c, "FixedUpdate", static x => x.FixedUpdate());
            }
            Physics.UpdateTriggers();
        }
        finally
        {
            Input.EndPhysicsStep();
            InFixedStep = false;
        }
    }

    private void EndOfFrame()
    {
        Routines.ResumeEndOfFrame();
        while (_pendingDestroy.Count > 0)
        {
            var batch = Copy(_pendingDestroy, out int count);
            _pendingDestroy.Clear();
            try
            {
                for (int i = 0; i < count; i++) DestroyNow(batch[i]);
            }
            finally { System.Buffers.ArrayPool<GameObject>.Shared.Return(batch, clearArray: true); }
        }
        if (_pendingScene != null)
        {
            var scene = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Destroyed || c.Started) continue;
                if (!c.isActiveAndEnabled) { _deferredStart.Add(c); continue; }
                c.Started = true;
                Safe(c, "Start", static x => x.Start());
            }
        }
        // Waiting components can only become ready through an activation or an enabling: look again only then.
        if (_deferredStart.Count > 0 && _deferredSeen != _activations)
        {
            _deferredSeen = _activations;
            for (int i = _deferredStart.Count - 1; i >= 0; i--)
            {
                var c = _deferredStart[i];
                if (c.Destroyed || c.Started) { _deferredStart.RemoveAt(i); continue; }
                if (c.isActiveAndEnabled) { _deferredStart.RemoveAt(i); _pendingStart.Add(c); }
            }
            if (_pendingStart.Count > 0) RunPendingStarts();
        }
    }

    private readonly List<Component> _deferredStart = new();

    private void RefreshSnapshots()
    {
        if (!_snapDirty) return;
        _snapDirty = false;
        Refill(ref _fixedSnap, ref _fixedCount, _fixed);
        Refill(ref _updateSnap, ref _updateCount, _update);
        Refill(ref _lateSnap, ref _lateCount, _late);
    }

    private static void Refill(ref Component[] snap, ref int count, List<Component> from)
    {
        if (snap.Length < from.Count) snap = new Component[Math.Max(from.Count, snap.Length * 2)];
        from.CopyTo(snap);
        // What has gone since the last copy is let go of.
        if (count > from.Count) Array.Clear(snap, from.Count, count - from.Count);
        count = from.Count;
    }

    /// <summary>Tells every component that the application gained or lost focus.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        InBackground = !hasFocus;
        var previous = Current;
        Current = this;
        try
        {
            foreach (var c in _components.ToArray())
                if (c.isActiveAndEnabled) Safe(c, "OnApplicationFocus", x => x.OnApplicationFocus(hasFocus));
        }
        finally { Current = previous ?? this; }
    }

    // ---- queries ------------------------------------------------------------------------------

    public GameObject? Find(string objectName)
    {
        foreach (var go in _objects)
            if (go.name == objectName && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject? FindIncludingInactive(string objectName)
    {
        foreach (var go in _objects)
            if (go.name == objectName && !go.IsDestroyed) return go;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in OfType<T>())
            if (!c.Destroyed && c.gameObject.activeInHierarchy) return (T)(object)c;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var c in OfType<T>())
            if (!c.Destroyed && c.gameObject.activeInHierarchy) into.Add((T)(object)c);
    }

    private List<Component> OfType<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var list)) return list;
        list = new List<Component>();
        foreach (var c in _components)
            if (c is T) list.Add(c);
        _byType[typeof(T)] = list;
        return list;
    }

    /// <summary>A failing component never stops the frame: its exception is logged and the loop goes on.</summary>
    internal static void Safe(Component c, string hook, Action<Component> call)
    {
        var world = c.gameObject.World;
        var previous = world?.CurrentScope;
        if (world != null && c.gameObject.OwnerScope is { } own) world.CurrentScope = Scope.Resolve(own);
        try { call(c); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{hook} on {c.gameObject.name} failed: {e}");
            ErrorCount++;
            ErrorRaised?.Invoke(e);
        }
        finally { if (world != null) world.CurrentScope = previous; }
    }

    internal static void Safe<TArg>(Component c, TArg arg, string hook, Action<Component, TArg> call)
    {
        var world = c.gameObject.World;
        var previous = world?.CurrentScope;
        if (world != null && c.gameObject.OwnerScope is { } own) world.CurrentScope = Scope.Resolve(own);
        try { call(c, arg); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{hook} on {c.gameObject.name} failed: {e}");
            ErrorCount++;
            ErrorRaised?.Invoke(e);
        }
        finally { if (world != null) world.CurrentScope = previous; }
    }

    /// <summary>Exceptions caught in component callbacks since start (tests assert this stays 0).</summary>
    public static int ErrorCount { get; private set; }
    public static event Action<Exception>? ErrorRaised;

    public void Dispose()
    {
        foreach (var go in _objects.ToArray())
            if (go.transform.parent == null) DestroyNow(go);
        if (Current == this) Current = null;
    }

    private sealed record Hooks(bool Fixed, bool Update, bool Late)
    {
        private static readonly Dictionary<Type, Hooks> Cache = new();

        public static Hooks For(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var h)) return h;
                h = new Hooks(Overrides(t, "FixedUpdate"), Overrides(t, "Update"), Overrides(t, "LateUpdate"));
                Cache[t] = h;
                return h;
            }
        }

        private static bool Overrides(Type t, string method) =>
            t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
