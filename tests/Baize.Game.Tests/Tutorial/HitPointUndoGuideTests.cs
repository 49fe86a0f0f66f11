using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Items;
using Baize.Game.Player;
using Baize.Game.Tests.Shot;
using Baize.Game.Tutorial;

namespace Baize.Game.Tests.Tutorial;

/// <summary>The undo and hit-point guides of stages 12 and 18 on the shipped stages, played headless with the game's interface.</summary>
public sealed class HitPointUndoGuideTests
{
    private sealed class Fixture : IDisposable
    {
        public ShotScene S { get; } = new(true, true);
        public GuideRoot Guides { get; }
        public readonly int Stage;
        public readonly PointType Point;

        public Fixture(int stage)
        {
            Stage = stage;
            Point = stage == Guide_Stage12.Stage ? PointType.Low : PointType.High;
            S.Game.StageListSource = GameCtl.DefaultStageList;
            Guides = S.Scene.FindComponent<GuideRoot>()!;
        }

        public GuideStepBase? Shown => Guides.Shown;
        public GamePanel Panel => S.Ui!.GamePanel!;

        public T WaitFor<T>(float seconds = 5f) where T : GuideStepBase
        {
            S.Host.StepUntil(() => Shown is T { cg.Interactable: true }, (int)(seconds * 60));
            return Assert.IsType<T>(Shown);
        }

        public void Load()
        {
            Assert.True(S.Game.LoadStage(StageType.Normal, Stage, false), S.Game.LastLoadProblem);
            S.Host.StepSeconds(1f);
            S.Game.StopAimTurn();
        }

        /// <summary>The lesson's pot as the player would first strike it: the same aim, the hit point in the middle (or at hy).</summary>
        public void StrikeCentre(float power, float hy = 0f)
        {
            var aim = LessonShot.Aim(StageType.Normal, Stage, Point);
            Assert.NotNull(aim);
            S.Cue.SetPowDire(aim!.Value, true);
            S.Cue.SetPoint(0f, hy);
            var slot = Panel.powerSlotCtl;
            slot.OnPointerDown();
            slot.slider.Value = power;
            slot.OnPointerUp();
            S.RunShot();
        }

        public void Dispose() => S.Dispose();
    }

    private static bool Recorded(GuideStep id) => UserDataMgr.PlayerData.GuideStepSet.Contains(id);

    // The stage, the first strike through the middle of the ball that pots but leaves no straight hit, and the key that moves the hit point.
    public static IEnumerable<object[]> Lessons() => new[]
    {
        new object[] { Guide_Stage12.Stage, 80f, Key.Down, TutorialScreens.Stage12Power },
        new object[] { Guide_Stage18.Stage, 50f, Key.Up, TutorialScreens.Stage18Power },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void A_pot_that_leaves_nothing_to_hit_is_undone_and_played_again_with_the_hit_point_and_the_stage_is_cleared(int stage, float centrePower, Key key, float power)
    {
        using var f = new Fixture(stage);
        var id = stage == Guide_Stage12.Stage ? GuideStep.Stage12 : GuideStep.Stage18;
        // The recorded lesson shot is the first of the stage's solution, at the power the guide marks.
        var recorded = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stage)[0].BoutOperateList;
        Assert.Equal(Tools.ToJson(recorded[0]), Tools.ToJson(LessonShot.Find(StageType.Normal, stage, f.Point)));
        Assert.Equal(power, recorded[0].PowValue);

        UserDataMgr.AddGuideStep(GuideStep.RegretBall);
        UserDataMgr.PlayerData.RegretBall = 0;
        f.Load();
        var start = f.S.Game.MainBallCtl!.Transform.Position;
        f.StrikeCentre(centrePower);
        Assert.False(f.S.Game.isHitErrorState);
        Assert.False(f.S.Game.CheckHitBall());
        // Nothing during the wait.
        f.S.Host.StepSeconds(1f);
        Assert.Null(f.Shown);

        var undo = f.WaitFor<ClickRegretBallBtnStep>();
        Assert.True(UserDataMgr.PlayerData.RegretBall >= 1);
        // The callout leaves the snookered cue ball in sight.
        GuideAsserts.AssertClearOnEveryShape(undo, () => GuideTargets.AroundWorld(f.S.Scene, f.S.Game.MainBallCtl!.Transform.Position));
        f.S.Host.PressKey(Key.Enter);
        var open = f.WaitFor<ClickPointOperateStep>();
        Assert.Equal(start, f.S.Game.MainBallCtl.Transform.Position);
        // From where the undo put the cue ball the aim is the recorded one.
        Assert.True(ShotScene.AngleDeg(recorded[0].PowDire!.ToVector(), f.S.Cue.PowDire) < 1e-3f, $"{f.S.Cue.PowDire}");
        GuideAsserts.AssertClearOnEveryShape(open);
        f.S.Host.PressKey(Baize.Game.Core.Settings.KeyBindings.Default(Baize.Game.Core.Settings.GameAction.HitPoint));
        var drag = f.WaitFor<DragPointStep>();
        GuideAsserts.AssertClearOnEveryShape(drag);
        // The wrong way first: nothing.
        f.S.Host.PressKey(key == Key.Down ? Key.Up : Key.Down);
        f.S.Host.StepSeconds(0.3f);
        Assert.Same(drag, f.Shown);
        for (int i = 0; i < 6 && f.Shown == drag; i++) f.S.Host.PressKey(key);
        var strike = f.WaitFor<DragPowerStep>();
        GuideAsserts.AssertClearOnEveryShape(strike);
        Assert.Equal(new Vector2(0f, f.Point == PointType.Low ? -0.4f : 0.4f), f.S.Cue.HitPoint);

        var slot = f.Panel.powerSlotCtl;
        slot.OnPointerDown();
        slot.slider.Value = 100f;
        Assert.Equal(power, slot.slider.Value);
        slot.OnPointerUp();
        Assert.True(Recorded(id));
        f.S.RunShot();
        Assert.False(f.S.Game.isHitErrorState);
        Assert.True(f.S.Game.CheckHitBall(), "the lesson shot left nothing to hit straight");

        // The rest of the recorded solution clears the stage from there: its pots aimed at their balls as
        // they now lie (an undo leaves the table a hair off the recording), any other shot as recorded.
        var bags = f.S.Game.TableCtl!.bags;
        for (int i = 1; i < recorded.Count; i++)
        {
            Assert.Equal(GameState.Operate, f.S.Game.GameState);
            var aim = recorded[i].PowDire!.ToVector();
            if (LessonShot.Explain(recorded[i], bags) is { } pot)
            {
                var ball = f.S.Game.AllBallCtlList.First(b => b.Ball!.ID == pot.ballID);
                aim = LockingBallFunction.CorrectedAim(f.S.Game.MainBallCtl!.Transform.Position, ball.Transform.Position, f.S.Game.TableCtl.GetBag(pot.pocket)!.GetAutoAimPoint());
            }
            f.S.Cue.SetPowDire(aim, true);
            f.S.Cue.SetPoint(recorded[i].Point!.X, recorded[i].Point!.Y);
            slot.OnPointerDown();
            slot.slider.Value = recorded[i].PowValue;
            slot.OnPointerUp();
            f.S.RunShot();
        }
        Assert.True(f.S.Game.IsWin(), $"stage {stage} was not cleared after its lesson shot");
        Assert.Null(f.Shown);
    }

    [Fact]
    public void Without_the_undo_taught_the_undo_lesson_comes_first_and_the_hit_point_steps_follow_it()
    {
        using var f = new Fixture(Guide_Stage12.Stage);
        f.Load();
        f.StrikeCentre(80f);
        // No panel of stage 12's own on the undo button: the undo's lesson points at it instead.
        f.WaitFor<RegretBallStep_ClickItemBtn>();
        f.S.Host.PressKey(Key.Enter);
        f.WaitFor<RegretBallStep_ShowTable>();
        Assert.True(f.S.Host.StepUntil(() => f.Shown is ClickPointOperateStep { cg.Interactable: true }, 5 * 60), $"{f.Shown}");
        Assert.True(Recorded(GuideStep.RegretBall));
        Assert.False(Recorded(GuideStep.Stage12));
        Assert.False(f.Panel.powerSlotCtl.slider.Interactable);
    }

    [Fact]
    public void A_pot_that_leaves_a_ball_to_hit_straight_records_the_guide_without_a_panel()
    {
        using var f = new Fixture(Guide_Stage12.Stage);
        UserDataMgr.AddGuideStep(GuideStep.RegretBall);
        f.Load();
        // Struck low from the start, the cue ball comes back out of the corner.
        f.StrikeCentre(TutorialScreens.Stage12Power, -0.4f);
        Assert.True(f.S.Game.CheckHitBall());
        f.S.Host.StepSeconds(2.5f);
        Assert.Null(f.Shown);
        Assert.True(Recorded(GuideStep.Stage12));
        Assert.True(f.Panel.powerSlotCtl.slider.Interactable);
    }
}
