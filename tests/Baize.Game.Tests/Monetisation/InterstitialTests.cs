/*
 * Checks when an interstitial advert appears between stages and which network supplies it. Most
 * tests ask InterAdListener.OnNextStage directly, feeding it a stage number through its
 * currentStage delegate, and play the advert out before asking again. Others call AdsMgr itself,
 * or go through a real win and the Next button. An advert on show blocks the next one, so the
 * order of asking, watching and closing matters.
 */
using Baize.Game.Data;
using Baize.Game.Replay;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Outcome;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Monetisation;

public sealed class InterstitialTests
{
    /// <summary>
    /// The scene is handed to the caller, who must dispose it. The listener is added by hand so
    /// that its answers can be tested without playing a stage.
    /// </summary>
    private static (ShotScene, InterAdListener, AdsMgr) Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Host.Step(60); // every network has loaded
        var listener = s.Scene.CreateObject("listener").AddComponent(new InterAdListener());
        return (s, listener, AdsMgr.Instance!);
    }

    // Lets the interstitial on the card run out and closes it.
    private static void Watch(ShotScene s, AdsMgr ads)
    {
        // The close button is pressed only after 3.5 s, when the advert has run out; the steps
        // after closing give the networks time to load again.
        s.Host.StepSeconds(3.5f);
        ads.Card!.OnBtn_Close();
        s.Host.Step(60);
    }

    [Fact]
    public void Stages_26_to_80_show_one_on_leaving_a_city_s_third_stage_only()
    {
        var (s, listener, ads) = Scene();
        using var _ = s;
        // The argument is a stage number: the call returns the city that contains stage 30.
        var city = LocalData_Map.Instance.GetStageFromCity(30)!;
        var stages = city.StageList;
        var shown = new List<bool>();
        // The city's first four stages, then one stage below the range and one above it.
        foreach (var id in new[] { stages[0], stages[1], stages[2], stages[3], 10, 200 })
        {
            listener.currentStage = () => id;
            bool got = listener.OnNextStage();
            shown.Add(got);
            if (got) { Assert.True(ads.InterstitialShowing); Watch(s, ads); }
        }
        // Only the third entry, stages[2], shows an advert.
        Assert.Equal(new[] { false, false, true, false, false, false }, shown);
        Assert.True(DataSandbox.Logged("播放插页"));
    }

    [Fact]
    public void Stages_81_to_199_show_one_every_fourth_move_on_and_never_two_in_a_row()
    {
        var (s, listener, ads) = Scene();
        using var _ = s;
        var city = LocalData_Map.Instance.GetStageFromCity(30)!;
        var shown = new List<int>();
        for (int n = 1; n <= 8; n++)
        {
            listener.currentStage = () => 90;
            if (listener.OnNextStage()) { shown.Add(n); Watch(s, ads); }
        }
        // The count starts again after each advert, so moves 4 and 8 show one and the moves
        // between do not.
        Assert.Equal(new[] { 4, 8 }, shown);
        // A third stage left right after an interstitial shows none; the next time it does.
        for (int n = 9; n <= 12; n++) { listener.currentStage = () => 90; if (listener.OnNextStage()) Watch(s, ads); }
        // Move 12 has just shown an advert, so this third stage is left directly after one.
        listener.currentStage = () => city.StageList[2];
        Assert.False(listener.OnNextStage());
        // Same stage, asked again: the refusal above used up the block.
        Assert.True(listener.OnNextStage());
    }

    [Fact]
    public void Network_C_runs_the_close_callback_and_with_nothing_loaded_network_A_shows_without_one()
    {
        var (s, _, ads) = Scene();
        using var __ = s;
        int closed = 0;
        Assert.True(ads.NetworkC!.IsInterstitialReady());
        Assert.True(ads.ShowInterstitialAd(() => closed++));
        // Never over another advert.
        Assert.False(ads.ShowInterstitialAd(() => closed++));
        // Only the first call's callback runs; the one passed to the refused call is dropped, so
        // the count is 1 and not 2.
        Watch(s, ads);
        Assert.Equal(1, closed);

        // Both networks now fail to fill, and the new requests below leave neither with an advert
        // to show.
        ads.FillB.LoadError = ads.FillC.LoadError = "no fill";
        ads.NetworkC.RequestInterstitial();
        ads.NetworkB!.LoadInterstitial();
        s.Host.Step(60);
        Assert.True(ads.ShowInterstitialAd(() => closed++));
        Assert.True(DataSandbox.Logged("The interstitial is not ready; network A's default advert is shown instead."));
        Watch(s, ads);
        // Still 1, because network A's advert closes without running the callback it was given.
        Assert.Equal(1, closed);

        // With network B's loaded and C's not, B's shows and clears its flag.
        ads.FillB.LoadError = null;
        ads.NetworkB.LoadInterstitial();
        s.Host.Step(60);
        Assert.True(ads.ShowInterstitialAd(null));
        Assert.False(ads.NetworkB.interstitialAdNetworkBIsLoaded);
        Watch(s, ads);
    }

    [Fact]
    public void None_shows_over_an_open_window()
    {
        var (s, listener, ads) = Scene();
        using var _ = s;
        s.Ui!.ShopWindow!.Show(false, 0f, null);
        // The same third stage that shows an advert in the first test, so the open shop window is
        // the only reason for the refusal.
        listener.currentStage = () => LocalData_Map.Instance.GetStageFromCity(30)!.StageList[2];
        Assert.False(listener.OnNextStage());
        Assert.False(ads.InterstitialShowing);
    }

    [Fact]
    public void Next_from_a_won_third_stage_shows_the_interstitial_and_the_stage_window_waits_for_it()
    {
        const int third = 27; // the third stage of its city in the shipped map
        using var s = new OutcomeScene(OutcomeScene.Stage(third, 1), OutcomeScene.Stage(third + 1, 1));
        // Guards the constant: if the shipped map changes, the test fails here and not on a
        // puzzling advert assertion.
        Assert.Equal(third, LocalData_Map.Instance.GetStageFromCity(third)!.StageList[2]);
        s.Host.Step(60);
        s.Load(third);
        s.Win(1);
        s.Report.OnBtn_Next();
        s.Host.Step(5);
        var ads = AdsMgr.Instance!;
        var stages = Baize.Game.Core.UI.UIMgr.Instance!.VideoWindow!;
        Assert.True(ads.InterstitialShowing);
        // The stage window must hold back while the advert is up, and appears only after the close
        // below.
        Assert.False(stages.IsShown);
        s.Host.StepSeconds(3.5f);
        ads.Card!.OnBtn_Close();
        s.Host.Step(5);
        Assert.False(ads.InterstitialShowing);
        Assert.True(stages.IsShown);
    }
}
