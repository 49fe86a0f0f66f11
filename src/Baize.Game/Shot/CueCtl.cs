using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Tweening;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Core.Audio;

namespace Baize.Game.Shot;

/// <summary>
/// The cue: stands at the cue ball and carries the cue model. Every aim input ends in
/// <see cref="SetPowDire"/>, which poses the cue, redraws the aim lines and tells the bus; the hit point
/// is set with <see cref="SetPoint"/>; the strike is <see cref="Power"/>, one impulse at an off-centre
/// point of the cue ball, so that the hit point gives spin through the physics.
///
/// Pose: the object stands at the cue ball turned to (-10, Y, 0) degrees, Y = a + 180 when the aim
/// points to +x, else 180 - a, with a the angle between the aim and forward (0, 0, 1): its local +Z runs
/// back from the ball along the aim, raised 10 degrees. The cue model is a child at local z = 1, pulled
/// back by the power slider (z = value / 22 + 1).
/// </summary>
public sealed class CueCtl : Component
{
    public const string CueTemplatePrefix = "Prefabs/Cue/";
    /// <summary>How far the aiming cast looks.</summary>
    public const float AimCastDistance = 100f;
    /// <summary>Impulse of a full-power strike (slider 100).</summary>
    public const float FullImpulse = 50f;

    /// <summary>The current cue model (a child of this object); replaced when the cue changes.</summary>
    public Transform? cueTransform { get; private set; }
    /// <summary>The aim direction; unit length and horizontal whenever an aim input sets it.</summary>
    public Vector3 PowDire { get; private set; } = Vector3.UnitZ;
    /// <summary>The hit point: x to the right of the aim, y up, scene units from the cue ball's centre.</summary>
    public Vector2 HitPoint { get; private set; }
    /// <summary>Aim-turn rate while the aim is on a ball. Default 0.1.</summary>
    public float minAngleVelocity { get; private set; } = 0.1f;
    /// <summary>Aim-turn rate otherwise. Default 2.</summary>
    public float angleVelocity { get; private set; } = 2f;
    public LineMaterialCtl? lineMaterialCtl_main;
    public Material? material_targetLine;

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.DragPowSlot, OnDragPowSlot);
        this.ListenWhileEnabled(GameEvent.ChangeLine, UpdateLine);
        this.ListenWhileEnabled(GameEvent.PO_AddMainBallTelescope, RedrawLine);
        this.ListenWhileEnabled(GameEvent.PO_AddTelescope, RedrawLine);
        this.ListenWhileEnabled(GameEvent.RegretBall, OnRegretBall);
        this.ListenWhileEnabled(GameEvent.PO_SetCue, UpdateSkin);
        UpdateSkin();
        UpdateLine(-1f);
    }

    private int _skinID;

    protected override void OnDisable()
    {
        if (cueTransform != null) cueTransform.LocalPosition = new Vector3(0f, 0f, 1f);
    }

    // The cue draws back with the power slider.
    private void OnDragPowSlot(float value)
    {
        if (cueTransform != null) cueTransform.LocalPosition = new Vector3(0f, 0f, value / 22f + 1f);
    }

    private void RedrawLine() => UpdateLine(-1f);

    private void OnRegretBall()
    {
        UpdateUI();
        UpdateLine(-1f);
    }

    private static GameCtl? Game => GameCtl.Instance;

    /// <summary>The cue ball's centre, or null without a cue ball.</summary>
    private static Vector3? CueBallPosition
    {
        get
        {
            var main = Game?.MainBallCtl;
            return main != null && main.IsAlive ? main.Transform.Position : null;
        }
    }

    /// <summary>Sets the aim, poses the cue, redraws the lines and, with sendEvent, posts SetPowerDire.</summary>
    public void SetPowDire(Vector3 direction, bool sendEvent)
    {
        PowDire = direction;
        UpdateUI();
        UpdateLine(-1f);
        if (sendEvent) EventMgr.Tigger(GameEvent.SetPowerDire, direction);
    }

    /// <summary>The turn started by <see cref="TurnTo"/>, while it runs.</summary>
    public Tween? turnTween;

    /// <summary>
    /// Turns the aim to direction over 0.15 s (a touch on a ball or on the table): SetPowDire at every
    /// step of the tween and once more with the exact direction at its end. A direction equal to the
    /// current aim does nothing. Returns the tween, or null.
    /// </summary>
    public Tween? TurnTo(Vector3 direction, float duration = TurnTime)
    {
        direction = AimMath.SafeNormalize(direction);
        if (direction == Vector3.Zero || direction == PowDire) return null;
        turnTween?.Kill();
        var from = PowDire;
        var target = direction;
        turnTween = this.Tweens().Value(this, 0f, 1f, duration, t =>
            {
                var v = AimMath.SafeNormalize(Vector3.Lerp(from, target, t));
                if (v != Vector3.Zero) SetPowDire(v, true);
            })
            .SetEase(Ease.Linear)
            .OnComplete(() => SetPowDire(target, true));
        return turnTween;
    }

    /// <summary>Seconds of a tap's turn of the aim.</summary>
    public const float TurnTime = 0.15f;

    /// <summary>The cue's rotation for an aim direction (see the class comment).</summary>
    public static Quaternion PoseRotation(Vector3 powDire)
    {
        float a = Mathf.Angle(powDire, Vector3.UnitZ);
        float y = powDire.X > 0f ? a + 180f : -a + 180f;
        return Mathf.Euler(-10f, y, 0f);
    }

    /// <summary>Moves the cue to the cue ball and turns it behind the ball along the aim.</summary>
    public void UpdateUI()
    {
        if (CueBallPosition is { } p) Transform.Position = p;
        Transform.Rotation = PoseRotation(PowDire);
    }

    /// <summary>
    /// Casts a ball-sized sphere from the cue ball along the aim (up to 100, past layers 8, 11 and 17).
    /// True when the first thing met is an object ball; hit receives the cast either way.
    /// </summary>
    public bool HasColliderBall(out RaycastHit hit)
    {
        hit = default;
        if (CueBallPosition is not { } origin) return false;
        return Tools.SphereCast(Scene, origin, PowDire, out hit, AimCastDistance) && hit.Collider?.Tag == "Ball";
    }

    /// <summary>Stores the hit point (components of 0.05 or less become 0) and shows it on the panel's indicator.</summary>
    public void SetPoint(float x, float y)
    {
        if (MathF.Abs(x) <= 0.05f) x = 0f;
        if (MathF.Abs(y) <= 0.05f) y = 0f;
        HitPoint = new Vector2(x, y);
        Core.UI.UIMgr.Instance?.GamePanel?.SetRedPoint(x * 2f, y * 2f);
    }

    /// <summary>The strike's impulse for a slider value: the aim × (the value truncated to a whole number / 100) × 50.</summary>
    public static Vector3 StrikeImpulse(Vector3 powDire, float sliderValue) => powDire * ((int)sliderValue / 100f) * FullImpulse;

    /// <summary>Where the impulse acts: hit.y above and hit.x to the right of the centre, across the aim.</summary>
    public static Vector3 StrikePoint(Vector3 centre, Vector3 powDire, Vector2 hit)
    {
        var side = AimMath.SafeNormalize(AimMath.RotateY(powDire, 90f));
        return centre + new Vector3(0f, hit.Y, 0f) + side * hit.X;
    }

    /// <summary>
    /// Strikes rgd with the current hit point: the locked-ball correction (real strikes only), the
    /// impulse at the off-centre point, the aim marker recorded as the snap point, every ball put exactly
    /// at rest (<see cref="Ball.BallCtlBase.ResetForShot"/>; the queued impulse still acts on the next
    /// step), and the strike's sound when a shot runs.
    /// </summary>
    public void Power(Rigidbody rgd, float sliderValue, bool isSimulation)
    {
        ArgumentNullException.ThrowIfNull(rgd);
        var game = Game;
        if (game != null && game.isAimCorrecting && !isSimulation)
        {
            var locking = game.GetComponent<IBallLocking>();
            if (locking != null && locking.Check())
            {
                Log.Info(string.Format("<color=#f00>力的方向={0},{1},{2}</color>", PowDire.X, PowDire.Y, PowDire.Z));
                PowDire = locking.GetHollowIntoBagDire();
                UpdateUI();
                UpdateLine(-1f);
                Log.Info(string.Format("<color=#0f0>修正力的方向={0},{1},{2}</color>", PowDire.X, PowDire.Y, PowDire.Z));
            }
        }

        float p = (int)sliderValue / 100f;
        var impulse = StrikeImpulse(PowDire, sliderValue);
        var at = StrikePoint(rgd.Position, PowDire, HitPoint);
        if (game != null)
        {
            var marker = game.aimLineCtl?.aimSphere;
            if (marker != null) game.aimPos = marker.Transform.Position;
        }
        rgd.AddImpulseAtPosition(impulse, at);
        // The shapes of the table and the balls in play in the scene's order, whatever was taken back or
        // made again before; the balls in the pockets keep theirs.
        PhysicsWorld.For(Scene).PutShapesInSceneOrder(GameLayers.IntoBag);
        if (game != null)
        {
            var balls = game.AllBallCtlList;
            // Every ball at rest and without a past, so that the shot depends only on where they stand.
            for (int i = 0; i < balls.Count; i++) balls[i].ResetForShot();
            if (game.GameState == GameState.Active) GameSounds.Play(Scene, HitSound(p));
        }
    }

    /// <summary>hit_01 below an eighth of full power, hit_02 below two eighths, … hit_08 from seven eighths.</summary>
    public static SE HitSound(float p) => (SE)((int)SE.hit_01 + Math.Clamp((int)(p * 8f), 0, 7));

    /// <summary>Shows the cue with a centred hit point and poses it.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        SetPoint(0f, 0f);
        PhysicsSimulate.Instance?.SimulatePath(100f);
        UpdateUI();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Replaces the cue model with the player's equipped cue ("Prefabs/Cue/" + id).</summary>
    public void UpdateSkin()
    {
        int id = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowCueID : 1;
        // The cue shows again after every shot: the model of the cue still equipped is kept.
        if (cueTransform != null && !cueTransform.GameObject.IsDestroyed && id == _skinID) return;
        if (cueTransform != null) GameObject.Destroy(cueTransform.GameObject);
        cueTransform = null;
        _skinID = id;
        var cue = Scene.Instantiate(CueTemplatePrefix + id, Transform) ?? Scene.Instantiate(CueTemplatePrefix + 1, Transform);
        if (cue == null)
        {
            Log.Warning($"No cue model under \"{CueTemplatePrefix}{id}\".");
            return;
        }
        cue.SetActive(true);
        cueTransform = cue.Transform;
        cueTransform.LocalPosition = new Vector3(0f, 0f, 1f);
        // The model's tip points along its own +Z: turn it to face the ball, which lies along this object's -Z.
        cueTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>
    /// Recomputes the aim line (cue ball to where it first touches something, marker at the cue ball's
    /// centre then) and the object ball's line; -1 caps the object-ball line at the configured length.
    /// </summary>
    public void UpdateLine(float targetBallLineLength)
    {
        PhysicsSimulate.Instance?.SimulatePath(100f);
        var game = Game;
        if (game == null || CueBallPosition is not { } start) return;
        if (!Tools.SphereCast(Scene, start, PowDire, out var hit, AimCastDistance)) return;
        var targetLine = game.targetBallLineCtl;
        targetLine?.Clear();

        var end = hit.Point + hit.Normal * 0.5f;
        game.aimLineCtl?.SetPoints(start, end);
        if (hit.Collider?.Tag == "Ball" && targetLine != null)
        {
            var ballObject = hit.Rigidbody?.GameObject ?? hit.GameObject!;
            var o = ballObject.Transform.Position;
            var d = AimMath.SafeNormalize(o - end);
            if (d != Vector3.Zero)
            {
                var color = LineColor(game, o, d, ballObject);
                material_targetLine?.SetColor(Material.TintColorProperty, color);
                // A ball headed clean into a pocket meets nothing the aiming cast sees: its line runs to its full length.
                var e = Tools.SphereCast(Scene, o, d, out var hit2, AimCastDistance) ? hit2.Point + hit2.Normal * 0.5f : o + d * AimCastDistance;
                float l = Vector3.Distance(o, e) + 1f;
                float cap = Tools.FloatEquals(targetBallLineLength, -1f) ? AimMath.TargetBallLineLength : targetBallLineLength;
                l = MathF.Min(l, cap);
                targetLine.SetPoints(o, o + AimMath.SafeNormalize(e - o) * l);
            }
        }
        lineMaterialCtl_main?.UpdateLine();
    }

    // Every layer but the bed's and the tubes' (the surface the ball rolls on is never in its way).
    private const int PocketLookMask = GameLayers.AllButTableMask;

    // Green on the special stages (999 and up) when the ball heads straight into a pocket, else the ball's colour.
    private Color LineColor(GameCtl game, Vector3 o, Vector3 d, GameObject ballObject)
    {
        if (game.Stage is { StageID: >= 999 }
            && PhysicsWorld.For(Scene).SphereCast(o, 0.5f, d, out var h, float.PositiveInfinity, PocketLookMask) && h.Collider?.Tag == "Bag")
            return new Color(0f, 1f, 0f, 1f);
        int number = ballObject.GetComponent<Ball.BallCtlBase>()?.Ball?.Number ?? 0;
        return LocalData_Ball.GetBallColor(number);
    }
}
