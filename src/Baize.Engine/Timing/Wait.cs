namespace Baize.Engine.Timing;

/// <summary>
/// Something a routine can wait on: it resumes on the first frame at which <see cref="KeepWaiting"/> is
/// false (checked from the frame after the yield on). Tweens are waitable: they keep a routine waiting
/// until they complete or are killed.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>
/// What a routine yields. Every instruction is an immutable description, so one instance can be kept
/// and yielded again (the scheduler keeps the countdown, not the instruction).
/// <list type="bullet">
/// <item><c>yield return null</c> or <see cref="Frame"/>: resume next frame.</item>
/// <item><see cref="Seconds"/>: resume on the first frame at which that much game time has passed (never the same frame).</item>
/// <item><see cref="Until"/> / <see cref="While"/>: resume on the first later frame at which the condition holds / fails.</item>
/// <item>another <see cref="System.Collections.IEnumerator"/>: run it as a nested routine, resume when it ends.</item>
/// <item>a <see cref="RoutineHandle"/>: resume when that routine has ended.</item>
/// <item>an <see cref="IWait"/> (a tween, for example): resume once it stops keeping the routine waiting.</item>
/// </list>
/// </summary>
public static class Wait
{
    public static readonly WaitFrame Frame = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

public sealed class WaitFrame
{
    internal WaitFrame() { }
}

/// <summary>Waits the given game seconds (scaled time).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be a finite number of seconds >= 0.");
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Waits until the condition holds (first checked on the next frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>Waits while the condition holds (first checked on the next frame).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}
