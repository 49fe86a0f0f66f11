/*
 * Plays special stage 1 from the default stage list in a headless scene and follows its guide from
 * the closed explanation to the won ring. The recorded shot is first compared with the guide's
 * constants, then each guide step is awaited in root.Shown before it gets its input: Enter, the
 * wheel, and the power slider. That order is needed, because an input given before its step shows
 * would not answer it. At the end the stage is loaded again, and the finished step in GuideStepSet
 * must keep the guide away.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.PocketEvents.Special;
using Baize.Game.Player;
using Baize.Game.Tests.Shot;
using Baize.Game.Tutorial;

namespace Baize.Game.Tests.Tutorial;

/// <summary>Special stage 1's guide on the shipped stage, played headless with the game's interface.</summary>
public sealed class SpecialStageGuideTests
{
    [Fact]
    public void After_the_explanation_closes_the_guided_shot_wins_the_ring_and_the_guide_never_shows_again()
    {
        using var s = new ShotScene(true, true);
        s.Game.StageListSource = GameCtl.DefaultStageList;
        var root = s.Scene.FindComponent<GuideRoot>()!;
        // The lesson shot is the stage's recorded solution.
        var first = LocalData_Video.Instance.GetVideoDataList(StageType.Special, 1)[0].BoutOperateList[0];
        Assert.Equal(TutorialScreens.Special1Dire.X, first.PowDire!.X, 5);
        Assert.Equal(TutorialScreens.Special1Dire.Z, first.PowDire.Z, 5);
        // The power is compared exactly, the direction and point to five decimals, so a changed
        // recording or constant fails here before any step is played.
        Assert.Equal(TutorialScreens.Special1Power, first.PowValue);
        Assert.Equal(TutorialScreens.Special1Point.Y, first.Point!.Y, 5);

        Assert.True(s.Game.LoadStage(StageType.Special, 1, false), s.Game.LastLoadProblem);
        Assert.True(s.Host.StepUntil(() => GP_SpecialFrame.Current?.stageInfoWindow?.IsShown == true, 60 * 5), "the explanation did not open");
        // Nothing while the explanation is up.
        s.Host.StepSeconds(3.5f);
        Assert.Null(root.Shown);
        GP_SpecialFrame.Current!.stageInfoWindow!.OnBtn_Close();

        T WaitFor<T>() where T : GuideStepBase
        {
            // The step must also be interactable before input is sent. If the wait runs out, the
            // IsType below fails on null or on another step.
            s.Host.StepUntil(() => root.Shown is T { cg.Interactable: true }, 180);
            return Assert.IsType<T>(root.Shown);
        }
        GuideAsserts.AssertClearOnEveryShape(WaitFor<ClickTargetBallStep>());
        s.Host.PressKey(Key.Enter);
        GuideAsserts.AssertClearOnEveryShape(WaitFor<DragLineStep>());
        // The wheel turns toward the line until it lies on it.
        static float Angle(Vector3 d) => MathF.Atan2(d.Z, d.X);
        float goal = Angle(TutorialScreens.Special1Dire);
        for (int i = 0; i < 200 && root.Shown is DragLineStep; i++)
        {
            float before = Angle(s.Cue.PowDire);
            s.Host.Wheel(before < goal ? 1f : -1f);
            s.Host.Step(2);
            // With a goal of 1.0 and 0.9 before, a notch to 0.8 is 0.2 away against 0.1, so two
            // notches go back: one undoes the mistake, one makes progress.
            if (root.Shown is DragLineStep && MathF.Abs(Angle(s.Cue.PowDire) - goal) > MathF.Abs(before - goal))
            {
                // That way was away from the line: the other way.
                s.Host.Wheel(before < goal ? -2f : 2f);
                s.Host.Step(2);
            }
        }
        // The power panel leaves the ring in sight.
        var ring = s.Scene.FindComponent<RingCtl>()!;
        GuideAsserts.AssertClearOnEveryShape(WaitFor<DragPowerStep>(), () => GuideTargets.AroundWorld(s.Scene, ring.Transform.Position, DragPowerStep.RingView));
        // No tolerance here: by the power step the aim must be the lesson's direction itself, not
        // just near it.
        Assert.Equal(TutorialScreens.Special1Dire, s.Cue.PowDire);
        Assert.Equal(TutorialScreens.Special1Point, s.Cue.HitPoint);

        var slot = s.Ui!.GamePanel!.powerSlotCtl;
        bool won = false;
        using var _ = EventMgr.Listen(GameEvent.SpecialStageWin, () => won = true);
        slot.OnPointerDown();
        // 100 is asked for, but the slider must read back the lesson's power.
        slot.slider.Value = 100f;
        Assert.Equal(TutorialScreens.Special1Power, slot.slider.Value);
        slot.OnPointerUp();
        // The guide counts as done from the release, before the shot has run or won.
        Assert.Contains(GuideStep.SpecialStage1, UserDataMgr.PlayerData.GuideStepSet);
        s.RunShot();
        Assert.True(won, "the guided shot did not win special stage 1");

        Assert.True(s.Game.LoadStage(StageType.Special, 1, false));
        Assert.True(s.Host.StepUntil(() => GP_SpecialFrame.Current?.stageInfoWindow?.IsShown == true, 60 * 5));
        GP_SpecialFrame.Current!.stageInfoWindow!.OnBtn_Close();
        s.Host.StepSeconds(1f);
        Assert.Null(root.Shown);
    }
}
