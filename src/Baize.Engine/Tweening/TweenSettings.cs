namespace Baize.Engine.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary>Seconds to wait before it starts (once, not before every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        CheckNotPlaced(tween);
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Loops: -1 for forever, otherwise at least 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        CheckNotPlaced(tween);
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    // A sequence measured the tween when it took it: its length cannot change afterwards.
    private static void CheckNotPlaced(Tween tween)
    {
        if (tween.IsNested) throw new InvalidOperationException("Set a tween's delay and loops before putting it in a sequence.");
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween { tween.Id = id; return tween; }

    /// <summary>The owner whose death stops the tween (see <see cref="Tween.Target"/>).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.Target = target; return tween; }

    /// <summary>The property it drives; a later tween of the same target and property replaces it. Null: never replaced.</summary>
    public static T SetProperty<T>(this T tween, string? property) where T : Tween { tween.Property = property; return tween; }

    /// <summary>Counts real frame time instead of game time (keeps going while the game is paused).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween { tween.IgnoreTimeScale = ignore; return tween; }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween { tween.StartCallback += callback; return tween; }
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween { tween.UpdateCallback += callback; return tween; }
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween { tween.StepCompleteCallback += callback; return tween; }
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween { tween.CompleteCallback += callback; return tween; }

    /// <summary>Runs whenever the tween ends by completing or being killed (not when its target died).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween { tween.KillCallback += callback; return tween; }
}
