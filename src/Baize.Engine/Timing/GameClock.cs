namespace Baize.Engine.Timing;

/// <summary>
/// Game time of one scene. The host advances it once a frame with the real frame time (the headless
/// host with exactly 1/60 s); physics and fixed handlers run in steps of <see cref="FixedDeltaTime"/>
/// (0.02 s) as many times as the scaled time owes, at most <see cref="MaxFixedStepsPerFrame"/> per frame.
/// When a frame owes more steps than that, the game slows down for that frame instead of physics
/// skipping time: the frame's game time is cut to what the steps covered, so <see cref="Time"/> and
/// <see cref="FixedTime"/> never drift apart. Every timer of the game counts this time, never the wall
/// clock. Units: seconds. One thread: the one that ticks the scene.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private float _timeScale = 1f;
    private float _maxFrameDelta = 0.25f;

    /// <summary>Length of a fixed step; fixed for the life of the clock. Default 0.02 s.</summary>
    public float FixedDeltaTime { get; }

    public GameClock(float fixedDeltaTime = DefaultFixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f) || fixedDeltaTime > 1f) throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime), fixedDeltaTime, "The fixed step must be in (0, 1] seconds.");
        FixedDeltaTime = fixedDeltaTime;
    }

    /// <summary>Scaled game time since the scene started.</summary>
    public double Time { get; private set; }
    /// <summary>Game time at the start of the current (or last) fixed step.</summary>
    public double FixedTime { get; private set; }
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled frame time; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplier of game time (0 pauses the game, physics included). Default 1.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value >= 0.");
            _timeScale = value;
        }
    }

    private int _maxFixedSteps = 8;

    /// <summary>Catch-up cap: at most this many fixed steps in one frame; the rest of the debt is dropped. Default 8, at least 1.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => _maxFixedSteps;
        set { if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "At least one fixed step per frame."); _maxFixedSteps = value; }
    }

    /// <summary>Longest frame time taken into account (a stall longer than this is clipped). Default 0.25 s.</summary>
    public float MaxFrameDelta
    {
        get => _maxFrameDelta;
        set { if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value)); _maxFrameDelta = value; }
    }

    private double _fixedAccumulator;

    /// <summary>Starts a frame of the given real duration; returns the number of fixed steps it owes.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "Frame time must be >= 0.");
        realDelta = MathF.Min(realDelta, _maxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        double scaled = realDelta * (double)_timeScale;
        _fixedAccumulator += scaled;
        int steps = 0;
        // A tiny epsilon so that 50 steps per second at 1/60 s frames does not drift from float error.
        while (_fixedAccumulator + 1e-9 >= FixedDeltaTime && steps < _maxFixedSteps)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (_fixedAccumulator + 1e-9 >= FixedDeltaTime)
        {
            // Too far behind: drop the whole steps still owed, from game time too.
            double leftover = _fixedAccumulator % FixedDeltaTime;
            scaled -= _fixedAccumulator - leftover;
            _fixedAccumulator = leftover;
        }
        FrameDeltaTime = (float)scaled;
        Time += scaled;
        return steps;
    }

    internal void BeginFixedStep() { InFixedStep = true; FixedStepCount++; }

    internal void EndFixedStep() { FixedTime += FixedDeltaTime; InFixedStep = false; }
}
