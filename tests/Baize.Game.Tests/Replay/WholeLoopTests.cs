using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Startup;
using Baize.Game.Core.UI;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Replay;

/// <summary>
/// The game's whole loop on the real main screen, headless at 1920 × 1080, driven by injected clicks:
/// a new player's first look at the map, the stage window with stage 1's replay, Start, the stage won
/// with its shipped solution struck through the cue, the results window, Next, and stage 2 waiting.
/// </summary>
public sealed class WholeLoopTests : IDisposable
{
    private readonly MainScreenSandbox _screen;
    private readonly HeadlessHost _host;

    public WholeLoopTests()
    {
        _screen = new MainScreenSandbox("LoopTest");
        _host = _screen.Host;
    }

    private void Click(Component c) => _host.ClickCentre(c);

    [Fact]
    public void A_new_player_goes_from_the_map_through_stage_1_to_the_stage_window_on_stage_2()
    {
        var ui = UIMgr.Instance!;
        var game = GameCtl.Instance!;
        _host.Step(2);
        var map = ui.MapPanel!;
        int first = LocalData_Map.Instance.GetFristCountryID();
        Assert.True(map.mapLineCtl.IsDrawing, "no line to the first country");
        Assert.Equal($"0_{first}", map.mapLineCtl.line!.GameObject.Name);

        // The first country's stages open on stage 1, whose replay plays on the table.
        var window = ui.VideoWindow!;
        Assert.True(_host.StepUntil(() => window.IsShown, 60 * 6), "the stage window did not open");
        Assert.Equal(1, window.CurrentStage);
        Assert.True(game.VideoPlaying);
        Assert.True(_host.StepUntil(() => VideoCtl.Instance!.StruckShots >= 1, 60 * 10), "the replay struck no shot");
        Assert.NotEmpty(game.AllBallCtlList);

        // Start: the stage itself, with no replay behind it.
        Click(window.go_btn_start!.GetComponent<Button>()!);
        Assert.True(_host.StepUntil(() => game.Stage?.StageID == 1 && ui.GamePanel.IsShown, 60 * 3), "stage 1 did not start");
        Assert.False(game.VideoPlaying);
        Assert.False(window.IsShown);
        _host.Step(30);

        // The shipped solution, aimed with the cue and struck by letting go of the power slider.
        bool won = false;
        Action onWin = () => won = true;
        EventMgr.Add(GameEvent.StageWin, onWin);
        try
        {
            var shot = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 1)[0].BoutOperateList[0];
            game.StopAimTurn();
            game.cueCtl!.SetPoint(shot.Point!.X, shot.Point.Y);
            game.cueCtl.SetPowDire(shot.PowDire!.ToVector(), true);
            var slot = ui.GamePanel.powerSlotCtl;
            slot.OnPointerDown();
            slot.slider.Value = shot.PowValue;
            slot.OnPointerUp();
            Assert.True(_host.StepUntil(() => won, 60 * 20), "stage 1 was not won");
        }
        finally
        {
            EventMgr.Remove(GameEvent.StageWin, onWin);
        }

        // The results window, then Next: the stage window moves on to stage 2.
        var report = game.GetComponent<StageFlow>()!.Screens!.ReportWindow;
        Assert.True(_host.StepUntil(() => report.go_btn_next.ActiveSelf, 60 * 8), "the results window offered no Next");
        Click(report.go_btn_next.GetComponent<Button>()!);
        Assert.True(_host.StepUntil(() => window.IsShown && window.CurrentStage == 2 && !window.IsBusy, 60 * 5), "the stage window did not move on to stage 2");
        Assert.Equal(1, UserDataMgr.PlayerData.NormalStageProgress);
        Assert.Equal(2, window.minVideoSlot!.Stage);
        Assert.True(window.go_btn_start!.ActiveSelf);
        Assert.Null(game.Stage);
        Assert.True(game.VideoPlaying);
        Assert.False(ui.GamePanel.IsShown);
    }

    public void Dispose() => _screen.Dispose();
}
