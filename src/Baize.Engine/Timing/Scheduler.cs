using System.Collections;
using Baize.Engine.Scene;

namespace Baize.Engine.Timing;

/// <summary>
/// Delayed calls and routines of one scene, counted in game time (scaled; paused at time scale 0).
/// Reached through <see cref="SceneGraph.Scheduler"/> or the entry points on <see cref="Component"/>.
///
/// Delayed calls (<see cref="Invoke"/>): fire on the first pass at which their time has come. A call
/// scheduled outside a fixed step counts frame time and fires in the frame's timer phase
/// (<see cref="FrameOrder.Timers"/>). A call scheduled inside a fixed step (a FixedUpdate, the physics
/// step, a contact callback) counts fixed-step time and fires inside a later fixed step, right after the
/// components' FixedUpdate and before the physics step, so that what physics does with it does not
/// depend on the frame rate. Calls due in the same pass fire in order of due time, then of scheduling.
/// An owned call keeps running while its owner is disabled or inactive and is dropped once the owner is
/// destroyed (destruction queued counts).
///
/// Routines (<see cref="StartRoutine"/>): C# iterators that yield what <see cref="Wait"/> describes.
/// Starting one runs it at once up to its first yield; after that it resumes in the timer phase, never
/// in the frame in which it yielded. An owned routine stops (its iterators are disposed, so their
/// finally blocks run) when its owner is disabled, deactivated or destroyed; it is not resumed when the
/// owner comes back. A finished nested routine hands control back to its parent at once.
///
/// Work queued while a pass runs (a call scheduled by a call, a routine resumed by a routine) waits for
/// the next pass. An exception thrown by a call or a routine ends that call or routine, leaves the
/// others as they were, and propagates to the caller of the scene's Tick. Idle waiting allocates nothing.
/// </summary>
public sealed class Scheduler : IFrameSystem
{
    private const double Epsilon = 1e-5;

    private readonly GameClock _clock;
    private readonly List<TimerEntry> _frameTimers = new();
    private readonly List<TimerEntry> _fixedTimers = new();
    private readonly List<TimerEntry> _due = new();
    private readonly Stack<TimerEntry> _timerPool = new();
    private readonly List<RoutineEntry> _routines = new();
    private readonly Stack<RoutineEntry> _routinePool = new();
    private long _sequence;

    internal Scheduler(SceneGraph scene) { _clock = scene.Clock; }

    public int Order => FrameOrder.Timers;

    /// <summary>Delayed calls not yet fired or cancelled.</summary>
    public int PendingCalls => CountPending(_frameTimers) + CountPending(_fixedTimers);

    /// <summary>Routines that have not ended.</summary>
    public int RunningRoutines
    {
        get { int n = 0; foreach (var r in _routines) if (!r.Done) n++; return n; }
    }

    // ---- delayed calls ----

    /// <summary>Calls action once after the given game seconds (see the class comment for when and what stops it).</summary>
    public TimerHandle Invoke(Component? owner, Action action, float seconds) => Schedule(owner, action, seconds, 0f);

    /// <summary>Calls action after delay seconds, then every interval seconds (at most once per pass).</summary>
    public TimerHandle InvokeRepeating(Component? owner, Action action, float delay, float interval)
    {
        if (!float.IsFinite(interval) || interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeat interval must be a finite number of seconds > 0.");
        return Schedule(owner, action, delay, interval);
    }

    private TimerHandle Schedule(Component? owner, Action action, float seconds, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds >= 0.");
        if (owner != null && !owner.IsAlive) return default; // it could never run
        var e = _timerPool.Count > 0 ? _timerPool.Pop() : new TimerEntry();
        e.Action = action;
        e.Owner = owner;
        e.Interval = interval;
        e.Fixed = _clock.InFixedStep;
        e.Due = (e.Fixed ? _clock.FixedTime : _clock.Time) + seconds;
        e.Seq = ++_sequence;
        e.Done = false;
        (e.Fixed ? _fixedTimers : _frameTimers).Add(e);
        return new TimerHandle(e, e.Generation);
    }

    public void CancelInvokesOf(Component owner)
    {
        CancelWhere(_frameTimers, owner, null);
        CancelWhere(_fixedTimers, owner, null);
    }

    /// <summary>Cancels the owner's pending calls whose delegate equals action (same target and method).</summary>
    public void CancelInvokesOf(Component owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CancelWhere(_frameTimers, owner, action);
        CancelWhere(_fixedTimers, owner, action);
    }

    public bool IsInvoking(Component owner, Action action)
    {
        foreach (var e in _frameTimers) if (!e.Done && e.Owner == owner && e.Action == action) return true;
        foreach (var e in _fixedTimers) if (!e.Done && e.Owner == owner && e.Action == action) return true;
        return false;
    }

    private static void CancelWhere(List<TimerEntry> list, Component owner, Action? action)
    {
        foreach (var e in list)
            if (!e.Done && e.Owner == owner && (action == null || e.Action == action)) e.Done = true;
    }

    private static int CountPending(List<TimerEntry> list)
    {
        int n = 0;
        foreach (var e in list) if (!e.Done) n++;
        return n;
    }

    // ---- routines ----

    /// <summary>Starts a routine owned by owner (or by the scene when null); see the class comment.</summary>
    public RoutineHandle StartRoutine(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner != null && !(owner.IsAlive && owner.IsActiveAndEnabled))
            throw new InvalidOperationException($"Cannot start a routine on {owner}: it is not active and enabled (or it is destroyed).");
        var e = _routinePool.Count > 0 ? _routinePool.Pop() : new RoutineEntry();
        e.Top = routine;
        e.Owner = owner;
        e.Done = false;
        e.Running = false;
        _routines.Add(e);
        var handle = new RoutineHandle(this, e, e.Generation);
        Advance(e);
        return handle;
    }

    /// <summary>Stops every routine of owner now.</summary>
    public void StopRoutinesOf(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.Done && r.Owner == owner) Stop(r);
        }
    }

    /// <summary>Drops every delayed call and routine of a destroyed owner.</summary>
    internal void CancelAllOf(Component owner)
    {
        if (_frameTimers.Count + _fixedTimers.Count > 0) CancelInvokesOf(owner);
        if (_routines.Count > 0) StopRoutinesOf(owner);
    }

    internal void Stop(RoutineEntry r)
    {
        if (r.Done) return;
        r.Done = true;
        if (!r.Running) DisposeIterators(r);
    }

    private static void DisposeIterators(RoutineEntry r)
    {
        (r.Top as IDisposable)?.Dispose();
        r.Top = null;
        if (r.Stack != null)
        {
            for (int i = r.Stack.Count - 1; i >= 0; i--) (r.Stack[i] as IDisposable)?.Dispose();
            r.Stack.Clear();
        }
    }

    // Runs the routine until it yields something to wait for, or ends.
    private void Advance(RoutineEntry r)
    {
        while (true)
        {
            var it = r.Top!;
            bool moved;
            r.Running = true;
            try { moved = it.MoveNext(); }
            catch
            {
                r.Running = false;
                Stop(r);
                throw;
            }
            r.Running = false;
            if (r.Done) { DisposeIterators(r); return; } // stopped from inside its own step
            if (!moved)
            {
                (it as IDisposable)?.Dispose();
                if (r.Stack is { Count: > 0 })
                {
                    r.Top = r.Stack[^1];
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    continue;
                }
                r.Top = null;
                r.Done = true;
                return;
            }
            r.YieldFrame = _clock.FrameCount;
            switch (it.Current)
            {
                case null:
                case WaitFrame:
                    r.Kind = WaitKind.Frame;
                    return;
                case WaitSeconds s:
                    r.Kind = WaitKind.Seconds;
                    r.Due = _clock.Time + s.Seconds;
                    return;
                case WaitUntil u:
                    r.Kind = WaitKind.Until;
                    r.Condition = u.Condition;
                    return;
                case WaitWhile w:
                    r.Kind = WaitKind.While;
                    r.Condition = w.Condition;
                    return;
                case RoutineHandle h:
                    r.Kind = WaitKind.Routine;
                    r.Awaited = h;
                    return;
                case IWait w:
                    r.Kind = WaitKind.Waitable;
                    r.Waitable = w;
                    return;
                case IEnumerator nested:
                    (r.Stack ??= new List<IEnumerator>()).Add(it);
                    r.Top = nested;
                    continue;
                default:
                    var what = it.Current.GetType().Name;
                    Stop(r);
                    throw new InvalidOperationException($"A routine of {(object?)r.Owner ?? "the scene"} yielded a {what}, which it cannot wait on (yield null, Wait.Frame, Wait.Seconds, Wait.Until, Wait.While, a routine or a tween).");
            }
        }
    }

    private bool IsReady(RoutineEntry r) => r.Kind switch
    {
        WaitKind.Frame => true,
        WaitKind.Seconds => _clock.Time + Epsilon >= r.Due,
        WaitKind.Until => r.Condition!(),
        WaitKind.While => !r.Condition!(),
        WaitKind.Routine => !r.Awaited.IsRunning,
        WaitKind.Waitable => !r.Waitable!.KeepWaiting,
        _ => true,
    };

    // ---- the passes ----

    /// <summary>The frame pass: frame-time delayed calls, then routines.</summary>
    public void FrameStep(float dt)
    {
        RunTimers(_frameTimers, _clock.Time);
        RunRoutines();
    }

    internal void RunFixedStep()
    {
        if (_fixedTimers.Count > 0) RunTimers(_fixedTimers, _clock.FixedTime);
    }

    private void RunTimers(List<TimerEntry> list, double now)
    {
        int n = list.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = list[i];
                if (!e.Done && now + Epsilon >= e.Due) _due.Add(e);
            }
            if (_due.Count > 1) _due.Sort(DueOrder); // a cached Comparison: sorting with an IComparer allocates
            for (int i = 0; i < _due.Count; i++)
            {
                var e = _due[i];
                if (e.Done) continue; // cancelled by an earlier call
                if (e.Owner != null && !e.Owner.IsAlive) { e.Done = true; continue; }
                var action = e.Action!;
                if (e.Interval > 0f) e.Due += e.Interval;
                else e.Done = true;
                action();
            }
        }
        finally
        {
            _due.Clear();
            Compact(list);
        }
    }

    private void RunRoutines()
    {
        int n = _routines.Count;
        if (n == 0) return;
        long frame = _clock.FrameCount;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = _routines[i];
                if (r.Done || r.YieldFrame >= frame) continue;
                if (r.Owner != null && !(r.Owner.IsAlive && r.Owner.IsActiveAndEnabled)) { Stop(r); continue; }
                bool ready;
                try { ready = IsReady(r); }
                catch { Stop(r); throw; }
                if (ready) Advance(r);
            }
        }
        finally
        {
            int w = 0;
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.Done && !r.Running) Release(r);
                else _routines[w++] = r;
            }
            _routines.RemoveRange(w, _routines.Count - w);
        }
    }

    private void Compact(List<TimerEntry> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Done)
            {
                e.Generation++;
                e.Action = null;
                e.Owner = null;
                _timerPool.Push(e);
            }
            else list[w++] = e;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void Release(RoutineEntry r)
    {
        r.Generation++;
        r.Top = null;
        r.Owner = null;
        r.Condition = null;
        r.Waitable = null;
        r.Awaited = default;
        r.Stack?.Clear();
        _routinePool.Push(r);
    }

    internal sealed class TimerEntry
    {
        public Action? Action;
        public Component? Owner;
        public double Due;
        public float Interval;
        public bool Fixed;
        public bool Done;
        public long Seq;
        public int Generation;
    }

    internal enum WaitKind { Frame, Seconds, Until, While, Routine, Waitable }

    internal sealed class RoutineEntry
    {
        public IEnumerator? Top;
        public List<IEnumerator>? Stack;
        public Component? Owner;
        public WaitKind Kind;
        public double Due;
        public Func<bool>? Condition;
        public IWait? Waitable;
        public RoutineHandle Awaited;
        public long YieldFrame;
        public bool Done;
        public bool Running;
        public int Generation;
    }

    private static readonly Comparison<TimerEntry> DueOrder = static (a, b) =>
    {
        int c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    };
}

/// <summary>A pending delayed call; default is a handle to nothing. Safe to keep after the call has run.</summary>
public readonly struct TimerHandle
{
    private readonly Scheduler.TimerEntry? _entry;
    private readonly int _generation;

    internal TimerHandle(Scheduler.TimerEntry entry, int generation) { _entry = entry; _generation = generation; }

    /// <summary>True until the call has fired (for a repeating call: until cancelled) or was cancelled.</summary>
    public bool IsPending => _entry != null && _entry.Generation == _generation && !_entry.Done;

    /// <summary>Cancels the call if it is still pending; otherwise does nothing.</summary>
    public void Cancel()
    {
        if (IsPending) _entry!.Done = true;
    }
}

/// <summary>A started routine; default is a handle to nothing. Safe to keep after the routine has ended.</summary>
public readonly struct RoutineHandle
{
    private readonly Scheduler? _scheduler;
    private readonly Scheduler.RoutineEntry? _entry;
    private readonly int _generation;

    internal RoutineHandle(Scheduler scheduler, Scheduler.RoutineEntry entry, int generation)
    {
        _scheduler = scheduler; _entry = entry; _generation = generation;
    }

    public bool IsRunning => _entry != null && _entry.Generation == _generation && !_entry.Done;

    /// <summary>Stops the routine (disposing its iterators) if it is still running; otherwise does nothing.</summary>
    public void Stop()
    {
        if (IsRunning) _scheduler!.Stop(_entry!);
    }
}
