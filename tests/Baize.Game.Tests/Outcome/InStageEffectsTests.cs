/*
 * Plays the feedback a player sees during a stage in a headless OutcomeScene: combo counter and
 * badges, reward bar, hints, unlock banners and the cue button. The tests load a stage, put bouts
 * in the list or change player data, raise the matching GameEvent by hand and step the host until
 * the timed parts have run. Nothing moves between steps, so the step lengths set which side of a
 * delay an assertion looks at.
 */
using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Outcome;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Outcome;

/// <summary>The combo counter, its badges, the reward bar and the special-effects display during a stage.</summary>
public class InStageEffectsTests
{
    /// <summary>
    /// Stands in for a successful shot. The bout is added before the event, so a handler that looks
    /// at the list already finds it there.
    /// </summary>
    private static void Pot(OutcomeScene s, int combo)
    {
        s.Game.BoutList.Add(new Bout { Combo = combo, IntoTargetBallCount = 1 });
        EventMgr.Tigger(GameEvent.Combo, combo);
    }

    [Fact]
    public void A_combo_of_1_flashes_at_once_and_a_combo_of_3_lands_on_the_counter_3_s_later()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(5, 4));
        s.Load(5);
        var combo = s.Flow.Screens!.GpCombo!;
        Assert.Equal("0", combo.imgText.Content);

        Pot(s, 1);
        Assert.Equal("1", combo.imgText.Content);
        s.Host.Step(6);
        Assert.True(combo.comboBG.Alpha > 0f, "the counter did not flash");

        // The same bout is raised to 3 instead of adding another, and the event is sent for the
        // new value.
        s.Game.BoutList[^1].Combo = 3;
        EventMgr.Tigger(GameEvent.Combo, 3);
        s.Host.Step(2);
        var badge = Assert.Single(s.Scene().FindObjectsOfType<ComboEffect>());
        Assert.Equal(3, badge.ComboLevel);
        Assert.Equal("3", badge.numberText.Content);
        Assert.NotNull(badge.comboImage.GameObject.Scene.FindByName("Level3"));
        // The badge is already up, but the counter keeps the old number until the flight lands.
        Assert.Equal("1", combo.imgText.Content);
        s.Host.StepSeconds(2.5f);
        Assert.Equal("1", combo.imgText.Content);
        // About 2.5 s in, the flight has begun and the counter still reads 1. The next 0.7 s
        // crosses the 3 s mark.
        Assert.NotNull(badge.fly);
        s.Host.StepSeconds(0.7f);
        Assert.Equal("3", combo.imgText.Content);
        // The badge and its flying part remove themselves once the number has landed.
        Assert.Empty(s.Scene().FindObjectsOfType<ComboEffect>());
        Assert.Null(s.Scene().FindByName("fly"));

        // A miss takes it back to 0; so does a cleared stage.
        s.Game.BoutList[^1].Combo = 0;
        EventMgr.Tigger(GameEvent.HitBallAnError);
        Assert.Equal("0", combo.imgText.Content);
    }

    /// <summary>
    /// The level is the combo held between 2 and 4: a combo of 1 still gets Level2, and 6 gets no
    /// more than Level4.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(6, 4)]
    public void The_badge_level_follows_the_combo(int combo, int level)
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(5, 6));
        s.Load(5);
        var go = s.Scene().Instantiate(UiEffects.ComboEffect, s.Flow.Screens!.TipsRoot)!;
        // Init is called directly, so the level is tested without the counter or an event taking
        // part.
        go.GetComponent<ComboEffect>()!.Init(combo);
        Assert.NotNull(s.Scene().FindByName("Level" + level));
        // Destroyed early, it takes its flight with it.
        s.Host.StepSeconds(2.2f);
        GameObject.Destroy(go);
        s.Host.Step(3);
        Assert.Null(s.Scene().FindByName("fly"));
    }

    [Fact]
    public void The_reward_bar_forecasts_the_next_combo_and_fills_with_the_combo()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(5, 3));
        s.Load(5);
        var bar = s.Flow.Screens!.ComboRewardCtl!;
        // The bar's full length is the number of object balls on the stage, here 3.
        Assert.Equal(3, bar.maxCombo);
        s.Host.Step(40);
        // No combo yet, so the forecast is for a combo of 1, at 100 gold a step.
        Assert.Equal("+100", bar.text_gold.Content);

        Pot(s, 1);
        // Start, raised when the next shot may begin, is what makes the bar take up the new combo.
        EventMgr.Tigger(GameEvent.Start, false);
        s.Host.Step(40);
        // One of three balls in a row fills a third; the forecast moves on to a combo of 2, worth
        // 200.
        Assert.Equal(1f / 3f, bar.img_fill.FillAmount, 3);
        Assert.Equal("+200", bar.text_gold.Content);

        // At the ball count the forecast doubles: b = 3 gives 600.
        Pot(s, 2);
        EventMgr.Tigger(GameEvent.Start, false);
        s.Host.Step(40);
        Assert.Equal("+600", bar.text_gold.Content);

        EventMgr.Tigger(GameEvent.HitBallAnError);
        s.Host.Step(40);
        Assert.Equal(0f, bar.img_fill.FillAmount, 3);

        long gold = UserDataMgr.PlayerData.Gold;
        // A combo of 3 equals the ball count, so it pays 3 * 100 doubled, 600. The gold is
        // credited at once, before any frame runs; the coins that follow are only for show.
        bar.GetReward(3);
        Assert.Equal(gold + 600, UserDataMgr.PlayerData.Gold);
        Assert.Equal(600, bar.TotalGetGold);
        s.Host.StepSeconds(1.2f);
        Assert.NotNull(s.Scene().FindByName("GoldCoin"));
        s.Host.StepSeconds(3f);
        Assert.Null(s.Scene().FindByName("GoldCoin"));
        s.Game.ClearStage();
        // The running total belongs to one stage and is reset when the stage is cleared.
        Assert.Equal(0, bar.TotalGetGold);
    }

    [Fact]
    public void The_display_hints_the_undo_button_when_no_ball_can_be_hit_straight_and_closes_with_the_stage()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(6, 1));
        s.Load(6);
        var d = s.Flow.Screens!.Displayer;
        Assert.True(d.IsOpen);
        Assert.Equal("Stage - 6", s.Scene().FindByName("StageNum")!.GetComponent<UiEffect>()!.text!.Content);
        var undo = Assert.IsType<Baize.Engine.Interface.Button>(d.regretUI);

        // A ball in the way can be hit: no hint.
        EventMgr.Tigger(GameEvent.Start, false);
        // A pos of -1 means that no hint is showing.
        Assert.Equal(-1, d.pos);

        // With the only object ball gone, nothing can be hit straight: the undo button gets the light.
        s.Game.AllBallCtlList.First(b => b.Ball!.Number == 1).Ball!.IntoBag = true;
        EventMgr.Tigger(GameEvent.Start, false);
        // A pos of 2 stands for the hint on the undo button, as the parent check below confirms.
        Assert.Equal(2, d.pos);
        var hint = d.effectGo!;
        Assert.Same(undo.Transform, hint.Transform.Parent);
        EventMgr.Tigger(GameEvent.Start, false);
        // A repeated Start keeps the existing light and does not stack a second one on the button.
        Assert.Same(hint, d.effectGo);
        s.Host.StepSeconds(0.5f);
        Assert.InRange(hint.Transform.LocalScale.X, 1.3f, 1.7f);

        // Pressing undo takes the light away; so does a strike.
        undo.OnClick.Invoke();
        Assert.Equal(-1, d.pos);
        // The position resets at once, but the light object is gone only after a frame has run.
        s.Host.Step(1);
        Assert.True(hint.IsDestroyed);
        EventMgr.Tigger(GameEvent.Start, false);
        Assert.Equal(2, d.pos);
        EventMgr.Tigger(GameEvent.Power);
        Assert.Equal(-1, d.pos);

        // Cleared, the display hears nothing more.
        s.Game.ClearStage();
        Assert.False(d.IsOpen);
        // A combo of 4 would bring up a badge if the display were still listening.
        EventMgr.Tigger(GameEvent.Combo, 4);
        s.Host.Step(1);
        Assert.Empty(s.Scene().FindObjectsOfType<ComboEffect>());
    }

    [Fact]
    public void Every_effect_template_plays_and_the_timed_ones_leave_on_their_own()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(5, 1));
        s.Load(5);
        var root = s.Flow.Screens!.TipsRoot;
        // Each listed path must have a registered template, and the path is the message when one
        // is missing.
        foreach (var path in UiEffects.All) Assert.True(s.Scene().Templates.Contains(path), path);
        var timed = new[] { UiEffects.StageNum, UiEffects.Level5, UiEffects.Bird1, UiEffects.Bird3, UiEffects.GetWhiteTrailer, UiEffects.FreeBallOpen };
        // ToList matters: without it the lazy query would create a fresh set of effects each time
        // made is enumerated.
        var made = timed.Select(p => s.Scene().Instantiate(p, root)!).ToList();
        s.Host.Step(20);
        Assert.All(made, go => Assert.False(go.IsDestroyed));
        // After the first 20 steps all must still be alive; after 2.6 s more all must have
        // destroyed themselves.
        s.Host.StepSeconds(2.6f);
        Assert.All(made, go => Assert.True(go.IsDestroyed, go.Name + " is still there"));
    }

    [Fact]
    public void Unlock_banners_follow_their_events_after_1_5_s()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(5, 1));
        s.Load(5);
        // The unlock is recorded before the win is raised, since the win is what brings up its
        // banner.
        UserDataMgr.AddOpenUI(UIType.FreeBallItem);
        EventMgr.Tigger(GameEvent.StageWin, true);
        Assert.NotNull(s.Scene().FindByName("Level5"));
        s.Host.StepSeconds(1.2f);
        Assert.Null(s.Scene().FindByName("FreeBallOpen"));
        // 1.2 s and 0.5 s make 1.7 s, just past the 1.5 s delay.
        s.Host.StepSeconds(0.5f);
        Assert.NotNull(s.Scene().FindByName("FreeBallOpen"));

        // A special kind of pot sends one flock of birds.
        EventMgr.Tigger(GameEvent.BarbBall, new BallIntoBagParameter());
        // Either flock may come, so the test accepts any one of the two names but not both.
        Assert.Single(new[] { "bird1", "bird3" }, n => s.Scene().FindByName(n) != null);
    }

    [Fact]
    public void The_cue_button_shows_its_markers_and_light_while_a_new_item_waits()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(5, 1));
        var cue = s.Flow.Screens!.ReportWindow.buttonCue!;
        // No stage was won, so the window is switched on by hand to let the button update.
        s.Flow.Screens.ReportWindow.GameObject.SetActive(true);
        s.Host.Step(2);
        Assert.False(cue.newImage.GameObject.ActiveSelf);
        Assert.Null(cue.effectGo);

        UserDataMgr.SetNewTablePrompt(true);
        s.Host.Step(2);
        Assert.True(cue.newImage.GameObject.ActiveSelf && cue.newImage2.GameObject.ActiveSelf);
        var light = cue.effectGo!;
        Assert.NotNull(light);
        // Hiding only deactivates the light; Show brings back the same object.
        cue.Hide();
        Assert.False(light.ActiveSelf);
        cue.Show();
        Assert.True(light.ActiveSelf);

        // A click puts the light out and opens the cue and table window on the new table, which takes
        // the markers away.
        cue.btn.OnClick.Invoke();
        s.Host.Step(2);
        Assert.True(light.IsDestroyed);
        Assert.Null(cue.effectGo);
        var window = (Baize.Game.Progression.Upgrades.CueTableWindow)Baize.Game.Core.UI.UIMgr.Instance!.cueTableWindow!;
        Assert.True(window.IsShown && window.tableWindow.GameObject.ActiveSelf);
        // Opening the window on the new table counts as having seen it, so the stored prompt is
        // cleared and the marker goes with it.
        Assert.False(UserDataMgr.PlayerData.ShowNewTablePrompt);
        Assert.False(cue.newImage.GameObject.ActiveSelf);
    }
}

/// <summary>
/// The component search includes inactive objects but leaves out destroyed components, so an empty
/// result means that the effects are really gone.
/// </summary>
internal static class OutcomeSceneExtensions
{
    public static SceneGraph Scene(this OutcomeScene s) => s.Host.Scene;

    /// <summary>The live components of a type anywhere in the scene.</summary>
    public static List<T> FindObjectsOfType<T>(this SceneGraph scene) where T : Component =>
        scene.Roots.SelectMany(r => r.GetComponentsInChildren<T>(true)).Where(c => c.IsAlive).ToList();
}
