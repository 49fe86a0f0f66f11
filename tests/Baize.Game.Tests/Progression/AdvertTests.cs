/*
 * Plays rewarded adverts on a headless shot scene and checks when, and how often, the reward
 * callback runs. Each test builds its scene through Scene(), which also registers the test object
 * as an analytics sink, so reported events land in _timeline as text. One test writes its own
 * marks into the same list, which makes the order of request, report and grant comparable. Time
 * moves only through the scene's host, so each check depends on the steps and seconds played
 * before it. FinishAdvert also serves the currency tests, whose rewards arrive by advert.
 */
using Baize.Game.Core;
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Progression;

public sealed class AdvertTests : IAnalyticsSink
{
    /// <summary>
    /// Starts empty for each test, since xUnit makes a new instance of the class for every test
    /// case; the exact list comparisons rely on that.
    /// </summary>
    private readonly List<string> _timeline = new();

    /// <summary>
    /// Gives one string per event, the type, a space and the parameters joined by commas, for
    /// example "PlayAds AdsType=AddGold".
    /// </summary>
    void IAnalyticsSink.Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
        _timeline.Add($"{type} {string.Join(",", parameters)}");

    /// <summary>Lets the advert card that is playing run to its end.</summary>
    internal static void FinishAdvert(ShotScene s) => s.Host.StepSeconds(5.3f);

    private ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        s.Host.Step(60);
        // Joined only after the stage has loaded and settled, so that events from loading stay out
        // of the compared list.
        AnalyticsMgr.AddSink(this);
        return s;
    }

    private static AdvertCard Card() => AdsMgr.Instance!.Card!;

    // The centre of an element in window pixels (the headless window is 1920 × 1080, y down).
    private static Vector2 OnScreen(RectTransform rt)
    {
        var c = rt.LocalToCanvasPoint(rt.Rect.Center);
        // Canvas y runs upwards and the window's downwards, so a centre at canvas y 1000 is
        // clicked at window y 80.
        return new Vector2(c.X, 1080f - c.Y);
    }

    [Fact]
    public void The_card_reports_the_request_blocks_the_screen_and_network_A_grants_only_when_its_countdown_completes()
    {
        using var s = Scene();
        int granted = 0;
        _timeline.Add("before");
        Assert.True(AdsMgr.Instance!.Show(AdsType.AddGold, () => { granted++; _timeline.Add("granted"); }, AdsPlatform.NetworkA));
        // The report follows "before", and "granted" is absent: showing the card must not pay by
        // itself.
        Assert.Equal(new[] { "before", "PlayAds AdsType=AddGold" }, _timeline);
        var card = Card();
        s.Host.Step(20);
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Same(card, WindowStack.Of(s.Scene).Top);
        Assert.Equal("5", card.text_countDown.Content);
        Assert.False(card.btn_close.GameObject.ActiveSelf);

        // A click on the gold's add button under the card does nothing.
        var add = s.Ui!.GamePanel.goldFrame!.btn_add!.GameObject.GetComponent<RectTransform>()!;
        var at = OnScreen(add);
        s.Host.Click(at.X, at.Y);
        s.Host.Step(20);
        Assert.False(s.Ui!.adsAddGoldWindow!.GameObject.ActiveSelf);
        // Nor do the shot keys: holding and releasing Space strikes nothing.
        s.Host.KeyDown(Key.Space);
        s.Host.Step(20);
        s.Host.KeyUp(Key.Space);
        s.Host.Step(5);
        Assert.Empty(s.Game.BoutList);

        // These 2.5 s come on top of the steps already taken, so the countdown is near its end but
        // not over; the next 1.5 s carry it past.
        s.Host.StepSeconds(2.5f);
        Assert.Equal(0, granted);
        Assert.Equal("2", card.text_countDown.Content);
        // The ring round the seconds has shrunk to the time left.
        var ring = new UiMesh();
        card.img_ring.BuildMesh(ring, Baize.Engine.Color.White);
        var whole = card.img_ring.RectTransform.Rect;
        // Dividing the mesh's area by that of its rectangle makes the check independent of the
        // ring's size; the wide range allows for the ring's thickness.
        Assert.InRange(ring.Area() / (whole.Width * whole.Height), 0.1f, 0.4f);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(1, granted);
        Assert.True(card.btn_close.GameObject.ActiveSelf);
        // The spent dial leaves the corner to the close button.
        var dial = card.img_ring.Transform.Parent!.GameObject;
        Assert.False(dial.ActiveSelf);
        // Time goes on with the finished card still open, to show that the reward is paid once and
        // not again on later frames.
        s.Host.StepSeconds(3f);
        Assert.Equal(1, granted);

        var close = OnScreen(card.btn_close.GameObject.GetComponent<RectTransform>()!);
        s.Host.Click(close.X, close.Y);
        s.Host.Step(30);
        Assert.False(card.GameObject.ActiveSelf);
        // With the card gone the same click reaches the button again.
        s.Host.Click(at.X, at.Y);
        s.Host.Step(20);
        Assert.True(s.Ui!.adsAddGoldWindow!.GameObject.ActiveSelf);
        // The next advert counts down on its dial again.
        AdsMgr.Instance.Show(AdsType.AddGold, () => { }, AdsPlatform.All);
        s.Host.Step(5);
        Assert.True(dial.ActiveSelf);
    }

    [Theory]
    [InlineData(AdsPlatform.NetworkA)]
    [InlineData(AdsPlatform.NetworkC)]
    public void Leaving_before_the_end_grants_nothing(AdsPlatform network)
    {
        using var s = Scene();
        int granted = 0;
        var ads = AdsMgr.Instance!;
        Assert.True(ads.Show(AdsType.AddHP, () => granted++, network));
        s.Host.StepSeconds(2f);
        s.Host.PressKey(Key.Escape);
        // Longer than the whole countdown, so a grant that merely came late would be caught too.
        s.Host.StepSeconds(6f);
        Assert.False(Card().GameObject.ActiveSelf);

        // Returns true only if the card was released by the first exit; the same counter then
        // covers the second way out, the skip button.
        Assert.True(ads.Show(AdsType.AddHP, () => granted++, network));
        s.Host.StepSeconds(4f);
        var skip = OnScreen(Card().btn_skip.GameObject.GetComponent<RectTransform>()!);
        s.Host.Click(skip.X, skip.Y);
        s.Host.StepSeconds(6f);
        Assert.Equal(0, granted);
        Assert.False(Card().GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_request_replaces_the_reward_of_the_one_playing()
    {
        using var s = Scene();
        var got = new List<string>();
        var ads = AdsMgr.Instance!;
        Assert.True(ads.Show(AdsType.AddGold, () => got.Add("gold"), AdsPlatform.NetworkA));
        s.Host.StepSeconds(3f);
        // The card is taken: the new request shows nothing, and the old one can no longer be granted.
        Assert.False(ads.Show(AdsType.AddHP, () => got.Add("lives"), AdsPlatform.All));
        // Runs well past the end of the first countdown, when the replaced reward would have been
        // paid.
        FinishAdvert(s);
        Assert.Empty(got);
    }

    [Fact]
    public void No_provider_for_the_network_grants_nothing_but_the_request_is_still_reported()
    {
        using var s = Scene();
        int granted = 0;
        AdsMgr.Instance!.FillB.LoadError = "no fill";
        // The error has to be set before this load, which then fails and leaves the network with
        // nothing to show.
        AdsMgr.Instance.NetworkB!.LoadRewardedVideo();
        s.Host.Step(60);
        Assert.False(AdsMgr.Instance!.Show(AdsType.AddGem, () => granted++, AdsPlatform.NetworkB));
        Assert.Equal(new[] { "PlayAds AdsType=AddGem" }, _timeline);
        s.Host.StepSeconds(6f);
        Assert.Equal(0, granted);
        Assert.False(Card().GameObject.ActiveSelf);
    }

    [Fact]
    public void The_card_presents_the_club_s_own_cues_tables_and_rooms_by_turns()
    {
        using var s = Scene();
        var ads = AdsMgr.Instance!;
        var seen = new List<string>();
        // Four rounds are one more than the three kinds, so the turn is seen to come back to cues.
        for (int i = 0; i < 4; i++)
        {
            ads.Show(AdsType.AddGold, () => { }, AdsPlatform.All);
            seen.Add(Card().Featured);
            Assert.NotNull(Card().img_picture.Sprite);
            Assert.False(string.IsNullOrWhiteSpace(Card().text_headline.Content));
            FinishAdvert(s);
            // The card must be closed and given time to go, because a request made while it is
            // taken shows nothing.
            Card().OnBtn_Close();
            s.Host.Step(40);
        }
        Assert.Equal(new[] { "cue", "table", "room", "cue" }, seen.Select(f => f.Split(' ')[0]));
        // The fourth card is a cue like the first but a different one, so the items within a kind
        // move on as well.
        Assert.Equal(4, seen.Distinct().Count());
        _ = UserDataMgr.IsLoaded;
    }
}
