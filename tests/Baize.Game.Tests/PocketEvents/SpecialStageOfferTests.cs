using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.PocketEvents.Special;
using Baize.Game.Replay;

namespace Baize.Game.Tests.PocketEvents;

/// <summary>
/// The offer of a special stage on the real main screen, headless, driven as a player would: stage 4
/// won with its shipped solution, the invitation after the results, special stage 1 played and won with
/// its shipped solution, the reward, the way back to the stage window; stage 4 won again, no invitation.
/// </summary>
public sealed class SpecialStageOfferTests : IDisposable
{
    private readonly MainScreenSandbox _screen = new("SpecialOfferTest");
    private HeadlessHost Host => _screen.Host;

    public void Dispose() => _screen.Dispose();

    // Plays a shipped solution through the cue and the power slider, as the player strikes.
    private void PlaySolution(StageType type, int id, GameEventKey won)
    {
        var game = GameCtl.Instance!;
        // The recorded aims are played as they were struck (the player's ball locking would perfect them).
        if (game.GetComponent<Baize.Game.Items.LockingBallFunction>() is { } locking) locking.On = false;
        bool done = false;
        Action l = () => done = true;
        EventMgr.Add(won, l);
        int powers = 0, ends = 0, regrets = 0;
        using var a1 = EventMgr.Listen(GameEvent.Power, () => powers++);
        using var a2 = EventMgr.Listen(GameEvent.PowerEnd, () => ends++);
        using var a3 = EventMgr.Listen(GameEvent.RegretBall, () => regrets++);
        try
        {
            foreach (var shot in LocalData_Video.Instance.GetVideoDataList(type, id)[0].BoutOperateList)
            {
                var slot = UIMgr.Instance!.GamePanel!.powerSlotCtl;
                // The next round has begun and the slider has come back (it waits for the shot's effects).
                Assert.True(Host.StepUntil(() => game.GameState == GameState.Operate && slot.slider.Interactable && !(game.GetComponent<Baize.Game.PocketEvents.GameEventManager>()?.IsBusy ?? false), 60 * 10), "no shot could be played");
                Host.Step(30);
                game.StopAimTurn();
                game.cueCtl!.SetPoint(shot.Point!.X, shot.Point.Y);
                game.cueCtl.SetPowDire(shot.PowDire!.ToVector(), true);
                slot.OnPointerDown();
                slot.slider.Value = shot.PowValue;
                slot.OnPointerUp();
                Assert.True(Host.StepUntil(() => game.GameState == GameState.Active, 10), $"the shot was not struck ({game.BoutList.Count} played, slider {slot.slider.Interactable}, value {slot.slider.Value})");
            }
            Assert.True(Host.StepUntil(() => done, 60 * 20), $"{type} stage {id} was not won: {game.BoutList.Count} shots, " +
                string.Join(", ", game.AllBallCtlList.Select(b => $"{b.Ball!.Number}:{b.Ball.IntoBag}@{b.Transform.Position}")) + $" state {game.GameState} hp {UserDataMgr.PlayerData.HP} powers {powers} ends {ends} regrets {regrets}");
        }
        finally
        {
            EventMgr.Remove(won, l);
        }
    }

    private VideoWindow WinStage4AndGoOn()
    {
        var ui = UIMgr.Instance!;
        var game = GameCtl.Instance!;
        var window = ui.VideoWindow!;
        // The stage window on stage 4, and its Start.
        Assert.True(window.SetStage(4));
        window.Show(VideoWindowOperate.Appoint);
        Host.Step(30);
        Host.ClickCentre(window.go_btn_start!.GetComponent<Button>()!);
        Assert.True(Host.StepUntil(() => game.Stage?.StageID == 4 && ui.GamePanel!.IsShown && !game.VideoPlaying, 60 * 3), "stage 4 did not start");
        PlaySolution(StageType.Normal, 4, GameEvent.StageWin);
        var report = game.GetComponent<StageFlow>()!.Screens!.ReportWindow;
        Assert.True(Host.StepUntil(() => report.go_btn_next.ActiveSelf, 60 * 8), "the results window offered no Next");
        Host.ClickCentre(report.go_btn_next.GetComponent<Button>()!);
        Assert.True(Host.StepUntil(() => window.IsShown && !window.IsBusy, 60 * 6), "the stage window did not come back");
        return window;
    }

    [Fact]
    public void The_invitation_comes_once_and_a_won_special_stage_pays_and_goes_back_to_the_stage_window()
    {
        var ui = UIMgr.Instance!;
        var game = GameCtl.Instance!;
        UserDataMgr.PlayerData.NormalStageProgress = 3;
        // A new player's first look opens the stage window by itself.
        Assert.True(Host.StepUntil(() => ui.VideoWindow!.IsShown, 60 * 6), "the stage window did not open");

        var window = WinStage4AndGoOn();
        var prompt = window.joinSpecialStagePropmt!.GetComponent<JoinSpecialStagePropmt>()!;
        Assert.True(prompt.IsShown);
        Assert.Equal(1, prompt.specialStageID);
        Assert.Contains(1, UserDataMgr.PlayerData.IntoSpecialStageSet);
        Assert.Equal(4, window.CurrentStage);

        // Play: behind the fade the special stage starts with its frame in place of the normal one.
        Host.ClickCentre(prompt.GameObject.Find("panel/btn_play")!.GetComponent<Button>()!);
        Assert.True(Host.StepUntil(() => game.Stage?.Type == StageType.Special && ui.GamePanel!.IsShown, 60 * 3), "the special stage did not start");
        Assert.False(window.IsShown);
        Assert.False(prompt.IsShown);
        Assert.True(GP_SpecialFrame.Current!.GameObject.ActiveSelf);
        Assert.False(ui.GamePanel!.go_normalFrame!.ActiveSelf);
        Assert.NotNull(game.specialStage.RingCtl);
        Assert.True(Host.StepUntil(() => GP_SpecialFrame.Current!.stageInfoWindow!.IsShown, 60 * 4), "the explanation did not open");
        GP_SpecialFrame.Current!.stageInfoWindow!.OnBtn_Close();

        long gold = UserDataMgr.PlayerData.Gold;
        PlaySolution(StageType.Special, 1, GameEvent.SpecialStageWin);
        Assert.Equal(0, game.specialStage.RingIndex);
        Assert.True(Host.StepUntil(() => window.IsShown && game.Stage == null, 60 * 5), "the won special stage did not go back to the stage window");
        Assert.Equal(gold + LocalData_Stage.Instance.GetSpecialStageConfig(1)!.GoldReward, UserDataMgr.PlayerData.Gold);
        Assert.True(Host.StepUntil(() => !ui.GamePanel.IsShown, 30), "the game panel stayed");

        // The same stage won again: no invitation, the window goes on to stage 5.
        WinStage4AndGoOn();
        Assert.False(prompt.IsShown);
        Assert.True(Host.StepUntil(() => window.CurrentStage == 5, 60 * 3));
        Assert.Single(UserDataMgr.PlayerData.IntoSpecialStageSet);

        // The map's list of special stages marks the one entered and names the stage that opens each other.
        var list = (SpecialStageSelectWindow)WindowMgr.Instance!.CreateWindow(WindowType.SpecialStageSelectWindow)!;
        Assert.Equal(30, list.rows.Count);
        // A page of rows at a time, opening on the page of the next special stage to come.
        Assert.Equal(0, list.page);
        Assert.True(list.rowObjects[0].ActiveSelf);
        Assert.False(list.rowObjects[SpecialStageSelectWindow.RowsPerPage].ActiveSelf);
        list.TurnPage(1);
        Assert.True(list.rowObjects[SpecialStageSelectWindow.RowsPerPage].ActiveSelf);
        Assert.False(list.rowObjects[0].ActiveSelf);
        Assert.Equal("Entered", list.rows.Single(r => r.id == 1).state.Content);
        Assert.Equal("Win stage 16 to open", list.rows.Single(r => r.id == 2).state.Content);
        list.OnBtn_Close();
    }
}
