namespace Baize.Engine.Scene;

/// <summary>
/// An object of a scene: a name, a tag, a layer (0..31), an active flag, a <see cref="Transform"/>
/// and components. Created with <see cref="SceneGraph.CreateObject"/> or from a template with
/// <see cref="SceneGraph.Instantiate"/>; destroyed with <see cref="Destroy(GameObject)"/>, which takes
/// effect at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(SceneGraph scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public SceneGraph Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The template path this object was instantiated from, if any.</summary>
    public string? TemplatePath { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    /// <summary>Sets the layer of this object and of every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.GameObject.SetLayerRecursively(layer);
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    /// <summary>
    /// Destroyed, or queued for destruction this frame (itself or an ancestor: an object moved out of a
    /// doomed parent before the end of the frame lives on, one moved under it goes with it).
    /// </summary>
    public bool IsDestroyed
    {
        get
        {
            // Walked up in a loop: the scene asks this of every component on every tick.
            for (var go = this; go != null; go = go.Transform.Parent?.GameObject)
                if (go.Removed || go.DestroyRequested) return true;
            return false;
        }
    }

    /// <summary>Destroy was called on this object itself.</summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>Taken out of the scene (the end-of-frame destruction has run).</summary>
    internal bool Removed { get; set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        PropagateActive();
    }

    internal void PropagateActive()
    {
        bool now = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject._activeInHierarchy ?? Scene.IsLive);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            foreach (var comp in _components.ToArray()) Scene.ActivateComponent(comp);
            foreach (var c in Transform.Children.ToArray()) c.GameObject.PropagateActive();
        }
        else
        {
            foreach (var c in Transform.Children.ToArray()) c.GameObject.PropagateActive();
            foreach (var comp in _components.ToArray()) Scene.DeactivateComponent(comp);
        }
    }

    internal void RefreshComponentState(Component c)
    {
        if (!_activeInHierarchy) return;
        if (c.Enabled) Scene.ActivateComponent(c); else Scene.DeactivateComponent(c);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (constructor arguments instead of injection).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.GameObject.Name}'.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.GameObject = this;
        _components.Add(component);
        Scene.RegisterComponent(component);
        if (_activeInHierarchy) Scene.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    /// <summary>This object first, then descendants depth-first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    { var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l; }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by path relative to this object ("Bags/LeftTop").</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Queues the object, its components and its whole subtree for destruction at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null && !obj.IsDestroyed) obj.Scene.QueueDestroy(obj); }

    /// <summary>Destroys the object after the given game seconds (at the end of that frame); at once for 0 or less.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (!(delaySeconds > 0f)) { Destroy(obj); return; }
        obj.Scene.Scheduler.Invoke(null, () => Destroy(obj), delaySeconds);
    }

    /// <summary>Queues one component for destruction at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.GameObject == null || component.IsDestroyed || component.DestroyQueued) return;
        component.Scene.QueueDestroy(component);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
