/*
 * Plays the guides for choosing a new cue and for the first undo upgrade through the game's real
 * interface, without a display. A test builds a ShotScene, finds its GuideRoot, and raises an
 * event or opens a window to start a guide. It then waits for each step in turn and presses Enter
 * to carry it out. Progress is judged by the player data: the set of recorded guide steps decides
 * what has been taught, so the same trigger is tried again to show that a finished guide stays
 * quiet.
 */
using Baize.Engine.Hosting;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Player;
using Baize.Game.Progression.Upgrades;
using Baize.Game.Replay;
using Baize.Game.Tests.Shot;
using Baize.Game.Tutorial;

namespace Baize.Game.Tests.Tutorial;

/// <summary>The guides of the cue window and the upgrades, played headless with the game's interface.</summary>
public sealed class EquipmentGuideTests
{
    /// <summary>
    /// Reads the player data of the current game, so it has meaning only after Scene() has built
    /// one.
    /// </summary>
    private static bool Recorded(GuideStep id) => UserDataMgr.PlayerData.GuideStepSet.Contains(id);

    private static ShotScene Scene()
    {
        var s = new ShotScene(true, true);
        // Gives the controller the game's default stage list, from which the tests load stages by
        // number.
        s.Game.StageListSource = GameCtl.DefaultStageList;
        return s;
    }

    private static T WaitFor<T>(ShotScene s, GuideRoot root, float seconds = 3f) where T : GuideStepBase
    {
        // Waits for the step to be interactable and not merely shown, since the tests press Enter
        // right after. The result of the wait is not used: if nothing or another step is up after
        // the limit (180 frames by default), the type check below fails and names what it found.
        s.Host.StepUntil(() => root.Shown is T { cg.Interactable: true }, (int)(seconds * 60));
        return Assert.IsType<T>(root.Shown);
    }

    private static void AssertClear(GuideStepBase step) => GuideAsserts.AssertClearOnEveryShape(step);

    [Fact]
    public void A_second_cue_from_the_chest_teaches_the_cue_button_then_choosing_the_new_cue_and_closing()
    {
        using var s = Scene();
        var root = s.Scene.FindComponent<GuideRoot>()!;
        Assert.True(s.Game.LoadStage(StageType.Normal, 7, false), s.Game.LastLoadProblem);
        s.Host.StepSeconds(1f);

        // With the one cue the player starts with, the chest teaches nothing.
        EventMgr.Tigger(GameEvent.Guide_GetChest);
        // Long enough for a guide to have come up if the event had started one.
        s.Host.StepSeconds(1.5f);
        Assert.Null(root.Shown);
        Assert.False(Recorded(GuideStep.ClickCueBtn));

        var cues = LocalData_Cue.Instance.GetCueList();
        // Picks the first cue the player does not own. It is added before the chest event is
        // raised again, so this time the event finds a second cue.
        var second = cues.First(c => !UserDataMgr.PlayerData.HaveCueSet.Contains(c.CueID)).CueID;
        UserDataMgr.AddCue(second);
        EventMgr.Tigger(GameEvent.Guide_GetChest);
        var btn = WaitFor<Step_ClickCueBtn>(s, root);
        // Recorded as soon as it shows.
        Assert.True(Recorded(GuideStep.ClickCueBtn));
        Assert.Contains(UIType.SetCue, UserDataMgr.PlayerData.OpenUISet);
        AssertClear(btn);

        // Enter carries out the step shown, here opening the cue window, which brings up the next
        // step.
        s.Host.PressKey(Key.Enter);
        var select = WaitFor<Step_SelectCue>(s, root);
        var window = (CueTableWindow)s.Ui!.cueTableWindow!;
        Assert.True(window.IsShown);
        Assert.False(UserDataMgr.PlayerData.ShowNewCuePrompt);
        // The first cue is still the one in use here; only the next Enter equips the second, as
        // the check after it shows.
        Assert.Equal(cues[0].CueID, UserDataMgr.PlayerData.NowCueID);
        // The callout keeps off the cue just chosen too.
        GuideAsserts.AssertClearOnEveryShape(select, () => GuideTargets.RectOf(window.cueWindow.GetSlot(0)!.GameObject.GetComponent<Baize.Engine.Interface.RectTransform>()!));
        s.Host.PressKey(Key.Enter);
        var close = WaitFor<Step_CueWindowClose>(s, root);
        Assert.Equal(second, UserDataMgr.PlayerData.NowCueID);
        AssertClear(close);
        s.Host.PressKey(Key.Enter);
        // Gives the window time to close before it is checked.
        s.Host.StepSeconds(0.6f);
        Assert.Null(root.Shown);
        Assert.False(window.IsShown);
        Assert.True(Recorded(GuideStep.SelectCue));

        // Opening the cue window again teaches nothing more.
        window.Show(false, 0f, null);
        s.Host.StepSeconds(0.5f);
        Assert.Null(root.Shown);
    }

    [Fact]
    public void The_cue_window_opened_before_the_cue_button_guide_teaches_nothing()
    {
        using var s = Scene();
        var root = s.Scene.FindComponent<GuideRoot>()!;
        // The cue button step has not been recorded in this fresh scene, so the window opens
        // without its guide. SelectCue must stay unrecorded too, or the lesson would be used up
        // without having been shown.
        s.Ui!.cueTableWindow!.Show(false, 0f, null);
        s.Host.StepSeconds(0.5f);
        Assert.Null(root.Shown);
        Assert.False(Recorded(GuideStep.SelectCue));
    }

    [Fact]
    public void The_stage_window_on_the_upgrade_country_gives_a_free_undo_level_once()
    {
        using var s = Scene();
        var root = s.Scene.FindComponent<GuideRoot>()!;
        var video = s.Ui!.VideoWindow!;

        // Another country's stage teaches nothing.
        Assert.True(video.SetStage(1));
        video.Show(VideoWindowOperate.Appoint);
        s.Host.StepSeconds(0.5f);
        Assert.Null(root.Shown);
        video.Hide(false, 0f, null);

        // The same window and the same way of opening it as before; only the stage differs, so the
        // stage is what starts the guide.
        Assert.True(video.SetStage(FeatureReveals.CultivateCountryStage));
        video.Show(VideoWindowOperate.Appoint);
        var open = WaitFor<RegretBallCultivateStep_ClickCultivateBtn>(s, root);
        Assert.True(video.btn_cultivate!.GameObject.ActiveInHierarchy);
        AssertClear(open);
        s.Host.PressKey(Key.Enter);
        var up = WaitFor<RegretBallCultivateStep_ClickRegretBallUpLv>(s, root);
        Assert.True(s.Ui!.CultivateWindow!.IsShown);
        AssertClear(up);
        // Gold and level are read after the upgrade step is up and before Enter, so the comparison
        // covers just this purchase: the level goes up by one and the gold stays the same.
        long gold = UserDataMgr.PlayerData.Gold;
        int level = UserDataMgr.PlayerData.Lv_RegretBall;
        s.Host.PressKey(Key.Enter);
        s.Host.StepSeconds(0.5f);
        Assert.Null(root.Shown);
        Assert.Equal(level + 1, UserDataMgr.PlayerData.Lv_RegretBall);
        Assert.Equal(gold, UserDataMgr.PlayerData.Gold);
        Assert.True(Recorded(GuideStep.RegretBallCultivate));

        // Both windows are closed and the stage window is opened again on the same stage, which
        // would start the guide once more if it had not been recorded.
        s.Ui!.CultivateWindow!.Hide(false, 0f, null);
        video.Hide(false, 0f, null);
        video.Show(VideoWindowOperate.Appoint);
        s.Host.StepSeconds(0.5f);
        Assert.Null(root.Shown);
    }
}
