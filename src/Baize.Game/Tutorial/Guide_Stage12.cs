using System.Numerics;
using Baize.Engine.Interface;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Items;
using Baize.Game.Player;

namespace Baize.Game.Tutorial;

/// <summary>
/// The hit point taught through the undo, on one normal stage: a shot that pots a ball but leaves the
/// cue ball with nothing to hit straight is taken back (press Undo), and the same pot is played again
/// with the hit point low or high so that the cue ball ends somewhere open. It checks 2 s after such a
/// shot: with a ball that can be hit straight after all, it is recorded without a panel; else, if the
/// undo has been taught, it points at the undo button, and if not it waits for the player to undo on
/// their own. Every undo on the stage (1 s later) leads to the hit-point steps, which aim along the
/// stage's recorded lesson shot (<see cref="LessonShot"/>), then the power step strikes it.
/// </summary>
public abstract class Guide_HitPointUndo : GuideBase
{
    public enum Step { ClickRegretBallBtn, ClickPointOperate, DragPoint, DragPower }
    public const float Wait = 2f, AfterUndo = 1f, Retry = 0.5f;

    /// <summary>The normal stage it teaches on.</summary>
    public abstract int StageID { get; }

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.PowerEnd, OnPowerEnd);
        this.ListenWhileAlive(GameEvent.RegretBallEnd, OnRegretBallEnd);
    }

    private void OnPowerEnd()
    {
        var g = GameCtl.Instance;
        if (Done || IsRunning || g == null || !Playing(StageType.Normal, StageID) || g.isHitErrorState || g.IsWin()) return;
        step = 0;
        MaskThenCheck(Wait);
    }

    private void OnRegretBallEnd()
    {
        if (Done || !Playing(StageType.Normal, StageID)) return;
        // An undo in the middle of the steps starts them again from the hit point.
        if (Shown is { } s)
        {
            s.Abort();
            Shown = null;
        }
        step = (int)Step.ClickPointOperate;
        MaskThenCheck(AfterUndo);
    }

    public override void Check()
    {
        var g = GameCtl.Instance;
        if (Done || g == null || !Playing(StageType.Normal, StageID))
        {
            Idle();
            return;
        }
        if (step == (int)Step.ClickRegretBallBtn)
        {
            if (g.CheckHitBall())
            {
                Finish();
                return;
            }
            step = (int)Step.ClickPointOperate;
            if (IsDone(GuideStep.RegretBall)) ShowPanel((int)Step.ClickRegretBallBtn);
            else Idle();
            return;
        }
        // The undo's own lesson may still be showing the table.
        if (OtherRunning())
        {
            CheckLater(Retry);
            return;
        }
        base.Check();
    }
}

/// <summary>Stage 12: the pot into the corner played again with a low hit, so the cue ball comes back out of the corner.</summary>
public sealed class Guide_Stage12 : Guide_HitPointUndo
{
    public const int Stage = 12;
    public override int StageID => Stage;
    public override GuideStep GuideStep => GuideStep.Stage12;
}

/// <summary>Stage 18: the pot played again with a high hit, so the cue ball rolls on past the block.</summary>
public sealed class Guide_Stage18 : Guide_HitPointUndo
{
    public const int Stage = 18;
    public override int StageID => Stage;
    public override GuideStep GuideStep => GuideStep.Stage18;
}

/// <summary>
/// Press Undo: with none in stock one is given; the spot over the undo button (or Enter) presses it
/// and the panel goes (the guide goes on when the balls are back).
/// </summary>
public sealed class ClickRegretBallBtnStep : GuideStepBase
{
    protected override void OnEnable()
    {
        if (UserDataMgr.IsLoaded && UserDataMgr.PlayerData.RegretBall <= 0) UserDataMgr.AddRegretBall(1);
    }

    public override UiRect? Target() =>
        Panel?.btn_regretBall is { } b ? GuideTargets.RectOf(b.GameObject.GetComponent<RectTransform>()!) : null;

    // The cue ball the lesson speaks of stays in sight.
    protected override void AddAvoid(List<UiRect> avoid)
    {
        base.AddAvoid(avoid);
        if (Game?.MainBallCtl is { IsAlive: true } m && GuideTargets.AroundWorld(Scene, m.Transform.Position) is { } r) avoid.Add(r);
    }

    // The panel goes once the shot is being taken back (the shot leaves the history at once).
    public override void OnBtn()
    {
        var panel = Panel;
        var g = Game;
        if (panel == null || g == null) return;
        int shots = g.BoutList.Count;
        panel.OnBtn_RegretBall();
        if (g.BoutList.Count < shots) Hide();
    }
}

/// <summary>
/// A stage's recorded lesson shot: the first shot of its first recorded solution struck with the hit
/// point low (or high), a straight pot of one ball into one pocket. From wherever the cue ball lies the
/// lesson aims that ball at that pocket as ball locking would perfect it, so from the position the
/// recording was struck from it is the recorded aim.
/// </summary>
public static class LessonShot
{
    /// <summary>How far off the recorded aim the straight pot that explains it may be, in degrees.</summary>
    public const float MatchDegrees = 1f;

    /// <summary>The first recorded shot of the stage with its hit point at least 0.3 low or high; null when there is none.</summary>
    public static BoutOperate? Find(StageType type, int stageID, PointType point)
    {
        foreach (var video in LocalData_Video.Instance.GetVideoDataList(type, stageID))
        {
            foreach (var op in video.BoutOperateList)
                if (op.Point is { } p && op.PowDire != null && op.BallList is { Count: > 1 } && DragPointStep.Reached(new Vector2(0f, p.Y), point)) return op;
            break;
        }
        return null;
    }

    /// <summary>
    /// The ball (its id) and pocket whose perfected aim from the recorded cue ball lies nearest the
    /// recorded aim, within <see cref="MatchDegrees"/>; null when no straight pot explains the shot.
    /// </summary>
    public static (int ballID, BagType pocket)? Explain(BoutOperate shot, IReadOnlyList<Baize.Game.Table.BagCtl> bags)
    {
        var cue = shot.BallList.FirstOrDefault(b => b.Number == 0);
        if (cue == null || shot.PowDire == null) return null;
        var want = Flat(shot.PowDire.ToVector());
        (int, BagType)? best = null;
        float bestDeg = MatchDegrees;
        foreach (var b in shot.BallList)
        {
            if (b.Number == 0 || b.IntoBag) continue;
            foreach (var bag in bags)
            {
                var aim = LockingBallFunction.CorrectedAim(cue.Point.ToVector(), b.Point.ToVector(), bag.GetAutoAimPoint());
                if (aim == Vector3.Zero) continue;
                float deg = MathF.Acos(Math.Clamp(Vector3.Dot(aim, want), -1f, 1f)) * (180f / MathF.PI);
                if (deg <= bestDeg)
                {
                    bestDeg = deg;
                    best = (b.ID, bag.bagType);
                }
            }
        }
        return best;
    }

    /// <summary>The lesson's aim from where the cue ball lies now; null when its ball is gone or nothing explains the shot.</summary>
    public static Vector3? Aim(StageType type, int stageID, PointType point)
    {
        var g = GameCtl.Instance;
        if (g?.MainBallCtl == null || g.TableCtl == null || Find(type, stageID, point) is not { } shot) return null;
        if (Explain(shot, g.TableCtl.bags) is not { } lesson) return null;
        var ball = g.AllBallCtlList.FirstOrDefault(b => b.IsAlive && b.Ball is { IntoBag: false } r && r.ID == lesson.ballID && r.Number != 0);
        var bag = g.TableCtl.GetBag(lesson.pocket);
        if (ball == null || bag == null) return null;
        var aim = LockingBallFunction.CorrectedAim(g.MainBallCtl.Transform.Position, ball.Transform.Position, bag.GetAutoAimPoint());
        return aim == Vector3.Zero ? null : aim;
    }

    private static Vector3 Flat(Vector3 d)
    {
        d.Y = 0f;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
