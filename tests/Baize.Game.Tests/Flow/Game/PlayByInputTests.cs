using Baize.Game.Player;
using Baize.Game.Replay;
using Baize.Game.Core.Audio;
using Baize.Game.Core;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Flow.Game;

/// <summary>Stage 1 played as a player plays it: keys on the game with its panel, headless.</summary>
public class PlayByInputTests
{
    [Fact]
    public void Stage_1_falls_to_a_held_and_released_space_and_the_next_stage_follows()
    {
        using var data = new DataSandbox(DataSandbox.ShippedContent);
        ShotRunner.PrepareData();
        Baize.Game.Tests.Tutorial.FinishedTutorial.Apply();
        var host = new HeadlessHost(new SceneGraph("PlayTest"), 1280, 720);
        try
        {
            var h = GameScene.Build(host.Scene);
            h.GameCtl.GameObject.AddComponent<StageFlow>();
            h.GameCtl.StageListSource = type => new StageLoader().LoadStagesFromJson(type);
            Assert.True(h.GameCtl.LoadStage(StageType.Normal, 1, false));
            UIMgr.Instance!.GamePanel.Show(false, 0f, null);
            host.Step(30);
            bool won = false;
            EventMgr.Add(GameEvent.StageWin, () => won = true);

            // Space held for half a second brings the slider to about 35; its release strikes.
            host.KeyDown(Key.Space);
            host.Step(29);
            host.KeyUp(Key.Space);
            Assert.Equal(GameState.Active, h.GameCtl.GameState);
            Assert.InRange(h.GameCtl.GetBout()!.BoutOperate.PowValue, 25, 45);

            Assert.True(host.StepUntil(() => won, 60 * 20), "stage 1 was not won");
            // The results window takes the win; its Next leads to the stage window, which moves on to the
            // next stage, and its Start brings that stage.
            var report = h.GameCtl.GetComponent<StageFlow>()!.Screens!.ReportWindow;
            Assert.True(host.StepUntil(() => report.go_btn_next.ActiveSelf, 60 * 5), "the results window did not offer Next");
            report.OnBtn_Next();
            var stages = UIMgr.Instance!.VideoWindow!;
            Assert.True(stages.IsShown);
            Assert.True(host.StepUntil(() => stages.CurrentStage == 2 && !stages.IsBusy, 60 * 5), "the stage window did not move on to stage 2");
            stages.OnBtn_Start();
            Assert.True(host.StepUntil(() => h.GameCtl.Stage?.StageID == 2, 60 * 5), "stage 2 did not follow");
            Assert.Equal(1, UserDataMgr.PlayerData.NormalStageProgress);

            // R restarts the stage on the table.
            host.Step(30);
            var before = h.GameCtl.Stage;
            host.PressKey(Key.R);
            host.Step(2);
            Assert.NotSame(before, h.GameCtl.Stage);
            Assert.Equal(2, h.GameCtl.Stage!.StageID);
        }
        finally
        {
            host.Scene.Dispose();
        }
    }
}
