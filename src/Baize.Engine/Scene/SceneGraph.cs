using System.Numerics;
using Baize.Engine.Timing;

namespace Baize.Engine.Scene;

/// <summary>
/// A scene: root objects, their components, a clock and the systems that tick with it.
///
/// One frame (<see cref="Tick"/>), in this order:
/// 1. input systems (frame systems with a negative order);
/// 2. Start of components enabled since the last frame;
/// 3. as many fixed steps as the clock owes, each: components' FixedUpdate, then the delayed calls
///    that were scheduled inside a fixed step and fall due in it (see <see cref="Scheduler"/>), then every
///    <see cref="IFixedStepSystem"/> (the physics step, which raises contact and trigger callbacks),
///    then Start of components enabled during the step;
/// 4. components' Update;
/// 5. frame systems in order (delayed calls and sequences, then tweens);
/// 6. components' LateUpdate;
/// 7. destruction of everything destroyed during the frame (OnDisable, OnDestroy, detach).
/// The host renders after Tick returns. Everything runs on the calling thread.
/// A system added during a frame runs in that frame if its turn has not passed yet; a removed one
/// stops at once; none runs twice in a frame. An exception thrown
/// by a component or a system leaves the frame at that point and reaches the caller of Tick.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _late = new();
    // Which of the three lists hold entries of components taken off them (nulled until the list's next tick).
    private TickMask _holes;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<SystemEntry<IFixedStepSystem>> _fixedSystems = new();
    private readonly List<SystemEntry<IFrameSystem>> _frameSystems = new();
    private long _systemSeq;
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, object> _services = new();
    private Scheduler? _scheduler;
    private int _buildDepth;
    private bool _disposed;

    public SceneGraph(string name = "Scene", GameClock? clock = null, TemplateRegistry? templates = null)
    {
        Name = name;
        Clock = clock ?? new GameClock();
        Templates = templates ?? EngineContext.CurrentOrNull?.Templates ?? new TemplateRegistry();
    }

    public string Name { get; }
    public GameClock Clock { get; }
    public TemplateRegistry Templates { get; }
    public IReadOnlyList<GameObject> Roots => _roots;
    internal bool IsLive => _buildDepth == 0 && !_disposed;

    /// <summary>Creates an active object at the root, or under parent (local pose zero).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        if (parent != null && parent.GameObject.Scene != this) throw new InvalidOperationException($"Cannot create '{name}' under '{parent.GameObject.Name}': the parent belongs to another scene.");
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        else if (IsLive) go.PropagateActive();
        return go;
    }

    /// <summary>
    /// Builds the template registered at path under parent (local pose as the template made it).
    /// Components of the new objects awake and enable only once the whole template is built.
    /// Returns null and logs when no template has that path. A template that throws leaves nothing behind.
    /// </summary>
    public GameObject? Instantiate(string templatePath, Transform? parent = null)
    {
        var go = Build(templatePath, parent);
        if (go == null) return null;
        Place(go, parent);
        return go;
    }

    /// <summary>
    /// Builds the template at path under parent and places it at the given world position and rotation
    /// (its local scale stays as the template made it). The pose is set before the new components awake.
    /// Returns null and logs when no template has that path.
    /// </summary>
    public GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Build(templatePath, parent);
        if (go == null) return null;
        if (parent == null)
        {
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
        }
        else
        {
            go.Transform.LocalPosition = parent.InverseTransformPoint(position);
            go.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }
        Place(go, parent);
        return go;
    }

    private GameObject? Build(string templatePath, Transform? parent)
    {
        if (parent != null && parent.GameObject.Scene != this) throw new InvalidOperationException($"Cannot instantiate \"{templatePath}\" under '{parent.GameObject.Name}': the parent belongs to another scene.");
        var build = Templates.Get(templatePath);
        if (build == null)
        {
            Storage.Log.Error($"No template registered at \"{templatePath}\".");
            return null;
        }
        int rootsBefore = _roots.Count;
        GameObject go;
        _buildDepth++;
        try
        {
            go = build(this) ?? throw new InvalidOperationException($"The template \"{templatePath}\" built nothing.");
        }
        catch
        {
            // Nothing of a failed build has awoken yet: drop what it created and let the error through.
            for (int i = _roots.Count - 1; i >= rootsBefore; i--) { _roots[i].Removed = true; _roots.RemoveAt(i); }
            throw;
        }
        finally { _buildDepth--; }
        go.TemplatePath = templatePath;
        return go;
    }

    // Puts a freshly built object in place; its components awake and enable here (if it ends up active).
    private void Place(GameObject go, Transform? parent)
    {
        if (parent != null) go.Transform.SetParent(parent, false);
        else if (IsLive) go.PropagateActive();
    }

    /// <summary>
    /// Finds an object by path from a root: "Game/Table/Bags/LeftTop". Inactive objects count; objects
    /// destroyed this frame do not.
    /// </summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _roots)
        {
            if (r.Name != parts[0] || r.IsDestroyed) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>The first object anywhere in the scene with that name (depth-first from the roots; inactive ones count, destroyed ones do not).</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var found = FindTag(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (go.Tag == tag && go.ActiveInHierarchy && !go.IsDestroyed) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindTag(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active component of type T in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---- services and systems ----

    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of type T, created with factory (and registered as a system if it is one) on first use.</summary>
    public T GetOrAddService<T>(Func<SceneGraph, T> factory) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = factory(this);
        _services[typeof(T)] = created;
        if (created is IFixedStepSystem f) AddFixedSystem(f);
        if (created is IFrameSystem fr) AddFrameSystem(fr);
        return created;
    }

    /// <summary>Adds a fixed-step system; they run in the order they were added.</summary>
    public void AddFixedSystem(IFixedStepSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (IndexOf(_fixedSystems, system) >= 0) return;
        _fixedSystems.Add(new SystemEntry<IFixedStepSystem>(system, 0, ++_systemSeq));
    }

    public void RemoveFixedSystem(IFixedStepSystem system)
    {
        int i = IndexOf(_fixedSystems, system);
        if (i >= 0) _fixedSystems.RemoveAt(i);
    }

    /// <summary>Adds a frame system (its order is read now); systems of equal order run in the order they were added.</summary>
    public void AddFrameSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (IndexOf(_frameSystems, system) >= 0) return;
        var entry = new SystemEntry<IFrameSystem>(system, system.Order, ++_systemSeq);
        int i = 0;
        while (i < _frameSystems.Count && _frameSystems[i].Order <= entry.Order) i++;
        _frameSystems.Insert(i, entry);
    }

    public void RemoveFrameSystem(IFrameSystem system)
    {
        int i = IndexOf(_frameSystems, system);
        if (i >= 0) _frameSystems.RemoveAt(i);
    }

    private static int IndexOf<T>(List<SystemEntry<T>> list, T system) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].System, system)) return i;
        return -1;
    }

    // The first entry after the one last run (lists are sorted by order, then by when they were added):
    // a system added mid-frame runs if its turn is still ahead, and none runs twice.
    private static SystemEntry<T>? NextAfter<T>(List<SystemEntry<T>> list, int order, long seq) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Order > order || (e.Order == order && e.Seq > seq)) return e;
        }
        return null;
    }

    private void RunFrameSystems(bool inputPhase, float dt)
    {
        int order = inputPhase ? int.MinValue : 0;
        long seq = long.MinValue;
        while (NextAfter(_frameSystems, order, seq) is { } e)
        {
            if (inputPhase && e.Order >= 0) break;
            order = e.Order;
            seq = e.Seq;
            e.System.FrameStep(dt);
        }
    }

    private void RunFixedSystems(float dt)
    {
        long seq = long.MinValue;
        while (NextAfter(_fixedSystems, 0, seq) is { } e)
        {
            seq = e.Seq;
            e.System.FixedStep(dt);
        }
    }

    /// <summary>The scene's delayed calls and routines (created on first use).</summary>
    public Scheduler Scheduler => _scheduler ??= GetOrAddService(static s => new Scheduler(s));

    /// <summary>The scheduler if one was created; lifecycle hooks use this and never create one.</summary>
    internal Scheduler? SchedulerIfAny => _scheduler;

    private sealed record SystemEntry<T>(T System, int Order, long Seq) where T : class;

    // ---- the frame ----

    /// <summary>Runs one frame of realDelta seconds (see the class comment for the order).</summary>
    public void Tick(float realDelta)
    {
        if (_disposed) throw new ObjectDisposedException(Name);
        int steps = Clock.BeginFrame(realDelta);
        float frameDt = Clock.FrameDeltaTime;

        RunFrameSystems(inputPhase: true, frameDt);

        RunPendingStarts();
        for (int s = 0; s < steps; s++)
        {
            Clock.BeginFixedStep();
            try
            {
                RunTick(_fixed, TickMask.Fixed);
                _scheduler?.RunFixedStep();
                RunFixedSystems(Clock.FixedDeltaTime);
            }
            finally { Clock.EndFixedStep(); }
            RunPendingStarts();
        }

        RunTick(_update, TickMask.Update);
        RunFrameSystems(inputPhase: false, frameDt);
        RunTick(_late, TickMask.Late);
        FlushDestroyed();
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            int i = 0;
            try
            {
                for (; i < _startBuffer.Count; i++)
                {
                    var c = _startBuffer[i];
                    if (c.Started || !c.IsActiveAndEnabled || !c.IsAlive) continue;
                    c.Started = true;
                    c.Start();
                }
            }
            finally
            {
                // If a Start threw, the ones after it still start on the next pass.
                for (int j = i + 1; j < _startBuffer.Count; j++) _pendingStart.Add(_startBuffer[j]);
                _startBuffer.Clear();
            }
        }
    }

    private void RunTick(List<Component> list, TickMask which)
    {
        // Components added during the loop wait for the next tick; removed ones are nulled and compacted.
        int n = list.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c == null || !c.Started || !c.IsActiveAndEnabled || !c.IsAlive) continue;
                switch (which)
                {
                    case TickMask.Fixed: c.FixedUpdate(); break;
                    case TickMask.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
        }
        finally
        {
            if ((_holes & which) != 0)
            {
                list.RemoveAll(static c => c == null);
                _holes &= ~which;
            }
        }
    }

    // ---- component lifecycle ----

    internal void RegisterComponent(Component c) { }

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        var mask = c.Ticks;
        if ((mask & TickMask.Fixed) != 0) _fixed.Add(c);
        if ((mask & TickMask.Update) != 0) _update.Add(c);
        if ((mask & TickMask.Late) != 0) _late.Add(c);
        if (!c.Started) _pendingStart.Add(c);
        c.OnEnable();
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        if (Unlist(_fixed, c)) _holes |= TickMask.Fixed;
        if (Unlist(_update, c)) _holes |= TickMask.Update;
        if (Unlist(_late, c)) _holes |= TickMask.Late;
        // Routines run only while their owner is active and enabled.
        _scheduler?.StopRoutinesOf(c);
        c.OnDisable();
        c.ReleaseOwned(destroyed: false);
    }

    private static bool Unlist(List<Component> list, Component c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return false;
        list[i] = null!;
        return true;
    }

    // ---- destruction ----

    // The subtree counts as destroyed from now on (IsDestroyed looks up the parents); what is below the
    // object at the end of the frame goes with it.
    internal void QueueDestroy(GameObject go)
    {
        go.DestroyRequested = true;
        _destroyObjects.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out every queued destruction now (the end of the frame does this).</summary>
    public void FlushDestroyed()
    {
        // Destroying may queue more (OnDestroy destroying others): loop until quiet.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var go in objs) DestroyObjectNow(go);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        c.IsDestroyed = true;
        _scheduler?.CancelAllOf(c);
        if (c.Awoken) c.OnDestroy();
        c.ReleaseOwned(destroyed: true);
        c.GameObject.RemoveComponentInternal(c);
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.Removed) return; // already gone with an ancestor
        // First the whole subtree is disabled (OnDisable, children before parents), then destroyed.
        go.PropagateActive();
        DestroySubtree(go);
        if (go.Transform.Parent != null) go.Transform.DetachForDestroy();
        else _roots.Remove(go);
    }

    private void DestroySubtree(GameObject go)
    {
        go.Removed = true;
        foreach (var c in go.Components.ToArray())
        {
            DeactivateComponent(c); // one enabled later in the frame by OnDisable of another
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.DestroyQueued = true;
            _scheduler?.CancelAllOf(c);
            if (c.Awoken) c.OnDestroy();
            c.ReleaseOwned(destroyed: true);
        }
        foreach (var child in go.Transform.Children.ToArray()) DestroySubtree(child.GameObject);
        DestroyedObjects?.Invoke(go);
    }

    /// <summary>Raised for each object as it is destroyed (renderers and physics drop what they hold).</summary>
    public event Action<GameObject>? DestroyedObjects;

    /// <summary>Destroys every object now (closing a scene or a test).</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) GameObject.Destroy(r);
        FlushDestroyed();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Clear();
        _disposed = true;
    }

    // ---- roots bookkeeping for Transform ----

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }
}
