using Baize.Engine.Scene;
using Baize.Engine.Timing;

namespace Baize.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forward and back in turn.</summary>
    Yoyo,
}

/// <summary>Anything other than a component or an object that owns tweens and can die.</summary>
public interface ITweenTarget
{
    bool IsTweenTargetAlive { get; }
}

/// <summary>
/// A value that changes over game time: a <see cref="Tweener{T}"/> (one property) or a
/// <see cref="Sequence"/> (a timeline of tweens and calls). Created through a <see cref="TweenSystem"/>
/// and configured with the fluent settings of <see cref="TweenSettings"/>.
///
/// Timeline: a tween waits <see cref="Delay"/> seconds (once, before the first loop), then starts (a
/// tweener reads its start value now), then plays <see cref="Loops"/> loops of <see cref="Duration"/>
/// seconds (-1: forever). The first update of a tween made during a frame happens in that frame's tween
/// phase and advances it by zero, so a 1 s tween made at time t ends on the first frame at or after t + 1.
///
/// It stops when it completes, when it is killed, or (silently, with no callbacks) when its
/// <see cref="Target"/> dies: a component or object destroyed (destruction queued counts), or an
/// <see cref="ITweenTarget"/> that says so. Callbacks: OnStart when it starts, OnUpdate after each
/// update, OnStepComplete at the end of each loop, OnComplete at the end, OnKill whenever it ends.
/// A routine that yields a tween waits until it ends.
/// </summary>
public abstract class Tween : IWait
{
    private const double Epsilon = 1e-6;

    private double _position;       // seconds since creation, delay included
    private long _completedLoops;
    private int _loops = 1;
    private float _delay;
    private bool _killed;
    private object? _target;
    private TargetKind _targetKind;

    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;
    internal long CreatedFrame;
    internal Sequence? Parent;

    protected Tween(TweenSystem system)
    {
        System = system;
        CreatedFrame = system.Clock.FrameCount;
    }

    public TweenSystem System { get; }

    /// <summary>An identifier for <see cref="TweenSystem.Kill"/> and friends (compared with Equals).</summary>
    public object? Id { get; internal set; }

    /// <summary>
    /// The owner whose death stops the tween: a <see cref="Component"/>, a <see cref="GameObject"/>, a
    /// <see cref="Transform"/> (its object) or an <see cref="ITweenTarget"/>; any other object never dies.
    /// </summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            _targetKind = value switch
            {
                null => TargetKind.None,
                Component => TargetKind.Component,
                GameObject => TargetKind.GameObject,
                Transform => TargetKind.Transform,
                ITweenTarget => TargetKind.Custom,
                _ => TargetKind.None,
            };
        }
    }

    /// <summary>The property of the target it drives ("position", "alpha" ...); a new tween of the same target and property replaces a running one when it starts. Null: never replaced.</summary>
    public string? Property { get; internal set; }

    public float Duration { get; private protected set; }

    public float Delay
    {
        get => _delay;
        internal set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A delay must be a finite number of seconds >= 0.");
            _delay = value;
        }
    }

    /// <summary>Number of loops, -1 for forever. Default 1.</summary>
    public int Loops
    {
        get => _loops;
        internal set
        {
            if (value == 0 || value < -1) throw new ArgumentOutOfRangeException(nameof(value), value, "Loops must be -1 (forever) or at least 1.");
            _loops = value;
        }
    }

    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }

    /// <summary>Counts unscaled (real) frame time: it keeps running while the game is paused or slowed.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !_killed && !IsComplete;

    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>True inside a sequence (the sequence drives it).</summary>
    public bool IsNested => Parent != null;

    public long CompletedLoops => _completedLoops;

    /// <summary>Seconds since it was made, delay included.</summary>
    public double Elapsed => _position;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public double TotalDuration => _loops < 0 ? double.PositiveInfinity : _delay + (double)Duration * _loops;

    bool IWait.KeepWaiting => IsActive;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Jumps to the final state (for endless loops: the end of the current loop), runs OnComplete, and ends.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (_loops < 0)
        {
            if (!IsStarted) GoTo(_delay);
            if (!IsActive) return;
            Render(_completedLoops, Duration);
            if (!IsActive) return;
            Finish();
        }
        else GoTo(TotalDuration);
    }

    /// <summary>Ends the tween where it is, or (complete) at its final state as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        _killed = true;
        KillCallback?.Invoke();
    }

    internal bool TargetAlive() => _targetKind switch
    {
        TargetKind.Component => ((Component)_target!).IsAlive,
        TargetKind.GameObject => !((GameObject)_target!).IsDestroyed,
        TargetKind.Transform => !((Transform)_target!).GameObject.IsDestroyed,
        TargetKind.Custom => ((ITweenTarget)_target!).IsTweenTargetAlive,
        _ => true,
    };

    /// <summary>Stops with no callback at all (its target is gone: touching it could fail).</summary>
    internal void KillSilently() => _killed = true;

    internal void Advance(double dt)
    {
        if (IsPaused || !IsActive) return;
        GoTo(_position + dt);
    }

    /// <summary>Puts the tween at position seconds (delay included), running the callbacks it passes.</summary>
    internal void GoTo(double position)
    {
        if (!IsActive) return;
        if (position < 0) position = 0;
        _position = position;
        if (!IsStarted)
        {
            if (position + Epsilon < _delay) return;
            IsStarted = true;
            OnBegin();
            if (Parent == null && Property != null && _target != null) System.ReplaceOthers(this);
            StartCallback?.Invoke();
            if (!IsActive) return;
        }
        double e = Math.Max(0, position - _delay);
        double d = Duration;

        if (d <= 0)
        {
            // A zero-length loop ends as soon as it starts: endless loops end one loop per update.
            Render(_completedLoops, 0);
            if (!IsActive) return;
            if (_loops > 0) { _completedLoops = _loops - 1; Finish(); return; }
            _completedLoops++;
            StepCompleteCallback?.Invoke();
            if (IsActive) OnLoopRestart();
            return;
        }

        long cycle;
        double t;
        bool finished = false;
        if (_loops > 0 && e + Epsilon >= d * _loops)
        {
            cycle = _loops - 1;
            t = d;
            finished = true;
        }
        else
        {
            cycle = (long)Math.Floor(e / d);
            t = e - cycle * d;
        }

        if (cycle < _completedLoops)
        {
            _completedLoops = cycle; // moved back by a sequence playing backwards
            OnMovedBack();
        }
        while (_completedLoops < cycle)
        {
            Render(_completedLoops, d);
            if (!IsActive) return;
            _completedLoops++;
            StepCompleteCallback?.Invoke();
            if (!IsActive) return;
            if (LoopType == LoopType.Restart) OnLoopRestart();
        }

        Render(cycle, t);
        if (!IsActive) return;
        if (finished) Finish();
    }

    private void Render(long cycle, double t)
    {
        double d = Duration;
        bool backwards = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        Apply(backwards ? d - t : t);
        if (IsActive) UpdateCallback?.Invoke();
    }

    private void Finish()
    {
        _completedLoops = _loops > 0 ? _loops : _completedLoops + 1;
        IsComplete = true;
        StepCompleteCallback?.Invoke();
        CompleteCallback?.Invoke();
        KillCallback?.Invoke();
    }

    /// <summary>Reopens a finished nested tween so that its sequence can play it again or backwards.</summary>
    internal void Reopen()
    {
        if (!IsComplete || Parent == null) return;
        IsComplete = false;
        _completedLoops = Math.Max(0, _loops - 1);
    }

    /// <summary>Reads start values (tweeners) when the tween starts.</summary>
    private protected abstract void OnBegin();

    /// <summary>Shows the state at time seconds into one loop (0..Duration, before the ease).</summary>
    private protected abstract void Apply(double time);

    /// <summary>A restart loop is about to begin (sequences rewind their content).</summary>
    private protected virtual void OnLoopRestart() { }

    private protected virtual void OnMovedBack() { }

    private enum TargetKind { None, Component, GameObject, Transform, Custom }
}
