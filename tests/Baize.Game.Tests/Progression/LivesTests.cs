using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Progression;
using Baize.Game.Progression.Lives;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Progression;

public sealed class LivesTests
{
    private static readonly DateTime Now = ProgressSandbox.Now;

    // HP, Lv_Hp, stage lives (the cap's base), hours since the last regeneration (negative: the clock went
    // back), expected HP after one check, whether the regeneration clock restarts at now.
    [Theory]
    [InlineData(5, 0, 7, 2.5, 7, true)]     // two missing, 2 h 30 min: both back, the 30 min are lost
    [InlineData(7, 0, 7, 1.0, 7, true)]     // at the cap: only the clock moves on
    [InlineData(1, 0, 7, -3.0, 4, true)]    // the clock set 3 h back counts 3 h
    [InlineData(1, 0, 7, 0.9997, 1, false)] // 59 min 59 s: nothing yet
    [InlineData(2, 1, 2, 1.0, 3, true)]     // stage 5 (2 lives) with one life upgrade: the cap is 3
    [InlineData(0, 0, 1, 30.0, 1, true)]    // many hours never pass the cap
    public void A_check_gives_back_a_life_per_whole_hour_up_to_the_cap(int hp, int lvHp, int stageLives, double hours, int expected, bool restarts)
    {
        using var sandbox = new ProgressSandbox();
        sandbox.Load();
        LocalData_User.Default_HP = stageLives;
        var p = UserDataMgr.PlayerData;
        p.HP = hp;
        p.Lv_Hp = lvHp;
        var last = Now.AddHours(-hours);
        p.LastReplyHPTime = last;
        var mgr = new HPMgr { clock = () => Now };
        mgr.Check();
        Assert.Equal(expected, p.HP);
        Assert.Equal(restarts ? Now : last, p.LastReplyHPTime);
    }

    [Fact]
    public void A_save_that_never_regenerated_fills_up_at_the_first_check()
    {
        using var sandbox = new ProgressSandbox();
        sandbox.Load();
        UserDataMgr.PlayerData.HP = 2;
        Assert.Equal(default, UserDataMgr.PlayerData.LastReplyHPTime);
        new HPMgr { clock = () => Now }.Check();
        Assert.Equal(7, UserDataMgr.PlayerData.HP);
        Assert.Contains("post PO_AddHP 5:Int32", sandbox.Timeline);
    }

    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)), ShotScene.Stage(11, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        return s;
    }

    [Fact]
    public void The_game_screen_regenerates_on_its_own_once_a_second_and_the_row_follows()
    {
        using var s = Scene();
        var clock = Now;
        Tools.LocalClock = () => clock;
        var mgr = HPMgr.Instance!;
        mgr.clock = () => clock;
        var frame = s.Ui!.GamePanel.hpFrame!;
        s.Host.Step(60);
        UserDataMgr.SetLastReplyHPTime(Now);
        UserDataMgr.AddHP(-3);
        s.Host.Step(30);
        Assert.Equal(4, frame.GetOnCount());
        Assert.True(frame.countDown.text_time.GameObject.ActiveInHierarchy);
        Assert.Equal("01:00:00", frame.countDown.text_time.Content);

        clock = Now.AddMinutes(59).AddSeconds(55);
        s.Host.Step(70);
        Assert.Equal(4, UserDataMgr.PlayerData.HP);
        Assert.Equal("00:05", frame.countDown.text_time.Content);

        // The hour passes while the game runs: a life comes back within the second, and the next hour starts.
        clock = Now.AddHours(1);
        s.Host.Step(70);
        Assert.Equal(5, UserDataMgr.PlayerData.HP);
        Assert.Equal(clock, UserDataMgr.PlayerData.LastReplyHPTime);
        s.Host.Step(30);
        Assert.Equal(5, frame.GetOnCount());
        Assert.Equal("01:00:00", frame.countDown.text_time.Content);
    }

    [Fact]
    public void The_row_shows_the_cap_lights_the_lives_and_hides_the_countdown_when_full()
    {
        using var s = Scene();
        var frame = s.Ui!.GamePanel.hpFrame!;
        s.Host.Step(60);
        Assert.True(frame.hpIconList.Count >= 12);
        Assert.Equal(7, frame.hpIconList.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal(7, frame.GetOnCount());
        Assert.False(frame.countDown.text_time.GameObject.ActiveSelf);

        UserDataMgr.AddHP(-2);
        Assert.Equal(5, frame.GetOnCount());
        Assert.True(frame.countDown.text_time.GameObject.ActiveSelf);

        // A life upgrade shows one more icon; a new stage with fewer lives shows fewer.
        UserDataMgr.UpLv_HP();
        Assert.Equal(8, frame.hpIconList.Count(i => i.GameObject.ActiveSelf));
        s.Load(11);
        s.Host.Step(30);
        Assert.Equal(2, frame.hpIconList.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal(1, frame.GetOnCount());
    }

    [Fact]
    public void The_lit_icons_come_on_one_after_another()
    {
        using var s = Scene();
        var frame = s.Ui!.GamePanel.hpFrame!;
        s.Host.Step(60);
        var panel = s.Ui!.GamePanel;
        panel.Hide(false, 0f, null);
        panel.Show(false, 0f, null);
        // The first at once, then one every 0.1 s.
        int Lit() => frame.hpIconList.Count(i => i.anim.LooksLit);
        Assert.Equal(1, Lit());
        s.Host.Step(7);
        Assert.Equal(2, Lit());
        s.Host.Step(60);
        Assert.Equal(7, Lit());
        Assert.Equal(7, frame.GetOnCount());
    }

    [Fact]
    public void A_stage_with_one_life_takes_it_at_the_first_miss_and_opens_the_window_at_the_second()
    {
        using var s = Scene();
        s.Load(11);
        Assert.Equal(1, UserDataMgr.PlayerData.HP);
        var window = s.Ui!.HPNotEnoughWindow;
        var panel = s.Ui!.GamePanel;
        var frame = panel.hpFrame!;
        Assert.False(panel.go_lastShot!.ActiveSelf);
        var icon = frame.hpIconList[0].anim.img_on;
        Miss(s, then: 20);
        Assert.Equal(0, UserDataMgr.PlayerData.HP);
        Assert.False(window.GameObject.ActiveSelf);
        // The miss is told at once: the tip, and the life flying off the row; the shot now aimed is the last.
        Assert.Contains(s.Ui!.tipsContainer.Live, t => t.text_content.Content == "Miss: no lives left, the next shot is your last");
        Assert.True(icon.RectTransform.AnchoredPosition.Y > 20f, "the lost life did not fly off");
        Assert.True(panel.go_lastShot.ActiveSelf);
        s.Host.Step(200);
        Miss(s);
        Assert.Equal(0, UserDataMgr.PlayerData.HP);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.DoesNotContain(s.Ui!.tipsContainer.Live, t => t.text_content.Content.StartsWith("Miss", StringComparison.Ordinal));
    }

    [Fact]
    public void A_miss_with_lives_to_spare_says_how_many_are_left()
    {
        using var s = Scene();
        Assert.Equal(7, UserDataMgr.PlayerData.HP);   // stage 1
        Miss(s, then: 20);
        Assert.Equal(6, UserDataMgr.PlayerData.HP);
        Assert.Contains(s.Ui!.tipsContainer.Live, t => t.text_content.Content == "Miss: a life lost, 6 left");
        Assert.False(s.Ui!.GamePanel.go_lastShot!.ActiveSelf);
    }

    // A soft shot away from the object ball: nothing is pocketed.
    private static void Miss(ShotScene s, int then = 20)
    {
        s.Cue.SetPowDire(new System.Numerics.Vector3(0f, 0f, 1f), true);
        var slot = s.Ui!.GamePanel.powerSlotCtl;
        slot.OnPointerDown();
        slot.slider.Value = 10f;
        slot.OnPointerUp();
        s.RunShot();
        s.Host.Step(then);
    }

    // Minutes of the last regeneration from now (null: the first or last moment a date holds) and the
    // minutes to the next life.
    [Theory]
    [InlineData(-30.0, 30.0)]
    [InlineData(-90.0, -30.0)]   // overdue: the countdown reads 00:00 until the check
    [InlineData(30.0, 90.0)]     // the clock went back half an hour: the hour runs from the stamp
    [InlineData(60.0, 0.0)]      // an hour or more back counts as an hour passed: due now
    [InlineData(null, 0.0)]      // 9999-12-31
    public void The_next_life_is_due_by_the_rule_of_the_check_for_any_stored_time(double? minutes, double dueIn)
    {
        var last = minutes is { } m ? Now.AddMinutes(m) : DateTime.MaxValue;
        Assert.Equal(Now.AddMinutes(dueIn), HPMgr.NextLifeAt(last, Now));
        Assert.Equal(DateTime.MinValue.AddHours(1), HPMgr.NextLifeAt(DateTime.MinValue, Now));
    }

    [Theory]
    [InlineData(9999, 12, 31)]
    [InlineData(1, 1, 1)]
    public void A_save_stamped_at_either_end_of_the_calendar_shows_the_row_and_fills_up(int year, int month, int day)
    {
        using var s = Scene();
        var clock = Now;
        Tools.LocalClock = () => clock;
        HPMgr.Instance!.clock = () => clock;
        var frame = s.Ui!.GamePanel.hpFrame!;
        frame.countDown.clock = () => clock;
        s.Host.Step(60);
        var p = UserDataMgr.PlayerData;
        p.LastReplyHPTime = new DateTime(year, month, day, 23, 59, 59);
        p.HP = 3;
        frame.UpdateUI();
        Assert.Equal("00:00", frame.countDown.text_time.Content);

        s.Host.Step(70);
        Assert.Equal(7, p.HP);
        Assert.Equal(clock, p.LastReplyHPTime);
        Assert.False(frame.countDown.text_time.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(30, "00:30")]
    [InlineData(59 * 60 + 5, "59:05")]
    [InlineData(3600 + 2 * 60 + 3, "01:02:03")]
    [InlineData(26 * 3600, "02:00:00")] // whole days are not shown
    [InlineData(-5, "00:00")]           // a time already past reads zero
    public void The_countdown_label(int seconds, string text) =>
        Assert.Equal(text, CountDownCtl.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_countdown_ends_at_zero_and_runs_its_action_once()
    {
        using var s = Scene();
        var clock = Now;
        var cd = s.Ui!.GamePanel.hpFrame!.countDown;
        cd.clock = () => clock;
        int calls = 0;
        cd.Init(Now.AddSeconds(30), () => calls++);
        Assert.Equal("00:30", cd.text_time.Content);
        clock = Now.AddSeconds(29.5);
        s.Host.Step(10);
        Assert.Equal(0, calls);
        clock = Now.AddSeconds(31);
        s.Host.Step(10);
        clock = Now.AddSeconds(40);
        s.Host.Step(30);
        Assert.Equal("00:00", cd.text_time.Content);
        Assert.Equal(1, calls);
    }
}
