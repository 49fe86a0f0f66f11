/*
 * Covers the two places where a player meets the analytics: the figures AnalyticsStats reads back
 * from the local log, and the sharing row of the settings window. The first test writes a log
 * small enough to roll over and then spoils it; the second drives the row's buttons in a ShotScene
 * and checks the store after each press.
 */
using Baize.Game.Core;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Monetisation;

public sealed class AnalyticsStatsTests
{
    [Fact]
    public void The_figures_come_from_both_files_of_the_local_log_and_bad_lines_are_skipped()
    {
        using var game = new TestGame();
        using var box = new DataSandbox();
        // The 1024-byte limit makes the log roll over within these 18 events.
        var log = AnalyticsMgr.StartLocalLog(box.Data, maxBytes: 1024);
        AnalyticsParameter[] id = [new(AnalyticsKey.CheckpointID, "1")];
        for (int round = 0; round < 2; round++)
        foreach (var e in new[] { AnalyticsEvent.LoadStage, AnalyticsEvent.Power, AnalyticsEvent.NoBallIntoBag, AnalyticsEvent.Power,
                     AnalyticsEvent.MainBallIntoBag, AnalyticsEvent.Win, AnalyticsEvent.PlayAds, AnalyticsEvent.LoadSpecialStage, AnalyticsEvent.Power })
            AnalyticsMgr.AddEvent(e, id);
        log.Dispose();
        var path = box.DataFile(AnalyticsMgr.LogFileName);
        Assert.True(File.Exists(path + ".1")); // the log turned over once
        // One line is no JSON at all, the other is valid JSON with an unknown event name.
        File.AppendAllText(path, "not json\n{\"event\":\"NoSuchEvent\"}\n");

        var s = AnalyticsStats.Read(path);
        // Two rounds, each with two loads, three shots and one of every other event. Potting shots
        // are the 6 shots less the 2 misses, so 4.
        Assert.Equal((4, 2, 6, 2, 4, 2, 2), (s.StagesPlayed, s.StagesWon, s.Shots, s.Misses, s.PottingShots, s.CueBallsPocketed, s.Adverts));
    }

    [Fact]
    public void The_settings_switch_starts_off_and_turns_sharing_on_and_off_for_keeps()
    {
        using var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        var store = new MemoryKeyValueStore();
        AnalyticsMgr.UseSettings(store, _ => null);
        var settings = s.Ui!.SetWindow!;
        settings.Show(false, 0f, null);
        s.Host.Step(2);
        var row = settings.GameObject.GetComponentInChildren<SharingRow>()!;
        Assert.Equal("Off", row.text_state.Content);
        row.OnBtn_Toggle();
        Assert.Equal("On", row.text_state.Content);
        Assert.True(AnalyticsSettings.Load(store).Sharing);
        Assert.Null(AnalyticsMgr.Exporter); // no address: nothing is sent
        Assert.True(DataSandbox.Logged("Tip: " + Baize.Game.Monetisation.AdsTexts.ShareOnNoEndpointTip));
        row.OnBtn_Toggle();
        Assert.False(AnalyticsSettings.Load(store).Sharing);

        row.OnBtn_Stats();
        s.Host.Step(30);
        Assert.True(row.statsWindow!.GameObject.ActiveSelf);
        // The manager is static and this class has no Dispose, so the test closes it here.
        AnalyticsMgr.CloseAll();
    }
}
