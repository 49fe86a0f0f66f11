/*
 * Plays the tutorial guides through a headless host and checks which panel shows, what input it
 * lets through and what it records for the player. A typical test builds a scene, loads a stage,
 * waits for the panel of a given step type, acts on it with keys, the wheel, OnBtn or the power
 * slider, and lets RunShot play the stroke out before it looks at the table. Finished guides are
 * read from the static player data, not from the scene. The layout tests at the end need no scene:
 * they hand rectangles straight to the placement arithmetic.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.PocketEvents;
using Baize.Game.Shot;
using Baize.Game.Tests.Shot;
using Baize.Game.Tutorial;

namespace Baize.Game.Tests.Tutorial;

/// <summary>The guides on the shipped stages, played headless with the game's interface.</summary>
public sealed class GuideTests
{
    /// <summary>
    /// Owns the scene for the length of one test; the using in each caller disposes it even when an
    /// assert throws halfway.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public ShotScene S { get; }
        public GuideRoot Guides { get; }

        public Fixture()
        {
            S = new ShotScene(true, true);
            // Set before the first Load, so that the stage numbers in the tests are looked up in
            // the shipped list.
            S.Game.StageListSource = GameCtl.DefaultStageList;
            Guides = S.Scene.FindComponent<GuideRoot>()!;
            Assert.NotNull(Guides);
        }

        public HeadlessHost Host => S.Host;
        public PowerSlotCtl Slot => S.Ui!.GamePanel!.powerSlotCtl;
        public GuideStepBase? Shown => Guides.Shown;

        /// <summary>
        /// A refused stage fails here with the loader's own reason. The two steps after it let the
        /// scene run on the new stage before the caller looks at it.
        /// </summary>
        public void Load(int id)
        {
            Assert.True(S.Game.LoadStage(StageType.Normal, id, false), S.Game.LastLoadProblem);
            Host.Step(2);
        }

        /// <summary>Waits until a panel of type T shows and has faded in.</summary>
        public T WaitFor<T>(float seconds = 5f) where T : GuideStepBase
        {
            // The wait is counted in frames, 60 to the second, so the default 5 s gives up after
            // 300. Its result is not needed: if the time runs out with no panel or with another
            // one, the assert below fails and names what was showing.
            Host.StepUntil(() => Shown is T { cg.Interactable: true }, (int)(seconds * 60));
            return Assert.IsType<T>(Shown);
        }

        /// <summary>
        /// Counts the Power events raised while act runs. The listener goes as soon as act returns,
        /// so the release that strikes has to happen inside act to be counted.
        /// </summary>
        public int Strikes(Action act)
        {
            int n = 0;
            using (EventMgr.Listen(GameEvent.Power, () => n++)) act();
            return n;
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Reads the shared player data rather than a fixture, so the test that builds its own scene
    /// can use it too.
    /// </summary>
    private static bool Recorded(GuideStep id) => UserDataMgr.PlayerData.GuideStepSet.Contains(id);

    private static void AssertClear(GuideStepBase step) => GuideAsserts.AssertClear(step);

    private static void AssertClearOnEveryShape(GuideStepBase step) => GuideAsserts.AssertClearOnEveryShape(step);

    /// <summary>
    /// Goes through the whole lesson, ball, line and power, with key presses alone, then loads the
    /// stage again to see that the record keeps the guide away.
    /// </summary>
    [Fact]
    public void Stage_one_is_taught_and_potted_with_the_keyboard_alone_and_its_guide_never_shows_again()
    {
        using var f = new Fixture();
        f.Load(1);
        // The mask's wait: no panel yet, and Space strikes nothing.
        f.Host.StepSeconds(1f);
        Assert.Null(f.Shown);
        Assert.Equal(0, f.Strikes(() => { f.Host.KeyDown(Key.Space); f.Host.StepSeconds(0.5f); f.Host.KeyUp(Key.Space); }));

        AssertClear(f.WaitFor<ClickTargetBallStep>());
        f.Host.PressKey(Key.Enter);
        var line = f.WaitFor<DragLineStep>();
        AssertClear(line);
        // The flag is off while the line step shows and on again once the power step does, so this
        // assert and the one below hold both ends of the change.
        Assert.False(f.S.Game.isClickTableSetPowerDire);
        // The ball already lies straight up the table: one press of an arrow keeps the aim within reach of the line.
        f.Host.PressKey(Key.Right);
        var power = f.WaitFor<DragPowerStep>();
        AssertClear(power);
        // Compared exactly although an arrow has just turned the aim: near enough ends the step,
        // and the direction is then put right on the line.
        Assert.Equal(Vector3.UnitZ, f.S.Cue.PowDire);
        Assert.True(f.S.Game.isClickTableSetPowerDire);

        // Held long enough, Space stops at the mark; let go, the cue strikes at exactly 35.
        int struck = f.Strikes(() =>
        {
            f.Host.KeyDown(Key.Space);
            f.Host.StepSeconds(0.9f);
            // Read while the key is still down, because letting go is what strikes.
            Assert.Equal(35f, f.Slot.slider.Value);
            f.Host.KeyUp(Key.Space);
        });
        Assert.Equal(1, struck);
        Assert.Equal(35, f.S.Game.GetBout()!.BoutOperate.PowValue);
        // Checked before RunShot: the strike completes the guide, whatever the balls do
        // afterwards.
        Assert.True(Recorded(GuideStep.Stage1));
        f.S.RunShot();
        Assert.True(f.S.Game.IsWin());

        f.Load(1);
        f.Host.StepSeconds(4f);
        Assert.Null(f.Shown);
        // The slider is locked while the first step shows, so finding it free tells that no guide
        // is holding the controls.
        Assert.True(f.Slot.slider.Interactable);
    }

    [Theory]
    [InlineData(PointType.High)]
    [InlineData(PointType.Low)]
    public void Stage_three_is_cleared_by_its_lesson_shot_with_a_high_or_a_low_hit_point(PointType point)
    {
        using var f = new Fixture();
        // The direction is set before the stage loads, so one guide can be taken both ways. The
        // index is the Step enum cast to int, so the list must keep its steps in the order of that
        // enum.
        var guide = f.Guides.Get<Guide_Stage3>()!;
        ((DragPointStep)guide.guideStepList[(int)Guide_Stage3.Step.DragPoint]).pointType = point;
        f.Load(3);

        f.WaitFor<ClickTargetBallStep>().OnBtn();
        f.WaitFor<DragLineStep>();
        // The wheel turns toward the line until it lies on it.
        for (int i = 0; i < 20 && f.Shown is DragLineStep; i++) { f.Host.Wheel(-1f); f.Host.Step(2); }
        // The loop above stops after 20 turns of the wheel at the latest; if the aim has not met
        // the line by then, this wait fails with the line step still showing.
        var open = f.WaitFor<ClickPointOperateStep>();
        AssertClearOnEveryShape(open);
        Assert.Equal(TutorialScreens.Stage3Dire, f.S.Cue.PowDire);
        // The key comes from the default bindings, so the test follows them if the default
        // changes.
        f.Host.PressKey(Baize.Game.Core.Settings.KeyBindings.Default(Baize.Game.Core.Settings.GameAction.HitPoint));
        var drag = f.WaitFor<DragPointStep>();
        var window = f.S.Ui!.GamePanel!.PointOperate;
        Assert.True(window.IsOpen);
        // The window cannot be closed while the step shows, which keeps the player from leaving
        // the lesson halfway.
        Assert.False(window.CanClose);
        AssertClearOnEveryShape(drag);
        // Two presses are not enough; the third puts the dot 0.3 out.
        Key key = point == PointType.High ? Key.Up : Key.Down;
        f.Host.PressKey(key);
        f.Host.PressKey(key);
        f.Host.StepSeconds(0.3f);
        Assert.Same(drag, f.Shown);
        f.Host.PressKey(key);
        f.WaitFor<DragPowerStep>();
        // Nothing in the test closes the window; finishing the step does.
        Assert.False(window.IsOpen);
        // Three presses move the dot to 0.3, yet the hit point ends at 0.4: the step accepts 0.3
        // as near enough and then sets its own mark.
        Assert.Equal(new Vector2(0f, point == PointType.High ? 0.4f : -0.4f), f.S.Cue.HitPoint);

        AssertClearOnEveryShape(f.WaitFor<DragPowerStep>());
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = 100f;
        // Asked for 100, the slider gives back 60: the step caps the pull at its mark, so the
        // player cannot overshoot it.
        Assert.Equal(60f, f.Slot.slider.Value);
        Assert.Equal(1, f.Strikes(f.Slot.OnPointerUp));
        Assert.True(Recorded(GuideStep.Stage3));
        f.S.RunShot();
        Assert.True(f.S.Game.IsWin(), $"stage 3 with a {point} hit point was not cleared");
    }

    [Fact]
    public void A_release_short_of_the_mark_puts_the_slider_back_and_strikes_nothing()
    {
        using var f = new Fixture();
        f.Load(1);
        f.WaitFor<ClickTargetBallStep>().OnBtn();
        f.WaitFor<DragLineStep>();
        // A small turn made from code takes the place of the arrow key and ends the line step in
        // the same way.
        ShotKeys.TurnAim(0.3f);
        var power = f.WaitFor<DragPowerStep>();

        f.Slot.OnPointerDown();
        // The slider moves in whole numbers: 33 of 35 is 94 %.
        f.Slot.slider.Value = 33f;
        Assert.Equal(0, f.Strikes(f.Slot.OnPointerUp));
        Assert.Equal(0f, f.Slot.slider.Value);
        Assert.Same(power, f.Shown);
        Assert.False(Recorded(GuideStep.Stage1));
        // The game still waits for a stroke, so the player can pull again at once, as the lines
        // below do.
        Assert.Equal(GameState.Operate, f.S.Game.GameState);

        f.Slot.OnPointerDown();
        // 34 of 35 is 97 %, which is accepted where 94 % was not. The stroke is then played at 35,
        // not at the 34 on the slider, so the lesson shot has the same power whichever accepted
        // value is let go.
        f.Slot.slider.Value = 34f;
        Assert.Equal(1, f.Strikes(f.Slot.OnPointerUp));
        Assert.Equal(35, f.S.Game.GetBout()!.BoutOperate.PowValue);
    }

    [Fact]
    public void Skipping_records_the_guide_and_leaving_the_stage_does_not()
    {
        using var f = new Fixture();
        f.Load(1);
        f.WaitFor<ClickTargetBallStep>();
        // While the first step shows the slider is locked; the end of the test checks that
        // skipping frees it again.
        Assert.False(f.Slot.slider.Interactable);
        // Leaving in the middle: nothing is recorded, the panel goes, the stage teaches again next time.
        f.S.Game.ClearStage();
        f.Host.Step(2);
        Assert.Null(f.Shown);
        Assert.False(Recorded(GuideStep.Stage1));

        f.Load(1);
        f.WaitFor<ClickTargetBallStep>();
        f.Host.PressKey(GuideStepBase.SkipKey);
        f.Host.StepSeconds(0.5f);
        Assert.Null(f.Shown);
        Assert.True(Recorded(GuideStep.Stage1));
        Assert.True(f.Slot.slider.Interactable);
        // The flag that the line step turns off must be on after a skip too, or the player would
        // go on without it.
        Assert.True(f.S.Game.isClickTableSetPowerDire);
    }

    [Fact]
    public void Playing_the_tutorial_again_forgets_the_finished_guides_but_the_maps_arrival()
    {
        using var f = new Fixture();
        UserDataMgr.AddGuideStep(GuideStep.FirstIntoStage);
        UserDataMgr.AddGuideStep(GuideStep.Stage1);
        UserDataMgr.AddGuideStep(GuideStep.Stage3);
        var window = UIMgr.Instance!.Screen<TutorialResetWindow>()!;
        window.OnBtn_Yes();
        // The sequences must match in full, so this covers both halves: the two stage guides are
        // gone and the map's arrival is still there.
        Assert.Equal(new[] { GuideStep.FirstIntoStage }, UserDataMgr.PlayerData.GuideStepSet);
        // Stage 1 was recorded as finished above, so its first panel showing here proves that the
        // reset reaches the guides themselves.
        f.Load(1);
        f.WaitFor<ClickTargetBallStep>();
    }

    [Fact]
    public void Stage_eight_teaches_its_second_shot_on_the_line_that_pots_the_ball_from_where_the_cue_ball_lies()
    {
        using var f = new Fixture();
        f.Load(8);
        // The first shot of the stage's solution, played by hand: no guide on it.
        f.Host.StepSeconds(1.5f);
        Assert.Null(f.Shown);
        // The power event, and with it the end of this first shot, comes from the slider's
        // release, so aim and hit point have to be set before the pull.
        f.S.Cue.SetPowDire(new Vector3(0.7745688f, 0f, -0.6324896f), true);
        f.S.Cue.SetPoint(0f, 0.3f);
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = 30f;
        f.Slot.OnPointerUp();
        f.S.RunShot();

        f.WaitFor<ClickTargetBallStep>().OnBtn();
        var line = f.WaitFor<DragLineStep>();
        AssertClear(line);
        // The worked-out line is the one the recorded solution plays from here.
        Assert.True(ShotScene.AngleDeg(line.targetDire, new Vector3(-0.8989608f, 0f, 0.43802902f)) < 0.5f, $"{line.targetDire}");
        // Aiming along the target itself ends the line step without a drag.
        f.S.Cue.SetPowDire(line.targetDire, true);
        f.WaitFor<ClickPointOperateStep>().OnBtn();
        f.WaitFor<DragPointStep>();
        for (int i = 0; i < 4; i++) f.Host.PressKey(Key.Down);
        f.WaitFor<DragPowerStep>();
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = TutorialScreens.Stage8Power;
        Assert.Equal(1, f.Strikes(f.Slot.OnPointerUp));
        f.S.RunShot();
        // A low hit needs a firmer stroke than the recorded centre-ball shot (50): 75 and up pots it.
        Assert.True(f.S.Game.AllBallCtlList[Guide_Stage8_2.TargetBallIndex].Ball!.IntoBag, "the lesson shot did not pot its ball");
        Assert.False(f.S.Game.MainBallCtl!.Ball!.IntoBag);
        Assert.True(Recorded(GuideStep.Stage8));
    }

    [Fact]
    public void The_free_ball_won_on_stage_six_is_taught_at_the_next_shot_and_the_spot_it_shows_pots_the_ball()
    {
        using var f = new Fixture();
        f.Load(6);
        var rewards = new List<int>();
        // The underscore is a real variable here, not a discard: the listener lives to the end of
        // the method and is disposed before the fixture, since using declarations unwind in
        // reverse order.
        using var _ = EventMgr.Listen(GameEvent.GetBagReward, rewards.Add);
        // The solution's first shot pots ball 5 in the pocket that holds the free ball.
        f.S.Cue.SetPowDire(new Vector3(0.8519801f, 0f, 0.52357423f), true);
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = 50f;
        f.Slot.OnPointerUp();
        // The strike alone brings no panel; the guide waits for the reward, and that comes while
        // the shot runs.
        Assert.Null(f.Shown);
        f.S.RunShot();
        Assert.Contains(Guide_Stage6.FreeBallRewardID, rewards);

        var press = f.WaitFor<ClickFreeBallBtnStep>();
        AssertClear(press);
        f.Host.PressKey(Key.Enter);
        var drag = f.WaitFor<DragMainBallStep>();
        Assert.True(f.S.Game.freeBall.IsFreeBall);
        AssertClear(drag);
        // Places the cue ball from code where a player would drag it; a spot that is refused fails
        // here and not later as a missing record.
        Assert.True(f.S.Game.freeBall.TryPlace(TutorialScreens.Stage6Spot));
        f.Host.StepSeconds(0.5f);
        Assert.Null(f.Shown);
        Assert.True(Recorded(GuideStep.Stage6));

        // From there a tap on ball 6 and a firm stroke win the stage.
        var six = f.S.BallOf(6);
        f.S.Cue.SetPowDire(Vector3.Normalize(six.Transform.Position - f.S.Game.MainBallCtl!.Transform.Position), true);
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = 50f;
        f.Slot.OnPointerUp();
        f.S.RunShot();
        Assert.True(f.S.Game.IsWin());
    }

    [Fact]
    public void The_first_telescope_won_explains_telescopes_once()
    {
        using var f = new Fixture();
        f.Load(2);
        var window = UIMgr.Instance!.bagRwardInfoWindow!;
        // The reward is raised by hand, so no ball has to be potted to reach the guide.
        EventMgr.Tigger(GameEvent.GetBagReward, Guide_GetTelescope.TelescopeRewardID);
        f.Host.StepSeconds(0.6f);
        Assert.True(window.IsShown);
        Assert.Equal(BagRwardInfoWindow.OpenType.Frame1, window.openType);
        Assert.True(Recorded(GuideStep.GetTelescope));
        // Hidden at once, so that a window still open from the first reward cannot pass for a
        // second showing.
        window.Hide(false, 0f, null);
        EventMgr.Tigger(GameEvent.GetBagReward, Guide_GetTelescope.TelescopeRewardID);
        f.Host.Step(2);
        Assert.False(window.IsShown);
    }

    [Fact]
    public void The_highlights_come_on_their_stages_first_shot_and_go_at_the_strike()
    {
        using var f = new Fixture();
        var hint = f.Guides.Get<Guide_PowerWarning>()!.text_hint;
        var light = f.Guides.Get<Guide_Stage16>()!.go_light;
        var line = f.Guides.Get<Guide_DottedLine>()!.go_line;
        f.Load(16);
        Assert.True(light.ActiveSelf);
        // Stage 2 below gives the dotted line the same three seconds to appear, so its absence
        // here is not merely its delay.
        f.Host.StepSeconds(3f);
        Assert.False(line.ActiveSelf);
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = 40f;
        f.Host.Step(2);
        // At 40 the hint is in its short colour with the red light on, at 80 in its enough colour
        // with the light off, so the mark of this stage lies between the two.
        Assert.True(hint.GameObject.ActiveSelf);
        Assert.Equal(Guide_PowerWarning.Short, hint.Color);
        Assert.True(f.Slot.go_redLight!.ActiveSelf);
        f.Slot.slider.Value = 80f;
        f.Host.Step(2);
        Assert.Equal(Guide_PowerWarning.Enough, hint.Color);
        Assert.False(f.Slot.go_redLight.ActiveSelf);
        f.Slot.OnPointerUp();
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.False(light.ActiveSelf);
        // The guide had turned the red light off at 80; the release has to put it back on.
        Assert.True(f.Slot.go_redLight.ActiveSelf);

        f.Load(2);
        // Off right after loading and on three seconds later: the dotted line comes with a delay,
        // unlike the light of stage 16.
        Assert.False(line.ActiveSelf);
        f.Host.StepSeconds(3f);
        Assert.True(line.ActiveSelf);
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = 20f;
        f.Slot.OnPointerUp();
        Assert.False(line.ActiveSelf);
    }

    [Fact]
    public void On_stage_five_the_power_hint_follows_the_aim_onto_the_far_ball_and_its_power_pots_it()
    {
        using var f = new Fixture();
        var hint = f.Guides.Get<Guide_Stage5>()!.text_hint;
        var light = f.Slot.go_redLight!;
        f.Load(5);
        f.S.Game.StopAimTurn();
        // Kept because the hint switches this light while it shows and must leave it as it was
        // found.
        bool lightBefore = light.ActiveSelf;
        void AimAt(int number) =>
            f.S.Cue.SetPowDire(Vector3.Normalize(f.S.BallOf(number).Transform.Position - f.S.Game.MainBallCtl!.Transform.Position), true);

        // On the near ball: no hint.
        AimAt(2);
        f.Slot.OnPointerDown();
        f.Slot.slider.Value = 30f;
        f.Host.Step(2);
        Assert.False(hint.GameObject.ActiveSelf);
        // Back to zero before the release, so that the pull ends without a stroke and the second
        // aim starts from the same table.
        f.Slot.slider.Value = 0f;
        f.Slot.OnPointerUp();

        // On the far ball, along its line into the bottom-right corner.
        var far = f.S.BallOf(TutorialScreens.Stage5Ball).Transform.Position;
        // Aimed from the cue ball at the far ball so that it runs to the pocket's aim point, not
        // simply from centre to centre as AimAt does.
        f.S.Cue.SetPowDire(Baize.Game.Items.LockingBallFunction.CorrectedAim(f.S.Game.MainBallCtl!.Transform.Position, far,
            f.S.Game.TableCtl!.GetBag(BagType.RightBottom)!.GetAutoAimPoint()), true);
        f.Slot.OnPointerDown();
        // Each row gives the slider value, then whether the hint shows, whether it has the enough
        // colour and whether the red light is lit. At 0 there is neither hint nor light; at 40 the
        // hint is short and the light warns; from the marked power up the hint says enough and the
        // light goes out. The colour is compared in the rows that show the hint.
        foreach (var (value, shows, enough, lit) in new[] { (0f, false, false, false), (40f, true, false, true), (TutorialScreens.Stage5Power, true, true, false), (90f, true, true, false) })
        {
            f.Slot.slider.Value = value;
            f.Host.Step(2);
            Assert.Equal(shows, hint.GameObject.ActiveSelf);
            if (shows) Assert.Equal(enough ? Guide_PowerWarning.Enough : Guide_PowerWarning.Short, hint.Color);
            Assert.Equal(lit, light.ActiveSelf);
        }
        // At the marked power the locked shot pots the far ball.
        f.Slot.slider.Value = TutorialScreens.Stage5Power;
        Assert.Equal(1, f.Strikes(f.Slot.OnPointerUp));
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.Equal(lightBefore, light.ActiveSelf);
        f.S.RunShot();
        Assert.True(f.S.BallOf(TutorialScreens.Stage5Ball).Ball!.IntoBag, "the marked power did not pot the far ball");
    }

    [Fact]
    public void A_shot_that_leaves_no_straight_hit_teaches_the_undo_once()
    {
        // Uses a scene of its own because it needs a made-up stage with just the cue ball and ball
        // 3, far apart along x.
        using var s = new ShotScene(true, true, ShotScene.Stage(9, (0, -8f, 0f), (3, 6f, 3f)));
        s.Load(9);
        var root = s.Scene.FindComponent<GuideRoot>()!;
        var slot = s.Ui!.GamePanel!.powerSlotCtl;
        // A soft shot away from the ball; then a cushion-like wall stands between the two.
        s.Cue.SetPowDire(-Vector3.UnitZ, true);
        slot.OnPointerDown();
        slot.slider.Value = 5f;
        slot.OnPointerUp();
        var wall = s.Scene.CreateObject("wall");
        wall.Tag = "Edge";
        wall.Transform.Position = new Vector3(-2f, 0f, 0f);
        // With its centre at x -2 and 14 long in z, the wall reaches from z -7 to 7. The cue ball
        // starts at x -8 and ball 3 at x 6, so the straight way between them meets it.
        wall.AddComponent(new Baize.Engine.Physics.BoxCollider { Size = new Vector3(0.3f, 2f, 14f) });
        s.RunShot();
        // The condition for the guide: without it the wait below would fail for a reason that has
        // nothing to do with the panel.
        Assert.False(s.Game.CheckHitBall());

        // The same wait as the fixture's WaitFor, written out for this scene: 240 frames, or 4
        // seconds.
        s.Host.StepUntil(() => root.Shown is RegretBallStep_ClickItemBtn { cg.Interactable: true }, 240);
        var press = Assert.IsType<RegretBallStep_ClickItemBtn>(root.Shown);
        AssertClear(press);
        // The undo has been opened for the player by the time the panel points at its button.
        Assert.Contains(UIType.RegretBall, UserDataMgr.PlayerData.OpenUISet);
        // Taken before Enter, which plays the undo; the cue ball must then lie somewhere else.
        var cueAt = s.Game.MainBallCtl!.Transform.Position;
        s.Host.PressKey(Key.Enter);
        s.Host.StepSeconds(0.5f);
        Assert.IsType<RegretBallStep_ShowTable>(root.Shown);
        Assert.NotEqual(cueAt, s.Game.MainBallCtl.Transform.Position);
        // No key is pressed here: the second panel goes by itself and the guide is recorded with
        // it.
        s.Host.StepSeconds(2.5f);
        Assert.Null(root.Shown);
        Assert.True(Recorded(GuideStep.RegretBall));

        // The next blocked shot teaches nothing.
        slot.OnPointerDown();
        slot.slider.Value = 5f;
        slot.OnPointerUp();
        // The wall still stands, so it is the record that keeps the panel away this time.
        s.RunShot();
        s.Host.StepSeconds(2f);
        Assert.Null(root.Shown);
    }

    [Fact]
    public void The_prediction_guide_opens_the_explanation_from_the_card()
    {
        using var f = new Fixture();
        f.Load(22);
        var step = f.WaitFor<ClickBagProdictionStep>();
        AssertClear(step);
        // Enter stands for the press on the card: the explanation window opens and the guide
        // counts as done.
        f.Host.PressKey(Key.Enter);
        f.Host.StepSeconds(0.6f);
        Assert.True(UIMgr.Instance!.bagRwardInfoWindow!.IsShown);
        Assert.True(Recorded(GuideStep.Stage22));
    }
}

/// <summary>Where a callout goes beside its target.</summary>
public sealed class GuideLayoutTests
{
    /// <summary>
    /// Three canvases with five targets each make 15 cases. The rectangles are x, y, width and
    /// height with y counted from the bottom, so the undo button at y 3 lies low and the disc near
    /// c.Y lies high. The tall line leaves the least room: on the canvas 1440 wide it spans x 420
    /// to 1020 and y 250 to 810, which leaves 420 on either side, 250 below and 270 above.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        // Canvas sizes as the interface scales for 16:9, 4:3 and 21:9 windows.
        var canvases = new[] { new Vector2(1920, 1080), new Vector2(1440, 1080), new Vector2(2520, 1080) };
        foreach (var c in canvases)
        {
            // The power slider at the right edge, the hit-point disc at the top right, a ball in the middle,
            // the undo button at the bottom left, a tall line across most of the table.
            yield return new object[] { c, new UiRect(c.X - 147, 120, 74, 540) };
            yield return new object[] { c, new UiRect(c.X - 165, c.Y - 245, 110, 110) };
            yield return new object[] { c, new UiRect(c.X / 2 - 40, c.Y / 2 - 40, 80, 80) };
            yield return new object[] { c, new UiRect(40, 3, 200, 74) };
            yield return new object[] { c, new UiRect(c.X / 2 - 300, 250, 600, 560) };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_panel_fits_beside_its_target_on_every_screen_shape(Vector2 canvas, UiRect target)
    {
        // Offers several panel shapes at once; the size that comes back tells which was taken, and
        // the box has to be built from that size.
        var at = GuideLayout.Place(target, GuideLayout.Shapes, canvas, ReadOnlySpan<UiRect>.Empty);
        Assert.NotNull(at);
        var box = GuideLayout.RectAt(at!.Value.centre, at.Value.size);
        Assert.Equal(0f, GuideLayout.Area(box, target));
        Assert.True(box.X >= GuideLayout.Margin - 0.01f && box.XMax <= canvas.X - GuideLayout.Margin + 0.01f);
        Assert.True(box.Y >= GuideLayout.Margin - 0.01f && box.YMax <= canvas.Y - GuideLayout.Margin + 0.01f);
    }

    [Fact]
    public void A_side_that_would_cover_something_to_avoid_gives_way_and_a_target_with_no_room_gets_no_place()
    {
        var canvas = new Vector2(1920, 1080);
        var ball = new UiRect(900, 500, 80, 80);
        Span<UiRect> avoid = stackalloc UiRect[] { new UiRect(1000, 300, 300, 500) };
        // The ball spans x 900 to 980 and the obstacle x 1000 to 1300, y 300 to 800. A panel 620
        // by 250 on the right would run into it; centred above or below it would span x 630 to
        // 1250 and touch it as well. On the left there are 900 units free, so left it is.
        Assert.NotNull(GuideLayout.Place(ball, new Vector2(620, 250), canvas, avoid, out var side));
        Assert.Equal(GuideLayout.Side.Left, side);
        // A target that fills the canvas gives null rather than a panel lying over it, so callers
        // must be ready for no place at all.
        Assert.Null(GuideLayout.Place(new UiRect(0, 0, 1920, 1080), new Vector2(620, 250), canvas, ReadOnlySpan<UiRect>.Empty, out _));

        // The undo button in the corner and the cue ball just above it: no side centred on the button
        // keeps off the ball, one slid along its side does.
        var undo = new UiRect(40, 3, 200, 74);
        Span<UiRect> cue = stackalloc UiRect[] { new UiRect(270, 110, 90, 90) };
        // The button's centre is at x 140 and y 40, so a panel centred above it and wider than 280
        // would pass the left edge, and one centred beside it and taller than 80 would pass the
        // bottom. Sliding along the side is what makes room.
        var at = GuideLayout.Place(undo, GuideLayout.Shapes, canvas, cue);
        Assert.NotNull(at);
        var box = GuideLayout.RectAt(at!.Value.centre, at.Value.size);
        Assert.Equal(0f, GuideLayout.Area(box, undo));
        Assert.Equal(0f, GuideLayout.Area(box, cue[0]));
    }
}
