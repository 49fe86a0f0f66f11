/*
 * Works the stored-replay window through its button handlers and then reads the replay store back
 * to see what is left. A shared helper fills the store with one replay for stage 12 and two for
 * stage 7 and opens the window in development mode. After a press the tests step the host, since
 * the modals open and close over simulated time.
 */
using Baize.Game.Player;
using Baize.Game.Data;
using Baize.Game.Flow.Outcome;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Replay;

/// <summary>The development window of the stored replays: listing, deleting and exporting them.</summary>
public sealed class EditVideoWindowTests
{
    /// <summary>
    /// The power doubles as a mark that tells replays of one stage apart once one of them is gone.
    /// </summary>
    private static VideoData Replay(int stage, int power) => new()
    {
        StageID = stage,
        BoutOperateList = { new BoutOperate { PowValue = power, PowDire = new Point3(0f, 0f, 1f), Point = new Point2(0f, 0f) } },
    };

    /// <summary>
    /// The order counts: the store is fetched after the scene exists, the replays are stored before
    /// the window lists them, and showDebug is set before Show, which otherwise leaves the window
    /// shut. The caller has to dispose the scene.
    /// </summary>
    private static (ShotScene s, EditVideoWindow w) Open()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        var store = UserDataMgr.Store!;
        StoredReplays.Append(store, Replay(12, 40));
        StoredReplays.Append(store, Replay(7, 20));
        StoredReplays.Append(store, Replay(7, 30));
        s.Ui!.showDebug = true;
        var w = s.Ui.editVideoWindow!;
        w.Show(false, 0f, null);
        s.Host.Step(2);
        return (s, w);
    }

    [Fact]
    public void Deleting_the_only_replay_of_stage_12_removes_its_entry_and_its_key()
    {
        var (s, w) = Open();
        using var _ = s;
        Assert.Equal(new[] { "Stage 7", "Stage 12" }, w.stageSlotList.Select(x => x.text_stage!.Content));

        // Slot 1 is stage 12: the window sorts by stage number, although stage 12 was stored
        // first.
        w.stageSlotList[1].OnBtn_Open();
        s.Host.StepSeconds(0.3f);
        var modal = w.videoDataModal!;
        Assert.True(modal.IsShown);
        Assert.Equal("Replay 1", Assert.Single(modal.slotList).text_name!.Content);
        modal.slotList[0].OnBtn_Delete();
        s.Host.StepSeconds(0.3f);

        Assert.False(modal.IsShown);
        Assert.Equal(new[] { 7 }, w.stageSlotList.Select(x => x.StageID));
        Assert.False(UserDataMgr.Store!.Has(StoredReplays.Key(12)));
        Assert.Equal(2, StoredReplays.Read(UserDataMgr.Store, 7).Count);
    }

    [Fact]
    public void Deleting_one_of_two_stores_the_rest_and_the_export_shows_the_list_as_a_resource()
    {
        var (s, w) = Open();
        using var _ = s;
        w.OpenStage(7);
        s.Host.StepSeconds(0.3f);
        var modal = w.videoDataModal!;
        Assert.Equal(new[] { "Replay 1", "Replay 2" }, modal.slotList.Select(x => x.text_name!.Content));
        // Slot 0 is the replay stored first, with power 20, so the one with 30 must remain.
        modal.slotList[0].OnBtn_Delete();
        s.Host.StepSeconds(0.3f);
        var left = StoredReplays.Read(UserDataMgr.Store!, 7);
        Assert.Equal(30, Assert.Single(left).BoutOperateList[0].PowValue);
        Assert.Contains(w.stageSlotList, x => x.StageID == 7);

        w.OpenStage(7);
        s.Host.StepSeconds(0.3f);
        modal.OnBtn_Export();
        s.Host.StepSeconds(0.3f);
        var see = w.seeDataModal!;
        Assert.True(see.IsShown);
        var exported = Tools.ReadJson<List<VideoData>>(see.Content, "the export");
        Assert.Equal(30, Assert.Single(exported!).BoutOperateList[0].PowValue);
        // No window here: no clipboard, and the player is told so.
        see.OnBtn_Copy();
        Assert.Contains(s.Ui!.tipsContainer.Live, t => t.text_content.Content == EVW_SeeDataModal.NoClipboardTip);
        string? copied = null;
        // Swaps in a clipboard that accepts the text, so the copy can be compared with the content
        // shown.
        see.clipboard = t => { copied = t; return true; };
        see.OnBtn_Copy();
        Assert.Equal(see.Content, copied);
    }

    [Fact]
    public void The_window_stays_shut_outside_development_mode()
    {
        using var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Ui!.showDebug = false;
        s.Ui.editVideoWindow!.Show(false, 0f, null);
        Assert.False(s.Ui!.editVideoWindow!.IsShown);
    }
}
