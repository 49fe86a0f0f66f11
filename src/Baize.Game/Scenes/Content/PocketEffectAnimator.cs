using System.Numerics;
using Baize.Engine;
using Baize.Engine.Scene;

namespace Baize.Game.Scenes.Content;

/// <summary>How a pocket object moves while it waits at its pocket.</summary>
public enum PocketIdle
{
    /// <summary>A slow bob and a gentle sway.</summary>
    Float,
    /// <summary>A bob and a livelier sway (the coin).</summary>
    Spin,
    /// <summary>Still (the cloth, which lies over its pocket).</summary>
    Still,
}

/// <summary>
/// The animation player of a pocket object. It moves only its <see cref="model"/> (the object itself,
/// which the pocket events tween, is left alone), with these parameters:
/// - bool "3D": the shot is running; the object stops its sway and stands still facing the table.
/// - trigger "get": the pick-up pop (a ball dropped into its pocket).
/// - trigger "once": plays the current "effect" once (1: a hop; 2 to 6 on the hammer: that many blows;
///   on the gun: the recoil and the flash).
/// - int "effect": which play "once" plays.
/// - trigger "hit": a ball touched the object (a short shake).
/// Other names are kept and do nothing. Every move is a few lines of arithmetic a frame.
/// </summary>
public sealed class PocketEffectAnimator : Component, Baize.Game.Core.IAnimationPlayer
{
    public const string Flag3D = "3D", GetTrigger = "get", OnceTrigger = "once", EffectInt = "effect", HitTrigger = "hit";

    /// <summary>The moving part; the object itself when none is set.</summary>
    public Transform? model;
    public PocketIdle idle = PocketIdle.Float;
    /// <summary>
    /// How far (degrees) the model leans back toward the player while the player aims from above, and
    /// while the shot is watched from the side ("3D"): its face reads from either view.
    /// </summary>
    public float aimLean, shotLean;
    /// <summary>On the hammer: the head swings about this part's z axis for each blow.</summary>
    public Transform? swing;
    /// <summary>On the hammer: where the struck ball sits; squashed by each blow.</summary>
    public Transform? ballHit;
    /// <summary>On the gun: the flash shown for a moment at each shot.</summary>
    public GameObject? flash;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Vector3 _restPos, _restScale = Vector3.One;
    private Quaternion _restRot = Quaternion.Identity, _swingRest = Quaternion.Identity;
    private bool _captured;
    private float _time, _pop = -1f, _once = -1f, _hit = -1f, _lean = float.NaN;
    private int _onceKind;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>Whether a one-off play ("get", "once" or "hit") is running.</summary>
    public bool IsPlaying => _pop >= 0f || _once >= 0f || _hit >= 0f;

    /// <summary>Seconds the blows of the hammer take for an "effect" of n.</summary>
    public static float BlowsSeconds(int n) => 0.35f * Math.Clamp(n, 1, 6);

    public void SetTrigger(string name)
    {
        Capture();
        switch (name)
        {
            case GetTrigger: _pop = 0f; break;
            case OnceTrigger: _once = 0f; _onceKind = GetInteger(EffectInt); break;
            case HitTrigger: _hit = 0f; break;
        }
    }

    protected override void Start() => Capture();

    private void Capture()
    {
        if (_captured) return;
        var t = model ?? Transform;
        _restPos = t.LocalPosition; _restRot = t.LocalRotation; _restScale = t.LocalScale;
        if (swing != null) _swingRest = swing.LocalRotation;
        _captured = true;
    }

    protected override void Update()
    {
        Capture();
        float dt = Scene.Clock.FrameDeltaTime;
        _time += dt;
        var t = model ?? Transform;
        bool shot = GetBool(Flag3D);
        var pos = _restPos;
        var rot = _restRot;
        float scale = 1f;

        switch (idle)
        {
            case PocketIdle.Float:
                pos.Y += MathF.Sin(_time * 2.2f) * 0.07f;
                if (!shot) rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(_time * 1.1f) * 0.35f) * rot;
                break;
            case PocketIdle.Spin:
                pos.Y += MathF.Sin(_time * 2.2f) * 0.07f;
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(_time * 1.8f) * (shot ? 0.3f : 0.6f)) * rot;
                break;
        }
        // The lean eases over a third of a second when the view changes.
        float leanTarget = shot ? shotLean : aimLean;
        _lean = float.IsNaN(_lean) ? leanTarget : Mathf.MoveTowards(_lean, leanTarget, dt * 120f);
        if (_lean != 0f) rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _lean * Mathf.Deg2Rad) * rot;

        if (_pop >= 0f)
        {
            // A quick grow and settle.
            float p = _pop / 0.45f;
            scale *= 1f + 0.35f * MathF.Sin(MathF.Min(p, 1f) * MathF.PI) * (1f - 0.5f * p);
            _pop += dt;
            if (_pop > 0.45f) _pop = -1f;
        }
        if (_hit >= 0f)
        {
            float p = _hit / 0.4f;
            float a = 0.12f * MathF.Sin(p * MathF.PI * 4f) * (1f - p);
            rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a) * rot;
            scale *= 1f + 0.05f * (1f - p);
            _hit += dt;
            if (_hit > 0.4f) _hit = -1f;
        }
        if (_once >= 0f) PlayOnce(dt, ref pos, ref rot, ref scale);

        t.LocalPosition = pos;
        t.LocalRotation = rot;
        t.LocalScale = _restScale * scale;
    }

    private void PlayOnce(float dt, ref Vector3 pos, ref Quaternion rot, ref float scale)
    {
        if (swing != null && _onceKind >= 2)
        {
            // The hammer: n blows, each a lift back and a fast fall onto the ball.
            int n = Math.Clamp(_onceKind, 2, 6);
            float each = BlowsSeconds(n) / n;
            int blow = Math.Min((int)(_once / each), n - 1);
            float p = (_once - blow * each) / each;
            // Back a little beyond the rest pose, then down until the head lies flat on the ball.
            float offset = p < 0.6f ? -0.4f * (p / 0.6f) : -0.4f + 1.1f * ((p - 0.6f) / 0.4f);
            swing.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, offset) * _swingRest;
            if (ballHit != null)
            {
                float squash = p > 0.88f ? 0.72f : 1f;
                ballHit.LocalScale = new Vector3(1f / MathF.Sqrt(squash), squash, 1f / MathF.Sqrt(squash));
            }
            _once += dt;
            if (_once > BlowsSeconds(n))
            {
                swing.LocalRotation = _swingRest;
                if (ballHit != null) ballHit.LocalScale = Vector3.One;
                _once = -1f;
            }
            return;
        }
        if (flash != null)
        {
            // The gun: a kick back and up, and the flash for a tenth of a second.
            float p = _once / 0.5f;
            float kick = MathF.Exp(-p * 6f) * MathF.Min(1f, p * 20f);
            // Along the barrel (the part's own +z), whatever way it is turned.
            pos += Vector3.Transform(new Vector3(0, 0.1f, -0.35f) * kick, _restRot);
            rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f * kick);
            flash.SetActive(_once < 0.12f);
            _once += dt;
            if (_once > 0.5f) { flash.SetActive(false); _once = -1f; }
            return;
        }
        // A hop with a little squash on landing.
        float q = _once / 0.5f;
        pos.Y += 0.5f * MathF.Sin(MathF.Min(q, 1f) * MathF.PI);
        scale *= q > 0.85f ? 0.94f : 1f;
        _once += dt;
        if (_once > 0.5f) _once = -1f;
    }
}
