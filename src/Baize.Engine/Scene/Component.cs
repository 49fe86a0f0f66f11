using Baize.Engine.Timing;

namespace Baize.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <see cref="Awake"/> when added (even to an inactive object, once it first becomes active in the hierarchy),
/// <see cref="OnEnable"/> each time it becomes enabled and active in the hierarchy,
/// <see cref="Start"/> once, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>,
/// then every fixed step <see cref="FixedUpdate"/>, every frame <see cref="Update"/> and <see cref="LateUpdate"/>,
/// <see cref="OnDisable"/> when disabled or deactivated, and <see cref="OnDestroy"/> at the end of the frame
/// in which it (or its object) was destroyed. A component added during a frame is awoken and enabled at
/// once and gets its first per-frame calls in the next frame. Once destruction is queued it gets no more
/// per-frame calls; destroying an object first disables its whole subtree (children first), then
/// destroys it. Delayed calls (<see cref="Invoke"/>) outlive disabling but not destruction; routines
/// (<see cref="StartRoutine"/>) stop when the component is disabled or destroyed.
/// Override these as <c>protected override</c> in the game's components.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public SceneGraph Scene => GameObject.Scene;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyQueued;

    /// <summary>True once destroyed (OnDestroy has run) or queued for destruction.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False once <see cref="GameObject.Destroy(Component)"/> or the object's destruction is queued.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyQueued && GameObject is { IsDestroyed: false };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    private List<IDisposable>? _untilDisabled, _untilDestroyed;

    /// <summary>
    /// Ties something this component made (a bus subscription, a handle) to its enabled time: it is
    /// disposed right after the next <see cref="OnDisable"/>, newest first. Call it from OnEnable.
    /// </summary>
    public T DisposeOnDisable<T>(T owned) where T : IDisposable
    {
        (_untilDisabled ??= new List<IDisposable>()).Add(owned);
        return owned;
    }

    /// <summary>Ties something this component made to its life: it is disposed right after <see cref="OnDestroy"/>, newest first.</summary>
    public T DisposeOnDestroy<T>(T owned) where T : IDisposable
    {
        (_untilDestroyed ??= new List<IDisposable>()).Add(owned);
        return owned;
    }

    internal void ReleaseOwned(bool destroyed)
    {
        Release(ref _untilDisabled);
        if (destroyed) Release(ref _untilDestroyed);
    }

    private static void Release(ref List<IDisposable>? owned)
    {
        if (owned == null) return;
        var list = owned;
        owned = null;
        for (int i = list.Count - 1; i >= 0; i--) list[i].Dispose();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>True when this component overrides the given per-tick method (cached per type).</summary>
    internal TickMask Ticks => TickMaskCache.Get(GetType());

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- delayed calls and routines (game time; see Scheduler) ----

    /// <summary>
    /// Calls action after the given game seconds. The call runs even while this component is disabled
    /// or its object inactive, and never once it is destroyed. Cache the delegate when calling this
    /// every step: a method group makes a new one each time.
    /// </summary>
    public TimerHandle Invoke(Action action, float seconds) => Scene.Scheduler.Invoke(this, action, seconds);

    /// <summary>Calls action after delay seconds and then every interval seconds, until cancelled or destroyed.</summary>
    public TimerHandle InvokeRepeating(Action action, float delay, float interval) => Scene.Scheduler.InvokeRepeating(this, action, delay, interval);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Scene.SchedulerIfAny?.CancelInvokesOf(this);

    /// <summary>Cancels the pending delayed calls of this component made with an equal delegate.</summary>
    public void CancelInvoke(Action action) => Scene.SchedulerIfAny?.CancelInvokesOf(this, action);

    /// <summary>True while a delayed call of this component with an equal delegate is pending.</summary>
    public bool IsInvoking(Action action) => Scene.SchedulerIfAny?.IsInvoking(this, action) ?? false;

    /// <summary>
    /// Starts a routine: runs it at once up to its first yield, then resumes it on later frames (see
    /// <see cref="Scheduler"/> for what it may yield). It stops when this component is disabled, its
    /// object deactivated or destroyed. Refused while the component is not active and enabled.
    /// </summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Scene.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(RoutineHandle routine) => routine.Stop();

    public void StopAllRoutines() => Scene.SchedulerIfAny?.StopRoutinesOf(this);

    public override string ToString() => $"{GameObject?.Name ?? "?"} ({GetType().Name})";
}

[Flags]
internal enum TickMask { None = 0, Fixed = 1, Update = 2, Late = 4 }

internal static class TickMaskCache
{
    // Shared by every game in the process: a type's mask never changes once worked out.
    private static readonly Dictionary<Type, TickMask> Cache = new();

    public static TickMask Get(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = TickMask.None;
            if (Overrides(t, nameof(Component.FixedUpdate))) m |= TickMask.Fixed;
            if (Overrides(t, nameof(Component.Update))) m |= TickMask.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) m |= TickMask.Late;
            Cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
