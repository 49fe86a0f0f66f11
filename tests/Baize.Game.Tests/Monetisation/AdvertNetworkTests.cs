/*
 * Runs adverts of the three networks behind AdsMgr in a full scene and checks when, and whether,
 * the reward callback is called. Each test asks Show for a network, moves time on by stepping the
 * host, and acts as the player through the one card they share: close, skip, fail or vanish.
 * Loading takes host steps as well, so a test has to step after an advert before it can count on
 * the next. A LoadError on a network's fill makes its later loads fail.
 */
using Baize.Game.Core;
using Baize.Game.Monetisation;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Monetisation;

public sealed class AdvertNetworkTests
{
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        s.Host.Step(60); // every network has loaded
        return s;
    }

    // Network B's reward comes when its video starts, whatever happens after; A's only for a finished
    // advert; C's when the player has earned it (the countdown completed).
    [Theory]
    [InlineData(AdsPlatform.NetworkA, AdvertEnd.Finished, 1)]
    [InlineData(AdsPlatform.NetworkA, AdvertEnd.Skipped, 0)]
    [InlineData(AdsPlatform.NetworkA, AdvertEnd.Failed, 0)]
    [InlineData(AdsPlatform.NetworkB, AdvertEnd.Finished, 1)]
    [InlineData(AdsPlatform.NetworkB, AdvertEnd.Skipped, 1)]
    [InlineData(AdsPlatform.NetworkB, AdvertEnd.Failed, 1)]
    [InlineData(AdsPlatform.NetworkC, AdvertEnd.Finished, 1)]
    [InlineData(AdsPlatform.NetworkC, AdvertEnd.Skipped, 0)]
    [InlineData(AdsPlatform.NetworkC, AdvertEnd.Failed, 0)]
    public void Each_network_grants_at_its_own_moment_and_once(AdsPlatform network, AdvertEnd end, int grants)
    {
        using var s = Scene();
        var ads = AdsMgr.Instance!;
        int granted = 0;
        Assert.True(ads.Show(AdsType.AddHP, () => granted++, network));
        // Read before any step: network B has to call the reward inside Show itself, the others
        // not yet.
        Assert.Equal(network == AdsPlatform.NetworkB ? 1 : 0, granted);
        s.Host.StepSeconds(2f);
        var card = ads.Card!;
        switch (end)
        {
            // Closed 5.5 s after the start, with the advert played out; the other two cases break
            // it off at 2 s.
            case AdvertEnd.Finished: s.Host.StepSeconds(3.5f); card.OnBtn_Close(); break;
            case AdvertEnd.Skipped: card.OnBtn_Skip(); break;
            case AdvertEnd.Failed: card.Fail("the picture could not be drawn"); break;
        }
        // Long enough to catch a late or second reward, such as network B paying again at the
        // close, and for the next advert to load.
        s.Host.StepSeconds(6f);
        Assert.Equal(grants, granted);
        Assert.False(card.GameObject.ActiveSelf);
        // The failed advert says so; the others do not.
        Assert.Equal(end == AdvertEnd.Failed, DataSandbox.Logged("Tip: " + AdsTexts.AdvertFailed));
        // Each network has loaded its next advert.
        Assert.True(ads.Show(AdsType.AddHP, () => granted++, network));
    }

    [Fact]
    public void All_tries_B_then_A_then_C_and_a_network_with_nothing_loaded_shows_nothing()
    {
        using var s = Scene();
        var ads = AdsMgr.Instance!;
        var shown = new List<string>();
        // Asks for any network and names the one that answered. B and C are recognised by their
        // own flag, A by elimination, so this must be read before the skip. The skip frees the
        // card, as a request during a running advert is refused.
        string Next()
        {
            int before = 0;
            bool ok = ads.Show(AdsType.AddGold, () => before++, AdsPlatform.All);
            string who = !ok ? "none"
                : ads.NetworkB!.rewardedVideoAd!.IsShowing ? "B"
                : ads.NetworkC!.rewardedAd!.IsShowing ? "C" : "A";
            ads.Card!.OnBtn_Skip();
            s.Host.Step(2);
            return who;
        }
        ads.FillB.LoadError = "no fill";
        shown.Add(Next()); // B was loaded before the loads began to fail
        s.Host.Step(60);
        shown.Add(Next()); // B failed to load again: A
        // Network A still holds the advert loaded earlier unless it was just used. It was, by the
        // call above, so its reload now fails and C is next.
        ads.FillA.LoadError = "no fill";
        s.Host.Step(60);
        shown.Add(Next()); // A reloaded nothing: C
        ads.FillC.LoadError = "no fill";
        s.Host.Step(60);
        shown.Add(Next());
        Assert.Equal(new[] { "B", "A", "C", "none" }, shown);
        Assert.False(ads.NetworkB!.networkBIsLoaded);

        // The fills come back: a request that finds every network empty starts each loading again.
        ads.FillA.LoadError = ads.FillB.LoadError = ads.FillC.LoadError = null;
        // This request still shows nothing, as loading needs steps; it only sets the loads going.
        // After 60 steps B is first again.
        Assert.Equal("none", Next());
        s.Host.Step(60);
        Assert.True(ads.NetworkA!.IsReady() && ads.NetworkC!.IsReady());
        Assert.Equal("B", Next());
    }

    [Fact]
    public void A_request_while_an_advert_plays_shows_nothing_and_grants_neither()
    {
        using var s = Scene();
        var ads = AdsMgr.Instance!;
        var got = new List<string>();
        Assert.True(ads.Show(AdsType.AddGold, () => got.Add("gold"), AdsPlatform.NetworkC));
        Assert.False(ads.Show(AdsType.AddHP, () => got.Add("lives"), AdsPlatform.NetworkA));
        // Nobody closes the card, so even network C's advert pays nothing once its time has run
        // out: the reward waits for the close.
        s.Host.StepSeconds(6f);
        Assert.Empty(got);
    }

    [Fact]
    public void The_card_taken_off_the_screen_while_playing_grants_nothing()
    {
        using var s = Scene();
        var ads = AdsMgr.Instance!;
        int granted = 0;
        Assert.True(ads.Show(AdsType.AddGem, () => granted++, AdsPlatform.NetworkA));
        s.Host.StepSeconds(2f);
        // Hiding the card in mid-advert must drop the reward and release the card, or IsBusy would
        // stay set with nothing on the screen.
        ads.Card!.GameObject.SetActive(false);
        s.Host.StepSeconds(5f);
        Assert.Equal(0, granted);
        Assert.False(ads.Card.IsBusy);
    }
}
