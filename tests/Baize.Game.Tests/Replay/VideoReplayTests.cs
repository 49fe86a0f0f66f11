/*
 * Plays recorded shots and built-in solutions in the stage window, on a ShotScene that holds the
 * shipped normal stages. The tests hang counters on EventMgr events, open the window and step the
 * host until a condition holds or a step limit runs out. EventMgr is static, so handlers are taken
 * off again, mostly in finally blocks, or they would go on counting for later scenes. Between them
 * the tests cover the replay loop and its timing, the choice of a replay, locked stages, the step
 * to the map after a city's last stage, and opening the window over a loaded stage.
 */
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Progression;
using Baize.Game.Progression.Map;
using Baize.Game.Replay;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Replay;

using DataBall = Baize.Game.Data.Ball;

/// <summary>The stage window's replays on the real table: the shot loop, the demonstration's timing, the list and the way on after a win.</summary>
public sealed class VideoReplayTests
{
    /// <summary>
    /// Loads the full list because the window moves between stages: tests here step on to stage 2
    /// and jump to stage 24.
    /// </summary>
    private static ShotScene Shipped()
    {
        var stages = new StageLoader().LoadStagesFromJson(StageType.Normal);
        Assert.NotNull(stages);
        return new(true, stages.ToArray());
    }

    // A shot from its own balls: the cue ball at x, the 1-ball far off in a corner, a soft shot down the table.
    private static BoutOperate Shot(float cueX, float power, float hx = 0f, float hy = 0f) => new()
    {
        PowValue = (int)power,
        PowDire = new Point3(0f, 0f, -1f),
        Point = new Point2(hx, hy),
        BallList = new List<DataBall>
        {
            new() { ID = 0, Number = 0, Point = new Point3(cueX, 0f, -2f) },
            new() { ID = 1, Number = 1, Point = new Point3(12f, 0f, 6f) },
        },
    };

    private static VideoWindow Open(ShotScene s, params VideoData[] replays)
    {
        var w = s.Ui!.VideoWindow!;
        if (replays.Length > 0) w.minVideoSlot!.VideoSource = _ => replays.ToList();
        w.Show(LocalData_Map.Instance.GetCity(1), VideoWindowOperate.Init);
        return w;
    }

    /// <summary>
    /// Waits for four strikes of a three-shot replay: the fourth can come only from a restart, so
    /// the expected indices are 0, 1, 2, 0.
    /// </summary>
    [Fact]
    public void A_replay_of_three_shots_loops_each_from_its_recorded_balls_and_costs_nothing()
    {
        using var s = Shipped();
        var replay = new VideoData { StageID = 1, BoutOperateList = { Shot(-9f, 8f), Shot(-4f, 10f, 0.2f, 0f), Shot(3f, 12f) } };
        // Read before the window opens, to be compared with the life left after four misses.
        int hp = UserDataMgr.PlayerData.HP;
        var struck = new List<(int index, Vector3 cue, string label)>();
        int combos = 0, errors = 0, wins = 0;
        // Records index, cue ball position and label while the Power event is being raised.
        // Reading them after the stepping would give only the last state, with the ball already
        // moved.
        Action onPower = () =>
            struck.Add((VideoCtl.Instance!.index, s.Game.MainBallCtl!.Transform.Position, s.Ui!.VideoWindow!.minVideoSlot!.text_powerValue!.Content));
        Action onCombo = () => combos++, onError = () => errors++, onWin = () => wins++;
        EventMgr.Add(GameEvent.Power, onPower);
        EventMgr.Add(GameEvent.Combo, onCombo);
        EventMgr.Add(GameEvent.HitBallAnError, onError);
        EventMgr.Add(GameEvent.StageWin, onWin);
        try
        {
            var w = Open(s, replay);
            Assert.True(s.Game.VideoPlaying);
            Assert.True(s.Host.StepUntil(() => struck.Count == 4, 60 * 90), $"only {struck.Count} shots were struck");
        }
        finally
        {
            EventMgr.Remove(GameEvent.Power, onPower);
            EventMgr.Remove(GameEvent.Combo, onCombo);
            EventMgr.Remove(GameEvent.HitBallAnError, onError);
            EventMgr.Remove(GameEvent.StageWin, onWin);
        }

        Assert.Equal(new[] { 0, 1, 2, 0 }, struck.Select(x => x.index));
        // The starting x of the three shots, then the first again for the restart. Height 0 and z
        // -2 are the same in each, as Shot sets them.
        float[] xs = { -9f, -4f, 3f, -9f };
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(new Vector3(xs[i], 0f, -2f), struck[i].cue) < 1e-3f, $"shot {i + 1} started at {struck[i].cue}");
        // The label is the shot's power followed by a percent sign in smaller type, so it also
        // proves that the display changes with the shot.
        Assert.Equal(new[] { "8<size=30>%</size>", "10<size=30>%</size>", "12<size=30>%</size>", "8<size=30>%</size>" }, struck.Select(x => x.label));
        // Misses all of them, and yet no life, no miss, no combo, no win.
        Assert.Equal(hp, UserDataMgr.PlayerData.HP);
        Assert.Equal(0, errors);
        Assert.Equal(0, combos);
        Assert.Equal(0, wins);
        // The history was emptied when the replay started over.
        Assert.Single(s.Game.BoutList);

        // Stopped, it leaves nothing behind: no shot count, no restart still to come.
        s.Ui!.VideoWindow!.minVideoSlot!.StopVideo();
        // Counting begins after StopVideo, so a start seen in the following second could come only
        // from a restart that was still scheduled.
        int starts = 0;
        Action onStart = () => starts++;
        EventMgr.Add(GameEvent.Start, onStart);
        s.Host.StepSeconds(1f);
        EventMgr.Remove(GameEvent.Start, onStart);
        Assert.Equal(0, starts);
        Assert.Equal(0, s.Game.Round);
        Assert.Empty(s.Game.BoutList);
        Assert.Empty(s.Game.obstacleCtlList);
        Assert.False(s.Game.VideoPlaying);
    }

    /// <summary>
    /// Uses the window's own source, so the solution listed first is played. Potting does raise
    /// TargetBallIntoBag, yet the combo event stays silent and the stage progress remains 0, so a
    /// replay that pots earns the player nothing.
    /// </summary>
    [Fact]
    public void The_shipped_solution_of_stage_1_pots_without_a_combo_and_plays_again()
    {
        using var s = Shipped();
        int combos = 0, pots = 0, powers = 0;
        Action onCombo = () => combos++, onPot = () => pots++, onPower = () => powers++;
        EventMgr.Add(GameEvent.Combo, onCombo);
        EventMgr.Add(GameEvent.TargetBallIntoBag, onPot);
        EventMgr.Add(GameEvent.Power, onPower);
        try
        {
            var w = Open(s);
            Assert.Equal("Solution 1", w.minVideoSlot!.videoTableSlotList[0].text_name!.Content);
            Assert.True(s.Host.StepUntil(() => powers == 2, 60 * 60), "the replay did not start over");
        }
        finally
        {
            EventMgr.Remove(GameEvent.Combo, onCombo);
            EventMgr.Remove(GameEvent.TargetBallIntoBag, onPot);
            EventMgr.Remove(GameEvent.Power, onPower);
        }
        Assert.True(pots >= 1);
        Assert.Equal(0, combos);
        Assert.Equal(0, UserDataMgr.PlayerData.NormalStageProgress);
    }

    /// <summary>
    /// Plays one centred and one off-centre shot and compares the waits before their strikes. The
    /// off-centre one must take about 2.8 seconds longer, the time in which the large display shows
    /// where to hit the ball.
    /// </summary>
    [Fact]
    public void A_centred_hit_point_skips_the_hit_point_demonstration()
    {
        using var s = Shipped();
        var replay = new VideoData { StageID = 1, BoutOperateList = { Shot(-9f, 8f), Shot(-4f, 8f, 0.25f, 0.1f) } };
        var times = new List<(GameEventKey e, double t)>();
        bool frameShown = false;
        Action onPower = () => times.Add((GameEvent.Power, s.Scene.Clock.Time));
        Action onEnd = () => times.Add((GameEvent.PowerEnd, s.Scene.Clock.Time));
        EventMgr.Add(GameEvent.Power, onPower);
        EventMgr.Add(GameEvent.PowerEnd, onEnd);
        try
        {
            // Taken before Open, because the first shot's preparation begins inside Show and
            // belongs to the measured wait.
            double start = s.Scene.Clock.Time;
            var w = Open(s, replay);
            var slot = w.minVideoSlot!;
            Assert.True(s.Host.StepUntil(() =>
            {
                // Evaluated at each step and kept once true, since the display is gone again by
                // the time the loop ends. Two recorded events mean the first shot has been struck
                // and has ended, so a display during the centred shot would not count.
                frameShown |= times.Count >= 2 && slot.go_PointFrame!.ActiveSelf;
                return times.Count(x => x.e == GameEvent.Power) == 2;
            }, 60 * 60));
            // The list reads Power, PowerEnd, Power. The first wait runs from opening the window
            // to entry 0, the second from entry 1, the end of the first shot, to entry 2.
            double centred = times[0].t - start;
            double offCentre = times[2].t - times[1].t;
            Assert.InRange(offCentre - centred, 2.7, 2.9);
            Assert.True(frameShown, "the large hit-point display never showed for the off-centre shot");
            // The large marker reached the hit point.
            var size = slot.redPointBG!.SizeDelta;
            // The hit point is a fraction of the background's size, measured from its centre: a
            // background 200 wide would put the marker at x = 50 for 0.25.
            Assert.True(Vector2.Distance(new Vector2(size.X * 0.25f, size.Y * 0.1f), slot.redPoint!.AnchoredPosition) < 1e-3f);
        }
        finally
        {
            EventMgr.Remove(GameEvent.Power, onPower);
            EventMgr.Remove(GameEvent.PowerEnd, onEnd);
        }
    }

    /// <summary>
    /// The replay object is compared by reference, which tells a replay that simply goes on from
    /// one restarted with equal content.
    /// </summary>
    [Fact]
    public void Pressing_the_current_entry_keeps_the_replay_and_another_entry_starts_its_own()
    {
        using var s = Shipped();
        var first = new VideoData { StageID = 1, BoutOperateList = { Shot(-9f, 8f) } };
        var second = new VideoData { StageID = 1, BoutOperateList = { Shot(5f, 9f), Shot(6f, 9f) } };
        var w = Open(s, first, second);
        var slot = w.minVideoSlot!;
        var ctl = VideoCtl.Instance!;
        s.Host.StepSeconds(1f);
        var playing = ctl.videoData;
        slot.videoTableSlotList[0].OnBtn_Select();
        s.Host.Step(1);
        Assert.Same(playing, ctl.videoData);
        Assert.True(slot.isPlaying);
        Assert.True(slot.videoTableSlotList[0].IsSelected);

        slot.videoTableSlotList[1].OnBtn_Select();
        Assert.NotSame(playing, ctl.videoData);
        Assert.Equal(2, ctl.videoData!.BoutOperateList.Count);
        Assert.Equal(0, ctl.index);
        Assert.False(slot.videoTableSlotList[0].IsSelected);
        Assert.True(slot.videoTableSlotList[1].IsSelected);
        // The balls of the chosen replay need not be on the table right after the press, so up to
        // 10 steps are allowed. The expected x of 5 is the first shot of the second replay.
        Assert.True(s.Host.StepUntil(() => s.Game.MainBallCtl != null, 10));
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, -2f), s.Game.MainBallCtl!.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The replay camera has to match the main camera in projection and position, while its
    /// rectangle covers just a part of the view beside the replay list.
    /// </summary>
    [Fact]
    public void The_window_films_the_table_and_hiding_it_takes_the_replay_off()
    {
        using var s = Shipped();
        var w = Open(s);
        s.Host.Step(3);
        var cam = w.videoCamera!;
        var main = s.Handles.MainCamera;
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Equal(main.Orthographic, cam.Orthographic);
        Assert.Equal(main.Transform.Position, cam.Transform.Position);
        Assert.InRange(cam.Rect.X, 0.01f, 0.2f);
        Assert.InRange(cam.Rect.Width, 0.5f, 0.8f);
        Assert.NotEmpty(s.Game.AllBallCtlList);

        w.OnBtn_Return();
        // Hiding takes a moment of simulated time; only after it are the camera, the balls and the
        // game state checked.
        s.Host.StepSeconds(0.4f);
        Assert.False(w.IsShown);
        Assert.False(cam.GameObject.ActiveSelf);
        Assert.False(s.Game.VideoPlaying);
        Assert.Empty(s.Game.AllBallCtlList);
        Assert.Equal(GameState.NotStarted, s.Game.GameState);
    }

    /// <summary>
    /// No stage has been won in this scene, so stage 1 is open and stage 2 is locked. Moving on is
    /// allowed all the same; it is the start that is refused.
    /// </summary>
    [Fact]
    public void A_locked_stage_shows_its_lock_and_refuses_to_start()
    {
        using var s = Shipped();
        var w = Open(s);
        Assert.Equal(1, w.CurrentStage);
        Assert.False(w.go_previous!.ActiveSelf);
        Assert.True(w.go_next!.ActiveSelf);
        w.OnBtn_Next();
        Assert.True(s.Host.StepUntil(() => !w.IsBusy, 120));
        Assert.Equal(2, w.CurrentStage);
        Assert.False(w.go_btn_start!.ActiveSelf);
        Assert.True(w.text_lock!.GameObject.ActiveSelf);
        Assert.Equal("Win stage 1 first", w.text_lock.Content);
        Assert.Equal("Stage - 2", w.minVideoSlot!.text_stage!.Content);

        // Calls the handler directly although the start button is hidden, to show that the refusal
        // does not depend on the button. The stage stays null and the player gets the same text as
        // the lock shows.
        w.minVideoSlot.OnBtn_Start();
        s.Host.StepSeconds(0.5f);
        Assert.Null(s.Game.Stage);
        Assert.Contains(s.Ui!.tipsContainer.Live, t => t.text_content.Content == "Win stage 1 first");
    }

    /// <summary>
    /// The map screens are built first because the window hands over to the map panel. Progress and
    /// cup are set to 24 before Show, so the window opens as it would right after that win.
    /// </summary>
    [Fact]
    public void Winning_the_last_stage_of_a_city_closes_the_window_and_shows_the_map()
    {
        using var s = Shipped();
        MapScreens.Build(s.Ui!);
        UserDataMgr.SetNormalStageProgress(24);
        UserDataMgr.AddCup(24);
        var w = s.Ui!.VideoWindow!;
        Assert.True(w.SetStage(24));
        w.Show(VideoWindowOperate.Next);
        Assert.Equal(24, w.CurrentStage);
        Assert.True(w.IsBusy);
        // The flying cup exists only while the window is busy with its move onward; it has to be
        // gone once the map is shown.
        Assert.NotNull(s.Scene.FindByName("cup_fly"));
        Assert.True(s.Host.StepUntil(() => !w.IsBusy, 60 * 5));
        s.Host.StepSeconds(0.5f);
        Assert.False(w.IsShown);
        Assert.True(s.Ui!.MapPanel!.IsShown);
        Assert.False(s.Game.VideoPlaying);
        Assert.Null(s.Scene.FindByName("cup_fly"));
    }
}

/// <summary>The built-in solutions of the first city, played in the stage window: every shot pots and the last clears the table.</summary>
public sealed class FirstCityReplayTests
{
    public static TheoryData<int> FirstCity() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    /// <summary>
    /// Builds a fresh scene for each stage number, so no result carries over from one stage to the
    /// next.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstCity))]
    public void The_built_in_solution_plays_in_the_stage_window_and_clears_the_stage(int stageID)
    {
        var stages = new StageLoader().LoadStagesFromJson(StageType.Normal);
        Assert.NotNull(stages);
        using var s = new ShotScene(true, stages.ToArray());
        // Counts the shots of the first solution in the list, the one the window plays on opening.
        var shots = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID)[0].BoutOperateList.Count;
        // Holds one entry per strike; a pot raises the last entry. Two shots that pot one ball and
        // then two go from [0] to [1], then [1,0] and finally [1,2].
        var potsPerShot = new List<int>();
        bool clearedAtLast = false;
        Action onPower = () => potsPerShot.Add(0);
        // A pot reported before the first strike has no shot to belong to and is passed over;
        // without the guard the index from the end would throw on an empty list.
        Action onPot = () => { if (potsPerShot.Count > 0) potsPerShot[^1]++; };
        // Asks for the win at the end of the last shot, while its balls are still as it left them.
        // Once the loop strikes again the count exceeds the number of shots and the question is no
        // longer put.
        Action onEnd = () => { if (potsPerShot.Count == shots) clearedAtLast = s.Game.IsWin(); };
        EventMgr.Add(GameEvent.Power, onPower);
        EventMgr.Add(GameEvent.TargetBallIntoBag, onPot);
        EventMgr.Add(GameEvent.PowerEnd, onEnd);
        try
        {
            // Marks the stage before as won, so that the tested one is open; for stage 1 that
            // means 0.
            UserDataMgr.SetNormalStageProgress(stageID - 1);
            var w = s.Ui!.VideoWindow!;
            w.Show(LocalData_Map.Instance.GetStageFromCity(stageID)!, VideoWindowOperate.Init);
            Assert.Equal(stageID, w.CurrentStage);
            // The limit grows with the solution, 60 * 30 = 1800 steps a shot, so three shots get
            // 5400. The message lists the pots so far, which shows the shot that went wrong.
            Assert.True(s.Host.StepUntil(() => potsPerShot.Count == shots && clearedAtLast, 60 * 30 * shots), $"stage {stageID}: pots per shot {string.Join(",", potsPerShot)}");
        }
        finally
        {
            EventMgr.Remove(GameEvent.Power, onPower);
            EventMgr.Remove(GameEvent.TargetBallIntoBag, onPot);
            EventMgr.Remove(GameEvent.PowerEnd, onEnd);
        }
        Assert.All(potsPerShot, n => Assert.True(n > 0));
    }
}

/// <summary>The stage window opened while a stage is on the table (from a window over the game panel).</summary>
public sealed class VideoWindowOverStageTests
{
    /// <summary>
    /// Checks the state right after Show without stepping the host, so the stage must be taken off
    /// within the call itself and not some frames later.
    /// </summary>
    [Fact]
    public void Opening_it_over_a_stage_takes_the_stage_off_before_the_replay_uses_the_table()
    {
        var stages = new StageLoader().LoadStagesFromJson(StageType.Normal);
        Assert.NotNull(stages);
        using var s = new ShotScene(true, stages.ToArray());
        s.Load(3);
        s.Ui!.GamePanel.Show(false, 0f, null);
        s.Ui!.VideoWindow!.Show(LocalData_Map.Instance.GetCity(1), VideoWindowOperate.Appoint);
        Assert.Null(s.Game.Stage);
        Assert.False(s.Ui!.GamePanel.IsShown);
        Assert.True(s.Game.VideoPlaying);

        // Start twice in a row loads the stage once.
        int loads = 0;
        // Attached after stage 3 was loaded, so that load is not counted and the expected number
        // is 1.
        Action onLoad = () => loads++;
        EventMgr.Add(GameEvent.StageLoadComplete, onLoad);
        try
        {
            s.Ui!.VideoWindow!.OnBtn_Start();
            s.Ui!.VideoWindow!.OnBtn_Start();
            s.Host.StepSeconds(0.6f);
        }
        finally
        {
            EventMgr.Remove(GameEvent.StageLoadComplete, onLoad);
        }
        Assert.Equal(1, loads);
        // The stage started is the one the window shows for the city, stage 1, not stage 3, which
        // was on the table before.
        Assert.Equal(1, s.Game.Stage!.StageID);
        Assert.True(s.Ui!.GamePanel.IsShown);
        Assert.False(s.Game.VideoPlaying);
    }
}
