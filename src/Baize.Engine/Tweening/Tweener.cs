namespace Baize.Engine.Tweening;

/// <summary>Interpolates from a to b at eased progress t (t may leave 0..1 with back and elastic eases).</summary>
public delegate T TweenLerp<T>(T from, T to, float t);

/// <summary>
/// Drives one value from its start (read through the getter when the tween starts, or set with
/// <see cref="From"/>) to an end value, writing it through the setter on every update. The last write
/// is exactly the end value (or the start value, for a yoyo with an even number of loops).
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenLerp<T> _lerp;
    private readonly Func<T, T, T>? _add;
    private readonly T _endSetting;
    private T _start = default!;
    private T _end = default!;
    private T _from = default!;
    private bool _hasFrom;
    private bool _relative;

    internal Tweener(TweenSystem system, Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, T>? add)
        : base(system)
    {
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be a finite number of seconds >= 0.");
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        _add = add;
        _endSetting = end;
        Duration = duration;
        Ease = system.DefaultEase;
    }

    /// <summary>The value it started from (valid once started).</summary>
    public T StartValue => _start;

    /// <summary>The value it goes to (for a relative tween: valid once started).</summary>
    public T EndValue => IsStarted ? _end : _endSetting;

    /// <summary>Starts from this value instead of the value at the start.</summary>
    public Tweener<T> From(T start)
    {
        if (IsStarted) throw new InvalidOperationException("A tween's start value cannot change once it has started.");
        _from = start;
        _hasFrom = true;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (relative && _add == null) throw new InvalidOperationException($"A tween of {typeof(T).Name} made with a custom interpolation cannot be relative.");
        if (IsStarted) throw new InvalidOperationException("A tween cannot become relative once it has started.");
        _relative = relative;
        return this;
    }

    private protected override void OnBegin()
    {
        _start = _hasFrom ? _from : _getter();
        _end = _relative ? _add!(_start, _endSetting) : _endSetting;
    }

    private protected override void Apply(double time)
    {
        double d = Duration;
        float p = d > 0 ? (float)(time / d) : 1f;
        float eased = Easing.Evaluate(Ease, p);
        if (eased == 1f) _setter(_end);
        else if (eased == 0f) _setter(_start);
        else _setter(_lerp(_start, _end, eased));
    }
}
