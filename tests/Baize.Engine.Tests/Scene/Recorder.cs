/*
 * Supplies the components that the scene tests use to observe lifecycle callbacks. Recorder shows
 * the order of calls across several components that share one list, and its hooks let a test act
 * from inside a callback. Passive only counts, for tests where the number of calls is enough.
 */
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Scene;

/// <summary>A component that writes each lifecycle call as "label.Call" into a shared log.</summary>
public class Recorder : Component
{
    public List<string> Log = new();
    public string Label = "r";
    /// <summary>
    /// Each hook runs after its own line is logged, so whatever it sets off appears behind that
    /// line, as "b.Awake" does after "a.Update". An exception thrown by a hook goes on to the
    /// caller of the callback.
    /// </summary>
    public Action<Recorder>? OnAwake, OnStartCall, OnUpdateCall, OnLateCall, OnFixedCall, OnEnableCall, OnDisableCall, OnDestroyCall;

    /// <summary>
    /// Leaves the recorder with a list of its own, so its calls are not interleaved with those of
    /// others.
    /// </summary>
    public Recorder() { }
    public Recorder(List<string> log, string label) { Log = log; Label = label; }

    protected internal override void Awake() { Log.Add(Label + ".Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() { Log.Add(Label + ".OnEnable"); OnEnableCall?.Invoke(this); }
    protected internal override void Start() { Log.Add(Label + ".Start"); OnStartCall?.Invoke(this); }
    protected internal override void FixedUpdate() { Log.Add(Label + ".FixedUpdate"); OnFixedCall?.Invoke(this); }
    protected internal override void Update() { Log.Add(Label + ".Update"); OnUpdateCall?.Invoke(this); }
    protected internal override void LateUpdate() { Log.Add(Label + ".LateUpdate"); OnLateCall?.Invoke(this); }
    protected internal override void OnDisable() { Log.Add(Label + ".OnDisable"); OnDisableCall?.Invoke(this); }
    protected internal override void OnDestroy() { Log.Add(Label + ".OnDestroy"); OnDestroyCall?.Invoke(this); }
}

/// <summary>Records only the callbacks it overrides: no per-frame methods at all.</summary>
public class Passive : Component
{
    /// <summary>
    /// Counts rather than flags, so that a callback run twice shows up as 2.
    /// </summary>
    public int Awakes, Enables, Disables, Destroys;
    protected internal override void Awake() => Awakes++;
    protected internal override void OnEnable() => Enables++;
    protected internal override void OnDisable() => Disables++;
    protected internal override void OnDestroy() => Destroys++;
}
