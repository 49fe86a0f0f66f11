using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Game.Aim;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.PocketEvents;
using Baize.Game.Shot;

namespace Baize.Game.Tutorial;

/// <summary>
/// Tap a ball: the spot over the object ball <see cref="targetBallIndex"/> of the controller's ball list
/// aims at it as a tap on the ball does; the guide goes on after <see cref="advanceDelay"/> seconds (under
/// an input mask), or at once with none.
/// </summary>
public sealed class ClickTargetBallStep : GuideStepBase
{
    public int targetBallIndex = 1;
    public float advanceDelay = 0.5f;
    private bool _pressed;

    protected override void OnEnable() => _pressed = false;

    private Baize.Game.Ball.BallCtlBase? Ball =>
        Game is { } g && targetBallIndex >= 0 && targetBallIndex < g.AllBallCtlList.Count ? g.AllBallCtlList[targetBallIndex] : null;

    public override UiRect? Target() => Ball is { IsAlive: true } b ? GuideTargets.AroundWorld(Scene, b.Transform.Position) : null;

    public override void OnBtn()
    {
        if (_pressed) return;
        var game = Game;
        var cue = game?.cueCtl;
        var ball = Ball;
        if (game?.MainBallCtl == null || cue == null || ball == null) return;
        _pressed = true;
        var dir = AimMath.SafeNormalize(ball.Transform.Position - game.MainBallCtl.Transform.Position);
        if (dir != Vector3.Zero && dir != cue.PowDire) cue.TurnTo(dir);
        var fx = Scene.Instantiate(TargetClick.EffectPath);
        if (fx != null)
        {
            fx.Transform.Position = ball.Transform.Position + new Vector3(0f, 2f, 0f);
            Baize.Engine.Scene.GameObject.Destroy(fx, 3f);
        }
        if (advanceDelay <= 0f) { Advance(); return; }
        GuideBase.Mask(advanceDelay);
        Invoke(Advance, advanceDelay);
    }
}

/// <summary>
/// Turn the aim onto a given direction, shown by a dotted line from the cue ball. While it shows,
/// taps on the table and balls do not aim. When the aim comes within 0.01 of <see cref="targetDire"/>
/// on x and z, it is set exactly, the table drag ends, a 1 s input mask goes up and 1 s later the
/// direction is set again and the guide goes on. <see cref="everyFrame"/> checks each frame (and posts
/// the direction) instead of on each change of the aim.
/// </summary>
public sealed class DragLineStep : GuideStepBase
{
    public const float Tolerance = 0.01f, HoldSeconds = 1f;
    public Vector3 targetDire = Vector3.UnitZ;
    public bool everyFrame;
    /// <summary>When set, the direction to follow is worked out when the panel shows (the cue ball's place then varies); null keeps <see cref="targetDire"/>.</summary>
    public Func<Vector3?>? aimSource;
    /// <summary>The dots of the line to follow.</summary>
    public readonly List<RectTransform> dots = new();
    private bool _hit;

    protected override void OnEnable()
    {
        _hit = false;
        if (aimSource?.Invoke() is { } d) targetDire = d;
        if (Game is { } g) g.isClickTableSetPowerDire = false;
        if (!everyFrame) this.ListenWhileEnabled(GameEvent.SetPowerDire, OnAim);
    }

    protected override void OnDisable()
    {
        if (Game is { } g) g.isClickTableSetPowerDire = true;
        base.OnDisable();
    }

    public static bool OnTarget(Vector3 dir, Vector3 target) =>
        MathF.Abs(dir.X - target.X) <= Tolerance && MathF.Abs(dir.Z - target.Z) <= Tolerance;

    private void OnAim(Vector3 dir)
    {
        if (_hit || guideBase?.Shown != this || !OnTarget(dir, targetDire)) return;
        Reached();
    }

    private void Reached()
    {
        var cue = Game?.cueCtl;
        if (cue == null) return;
        _hit = true;
        cue.turnTween?.Kill();
        cue.SetPowDire(targetDire, everyFrame);
        Game?.TableCtl?.tableBottom?.UpKey();
        GuideBase.Mask(HoldSeconds);
        Invoke(() =>
        {
            cue.SetPowDire(targetDire, everyFrame);
            Advance();
        }, HoldSeconds);
    }

    // From the cue ball along the direction to follow, up to a little past the nearest object ball.
    private float LineLength()
    {
        var g = Game;
        if (g?.MainBallCtl == null) return 8f;
        var from = g.MainBallCtl.Transform.Position;
        float near = 12f;
        foreach (var b in g.AllBallCtlList)
            if (b != g.MainBallCtl && b.Ball is { IntoBag: false }) near = MathF.Min(near, (b.Transform.Position - from).Length());
        return Math.Clamp(near + 1.5f, 4f, 16f);
    }

    private Vector3 Along(float t)
    {
        var from = Game?.MainBallCtl?.Transform.Position ?? Vector3.Zero;
        return from + targetDire * t;
    }

    public override UiRect? Target()
    {
        if (Game?.MainBallCtl == null) return null;
        float len = LineLength();
        if (GuideTargets.AroundWorld(Scene, Along(0f)) is not { } a || GuideTargets.AroundWorld(Scene, Along(len)) is not { } b) return null;
        return UiRect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
    }

    protected override void Update()
    {
        base.Update();
        float len = LineLength();
        for (int i = 0; i < dots.Count; i++)
        {
            var p = Tools.WorldToScreenPoint(Scene, Along(1f + (len - 1f) * i / MathF.Max(1, dots.Count - 1)));
            if (p is { } q) dots[i].CanvasPosition = new Vector2(q.X, q.Y);
        }
        if (everyFrame && !_hit && guideBase?.Shown == this && Game?.cueCtl is { } cue && OnTarget(cue.PowDire, targetDire)) Reached();
    }
}

/// <summary>
/// Open the hit-point window: the spot over the game panel's hit-point display, Enter or H opens it (in
/// 0.2 s) and the guide goes on. With <see cref="aimFirst"/> (or what <see cref="aimSource"/> works out
/// when the panel shows) the aim is set to it first.
/// </summary>
public sealed class ClickPointOperateStep : GuideStepBase
{
    public Vector3? aimFirst;
    public Func<Vector3?>? aimSource;

    protected override void OnEnable()
    {
        if ((aimSource?.Invoke() ?? aimFirst) is { } d) Game?.cueCtl?.SetPowDire(d, true);
    }

    public override UiRect? Target() => Panel is { } p ? GuideTargets.RectOf(p.rect_AimingPoint) : null;

    protected override void AddAvoid(List<UiRect> avoid)
    {
        base.AddAvoid(avoid);
        AddShot(avoid);
    }

    protected override void OnKeys(InputState input)
    {
        if (Baize.Game.Core.Settings.PlayerSettings.Current.Keys.WasPressed(input, Baize.Game.Core.Settings.GameAction.HitPoint)) OnBtn();
    }

    public override void OnBtn()
    {
        var op = Panel?.PointOperate;
        if (op == null) return;
        if (!op.IsOpen) op.Show(true, PointOperate.FadeTime, null);
        Advance();
    }
}

/// <summary>
/// Put the hit point high or low: the hit-point window cannot be closed meanwhile. When a touch ends
/// (or ↑/↓ moves the dot) with the dot within 0.1 of the middle across and at least 0.3 up (high) or
/// down (low), a 1 s input mask goes up; then the guide goes on, the window closes and the hit point
/// is set to (0, ±0.4).
/// </summary>
public sealed class DragPointStep : GuideStepBase
{
    public const float KeyStep = 0.1f, Hold = 1f;
    public PointType pointType = PointType.High;
    private bool _done;

    private static PointOperate? Window => Panel?.PointOperate;

    public static bool Reached(Vector2 hit, PointType type) =>
        MathF.Abs(hit.X) <= 0.1f && (type == PointType.Low ? hit.Y <= -0.3f : hit.Y >= 0.3f);

    protected override void OnEnable()
    {
        _done = false;
        if (Window is { } w) w.CanClose = false;
    }

    protected override void OnDisable()
    {
        if (Window is { } w) w.CanClose = true;
        base.OnDisable();
    }

    public override UiRect? Target() => Window is { } w ? GuideTargets.RectOf(w.rect_sprite) : null;

    // The window's title above the ball picture and its hint below stay readable too.
    protected override void AddAvoid(List<UiRect> avoid)
    {
        if (Target() is { } t) avoid.Add(new UiRect(t.X - 130f, t.Y - 90f, t.Width + 260f, t.Height + 160f));
        AddShot(avoid);
    }

    protected override void OnKeys(InputState input)
    {
        if (_done) return;
        var cue = Game?.cueCtl;
        var w = Window;
        if (cue == null || w == null || !w.IsOpen) return;
        int dy = (input.WasKeyPressed(Key.Up) ? 1 : 0) - (input.WasKeyPressed(Key.Down) ? 1 : 0);
        if (dy != 0)
        {
            float y = Math.Clamp(cue.HitPoint.Y + dy * KeyStep, -0.4f, 0.4f);
            // The stick's scale: a point of the unit disc gives half of it as the hit point.
            w.SetPoint(new Vector2(0f, y * 2f), true);
            Evaluate();
        }
        else if (input.WasReleased(PointerButton.Left)) Evaluate();
    }

    private void Evaluate()
    {
        var cue = Game?.cueCtl;
        if (_done || cue == null || !Reached(cue.HitPoint, pointType)) return;
        _done = true;
        GuideBase.Mask(Hold);
        Invoke(() =>
        {
            Advance();
            var w = Window;
            if (w != null)
            {
                w.CanClose = true;
                w.Hide(false, PointOperate.FadeTime, null);
            }
            cue.SetPoint(0f, pointType == PointType.Low ? -0.4f : 0.4f);
        }, Hold);
    }
}

/// <summary>
/// Strike at the set power: the panel's <see cref="GuidePowerSlotCtl"/> holds the power slider. With
/// <see cref="hitPoint"/> the cue's hit point is set to it when the panel shows (a lesson shot that
/// needs one without teaching it); with <see cref="aimSource"/> the aim is set again to the lesson's
/// (a turn of the wheel on the way does not spoil the shot).
/// </summary>
public sealed class DragPowerStep : GuideStepBase
{
    public override bool AllowsPower => true;
    public Vector2? hitPoint;
    public Func<Vector3?>? aimSource;
    // A special stage's ring, where the shot should leave the cue ball (found once, when the panel shows).
    private Baize.Game.PocketEvents.Special.RingCtl? _ring;

    protected override void OnEnable()
    {
        if (aimSource?.Invoke() is { } d) Game?.cueCtl?.SetPowDire(d, true);
        if (hitPoint is { } p) Game?.cueCtl?.SetPoint(p.X, p.Y);
        _ring = Scene.FindComponent<Baize.Game.PocketEvents.Special.RingCtl>();
    }

    /// <summary>The slider with the mark of the power to reach and its value.</summary>
    public override UiRect? Target()
    {
        if (Panel is not { } p) return null;
        var r = GuideTargets.RectOf(p.powerSlotCtl.slider.GameObject.GetComponent<RectTransform>()!);
        var ctl = GetComponent<GuidePowerSlotCtl>();
        foreach (var part in new[] { ctl?.arrow, ctl?.uiText?.RectTransform })
        {
            if (part == null) continue;
            var q = GuideTargets.RectOf(part);
            r = UiRect.FromMinMax(Vector2.Min(r.Min, q.Min), Vector2.Max(r.Max, q.Max));
        }
        return r;
    }

    protected override void AddAvoid(List<UiRect> avoid)
    {
        if (Panel is { } p) avoid.Add(GuideTargets.RectOf(p.rect_AimingPoint));
        AddShot(avoid);
        if (_ring is { IsAlive: true } r && r.GameObject.ActiveInHierarchy && GuideTargets.AroundWorld(Scene, r.Transform.Position, RingView) is { } ring) avoid.Add(ring);
    }

    /// <summary>Half the width, in table units, of the ring's picture as the power panel keeps off it.</summary>
    public const float RingView = 1.3f;
}

/// <summary>Press the free-ball button: the spot over it (or Enter) presses it and the guide goes on.</summary>
public sealed class ClickFreeBallBtnStep : GuideStepBase
{
    public override UiRect? Target() => Panel?.btn_freeBall is { } b ? GuideTargets.RectOf(b.GameObject.GetComponent<RectTransform>()!) : null;

    public override void OnBtn()
    {
        var panel = Panel;
        if (panel == null) return;
        panel.OnBtn_FreeBall();
        Advance();
    }
}

/// <summary>
/// Move the cue ball by hand: a hand goes from the cue ball toward <see cref="targetPos"/>; once the
/// cue ball lies within <see cref="Reach"/> of it, the guide goes on.
/// </summary>
public sealed class DragMainBallStep : GuideStepBase
{
    public const float Reach = 2f;
    public Vector3 targetPos;
    public GuideHandFollowMove? hand;
    private bool _done;

    protected override void OnEnable()
    {
        _done = false;
        if (hand != null && Game?.MainBallCtl is { } main)
        {
            hand.target = main.Transform;
            hand.endWorld = targetPos;
            hand.Play();
        }
    }

    public override UiRect? Target()
    {
        var main = Game?.MainBallCtl;
        if (main == null) return null;
        if (GuideTargets.AroundWorld(Scene, main.Transform.Position) is not { } a || GuideTargets.AroundWorld(Scene, targetPos) is not { } b) return null;
        return UiRect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
    }

    protected override void Update()
    {
        base.Update();
        var main = Game?.MainBallCtl;
        if (_done || main == null || guideBase?.Shown != this || !cg.Interactable) return;
        var d = main.Transform.Position - targetPos;
        if (new Vector2(d.X, d.Z).Length() > Reach) return;
        _done = true;
        Advance();
    }
}

/// <summary>Tap the next shot's pocket card: the spot over it (or Enter) opens the explanation of the prediction and ends the guide.</summary>
public sealed class ClickBagProdictionStep : GuideStepBase
{
    private static BagPredictionDisplayer? Displayer => UIMgr.Instance?.canvas?.Scene.FindComponent<BagPredictionDisplayer>();

    public override UiRect? Target()
    {
        var d = Displayer;
        if (d == null) return null;
        var card = d.showedPredictionTrans?.GameObject.GetComponent<RectTransform>();
        return card != null && card.IsAlive ? GuideTargets.RectOf(card) : GuideTargets.RectOf(d.Root);
    }

    public override void OnBtn()
    {
        UIMgr.Instance?.bagRwardInfoWindow?.Show(BagRwardInfoWindow.OpenType.Frame2);
        Advance();
    }
}
