using System.Numerics;
using Baize.Engine.Scene;
using Baize.Engine.Timing;

namespace Baize.Engine.Tweening;

/// <summary>
/// The tweens of one scene, updated once a frame at <see cref="FrameOrder.Tweens"/> (after the delayed
/// calls and routines) with the scaled frame time, or the unscaled one for tweens that ignore the time
/// scale. Reach it with <c>scene.Tweens()</c> or <c>component.Tweens()</c>.
///
/// Making tweens: <see cref="To{T}"/> and its typed overloads drive any value through a getter and a
/// setter, owned by a target whose death stops them; <see cref="Value(object?, float, float, float, Action{float})"/>
/// counts between two numbers; <see cref="Sequence"/> builds timelines. Shortcuts for transforms live in
/// <see cref="TransformTweens"/>; other parts of the game add their own the same way, for example:
/// <code>
/// public static Tweener&lt;float&gt; DOFade(this CanvasGroup g, float to, float seconds) =>
///     g.Tweens().To(g, () => g.Alpha, a => g.Alpha = a, to, seconds).SetProperty("alpha");
/// </code>
/// Work added while the tweens update (a tween made in a callback) waits for the next frame. An exception
/// thrown by a callback or a setter stops that tween and propagates to the caller of the scene's Tick;
/// the other tweens keep their state. Updating running tweens allocates nothing beyond what their setters do.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new();

    /// <summary>
    /// How long the interface's movements take (the anchored-position tweens: flights of coins, cups
    /// and badges, sliding panels), as a share of their own time: 1, or less for a player who wants
    /// less motion. Fades and 3D movements keep their time. Default 1.
    /// </summary>
    public float MotionScale { get => _motionScale; set => _motionScale = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 1f; }
    private float _motionScale = 1f;

    internal TweenSystem(SceneGraph scene)
    {
        Scene = scene;
        Clock = scene.Clock;
    }

    public SceneGraph Scene { get; }
    internal GameClock Clock { get; }
    public int Order => FrameOrder.Tweens;

    /// <summary>The ease of new tweeners. Default <see cref="Ease.OutQuad"/>; sequences start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens the system updates itself (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get { int n = 0; foreach (var t in _tweens) if (t.IsActive && !t.IsNested) n++; return n; }
    }

    // ---- making tweens ----

    /// <summary>Drives a value of any type with the given interpolation (and addition, for relative tweens).</summary>
    public Tweener<T> To<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, T>? add = null)
    {
        var t = new Tweener<T>(this, getter, setter, end, duration, lerp, add) { Target = target };
        _tweens.Add(t);
        return t;
    }

    public Tweener<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Float, Lerps.AddFloat);

    public Tweener<double> To(object? target, Func<double> getter, Action<double> setter, double end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Double, Lerps.AddDouble);

    public Tweener<int> To(object? target, Func<int> getter, Action<int> setter, int end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Int, Lerps.AddInt);

    public Tweener<long> To(object? target, Func<long> getter, Action<long> setter, long end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Long, Lerps.AddLong);

    public Tweener<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Vector2, Lerps.AddVector2);

    public Tweener<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Vector3, Lerps.AddVector3);

    public Tweener<Vector4> To(object? target, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Vector4, Lerps.AddVector4);

    public Tweener<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Color, Lerps.AddColor);

    /// <summary>Rotations take the shorter arc.</summary>
    public Tweener<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Rotation, Lerps.AddRotation);

    /// <summary>Counts from one number to another, handing each value to setter (a label, a fill).</summary>
    public Tweener<float> Value(object? target, float from, float to, float duration, Action<float> setter) =>
        To(target, () => from, setter, to, duration).From(from);

    public Tweener<double> Value(object? target, double from, double to, float duration, Action<double> setter) =>
        To(target, () => from, setter, to, duration).From(from);

    public Tweener<int> Value(object? target, int from, int to, float duration, Action<int> setter) =>
        To(target, () => from, setter, to, duration).From(from);

    public Tweener<long> Value(object? target, long from, long to, float duration, Action<long> setter) =>
        To(target, () => from, setter, to, duration).From(from);

    public Tweener<Vector2> Value(object? target, Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        To(target, () => from, setter, to, duration).From(from);

    public Tweener<Vector3> Value(object? target, Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        To(target, () => from, setter, to, duration).From(from);

    public Tweener<Color> Value(object? target, Color from, Color to, float duration, Action<Color> setter) =>
        To(target, () => from, setter, to, duration).From(from);

    /// <summary>An empty sequence owned by target (null: ownerless).</summary>
    public Sequence Sequence(object? target = null)
    {
        var s = new Sequence(this) { Target = target };
        _tweens.Add(s);
        return s;
    }

    // ---- finding and stopping ----

    /// <summary>Kills the tweens with this id (completing them first when asked); returns how many. Tweens inside sequences are not searched.</summary>
    public int Kill(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int n = 0, count = _tweens.Count; // tweens made by the callbacks of those killed are left alone
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && !t.IsNested && Equals(t.Id, id)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>Completes the tweens with this id (final state, OnComplete); returns how many.</summary>
    public int Complete(object id) => Kill(id, complete: true);

    /// <summary>Kills the tweens owned by target; returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0, count = _tweens.Count; // tweens made by the callbacks of those killed are left alone
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && !t.IsNested && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0, count = _tweens.Count; // tweens made by the callbacks of those killed are left alone
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && !t.IsNested) { t.Kill(complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object id)
    {
        foreach (var t in _tweens) if (t.IsActive && !t.IsNested && Equals(t.Id, id)) return true;
        return false;
    }

    /// <summary>A tween with a property has started: it takes over from started tweens of the same target and property.</summary>
    internal void ReplaceOthers(Tween starting)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t != starting && t.IsActive && t.IsStarted && !t.IsNested
                && ReferenceEquals(t.Target, starting.Target) && t.Property == starting.Property)
                t.Kill();
        }
    }

    // ---- the frame ----

    public void FrameStep(float dt)
    {
        int n = _tweens.Count;
        if (n == 0) return;
        long frame = Clock.FrameCount;
        double scaled = dt, unscaled = Clock.UnscaledDeltaTime;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.IsNested) continue;
                if (!t.TargetAlive()) { t.KillSilently(); continue; }
                if (t.IsPaused) continue;
                try { t.Advance(t.CreatedFrame == frame ? 0 : t.IgnoreTimeScale ? unscaled : scaled); }
                catch
                {
                    t.KillSilently(); // a tween whose setter or callback failed stops rather than failing every frame
                    throw;
                }
            }
        }
        finally
        {
            int w = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && !t.IsNested) _tweens[w++] = t;
            }
            _tweens.RemoveRange(w, _tweens.Count - w);
        }
    }
}

/// <summary>Where to find a scene's tweens.</summary>
public static class SceneTweens
{
    private static readonly Func<SceneGraph, TweenSystem> Create = static s => new TweenSystem(s);

    /// <summary>The scene's tween system, made and registered on first use.</summary>
    public static TweenSystem Tweens(this SceneGraph scene) => scene.GetOrAddService(Create);

    public static TweenSystem Tweens(this Component component) => component.Scene.Tweens();

    public static TweenSystem Tweens(this GameObject obj) => obj.Scene.Tweens();

    /// <summary>Kills the tweens owned by this component; returns how many.</summary>
    public static int DOKill(this Component component, bool complete = false) => component.Scene.Tweens().KillTarget(component, complete);
}
