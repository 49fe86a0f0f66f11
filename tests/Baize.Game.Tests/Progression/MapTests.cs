/*
 * Plays the world map and the windows it opens in a headless host, with simulated clicks, keys and
 * frames in place of a player. The constructor builds one main screen sandbox per test; the static
 * shortcuts then reach the player data and UI singletons that the sandbox has put in place. Most
 * tests begin with Open, which writes the progress before the first frames run, then act on a
 * control, step the host and read the resulting panel state. Frames are counted at 60 a second, so
 * a step count is also a length of game time, and an assertion made right after a click checks
 * what must happen before any animation has run.
 */
using Baize.Game.Player;
using Baize.Game.Replay;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Flow.Startup;
using Baize.Game.Core.UI;
using Baize.Game.Progression;
using Baize.Game.Progression.Map;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Progression;

/// <summary>
/// The world map on the real main screen, headless at 1920 × 1080 with the shipped map (England, France,
/// Italy, Egypt, China, Brazil in play order, twelve stages a city on page 0): the first visit, the
/// pages, the countries shown, the advance after a city, the bars, the country panel and the journey.
/// </summary>
public sealed class MapTests : IDisposable
{
    /// <summary>
    /// Owns the screen and its host, and must be disposed after each test because the game state
    /// behind it is static.
    /// </summary>
    private readonly MainScreenSandbox _screen;
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, theory rows included, so each
    /// case starts on its own screen and cannot inherit another case's progress.
    /// </summary>
    public MapTests()
    {
        _screen = new MainScreenSandbox("MapTest");
        _host = _screen.Host;
    }

    /// <summary>
    /// These are properties, not cached fields, so each use reads the singleton current at that
    /// moment.
    /// </summary>
    private static PlayerData Player => UserDataMgr.PlayerData;
    private static UIMgr Ui => UIMgr.Instance!;
    private static MapPanel Map => Ui.MapPanel!;

    /// <summary>The map as a player who has won up to stage progress finds it on starting the game.</summary>
    private MapPanel Open(int progress, bool visitedBefore = true)
    {
        // Progress, guide step and current country must all be set before the first Step: the map
        // reads them in those two frames to choose its page, and to decide whether the first
        // voyage starts. Set later, they would need an UpdateUI or a new Show to be seen.
        Player.NormalStageProgress = progress;
        if (visitedBefore) Player.GuideStepSet.Add(GuideStep.FirstIntoStage);
        // The current country is the one holding the next stage, not the last one won: progress 20
        // looks up stage 21 and gives the second country. When no country holds the next stage the
        // lookup is null and the stored country is kept.
        Player.NowCountryID = LocalData_Map.Instance.GetStageFromCountry(progress + 1)?.ID ?? Player.NowCountryID;
        _host.Step(2);
        // The map fades in (0.18 s) before it takes touches; a first visit is watched from its start.
        if (visitedBefore) _host.Step(12);
        return Map;
    }

    private void Click(Component c) => _host.ClickCentre(c);

    /// <summary>
    /// Turns a zero-based place in play order into a country ID; tests go through it because the
    /// order list, not the size of the ID, decides which country comes next.
    /// </summary>
    private static int Order(int i) => LocalData_Map.Instance.GetCountryIDOrderList()[i];

    [Fact]
    public void A_first_visit_sails_from_the_harbour_to_the_first_country_and_opens_its_stages_and_only_once()
    {
        var map = Open(0, visitedBefore: false);
        int first = LocalData_Map.Instance.GetFristCountryID();
        Assert.Equal(first, Player.NowCountryID);
        Assert.Contains(GuideStep.FirstIntoStage, Player.GuideStepSet);
        Assert.True(map.mapLineCtl.IsDrawing);
        // A line is named by the IDs of its two ends, and 0 stands for the harbour, which is no
        // country.
        Assert.Equal($"0_{first}", map.mapLineCtl.line!.GameObject.Name);
        Assert.True(map.mapLineCtl.mask.ActiveSelf, "the map takes no touches while the line draws");
        // The light point's markers do not fly off from where they were built: hidden until they arrive.
        var sign = map.signLineCtl;
        Assert.All(new[] { sign.line_left, sign.line_top, sign.line_right, sign.line_down }, m => Assert.Equal(0f, m.Color.A));

        // Half way the line is partly drawn, the boat is on its last point and the light is on its way.
        _host.Step(map.mapLineCtl.GetLine(0, first)!.points.Count / 2);
        // The line grows by about one point a frame, so stepping half its point count lands near
        // the middle. The wide range leaves room for the frames Open already used, while still
        // ruling out a line not started or already complete.
        var line = map.mapLineCtl.line!;
        Assert.InRange(line.PositionCount, 2, line.points.Count - 2);
        Assert.Equal(line.GetPosition(line.PositionCount - 1), map.mapLineCtl.lightPoint.AnchoredPosition);
        Assert.True(map.IsLightMoving);

        var video = Ui.VideoWindow!;
        Assert.True(_host.StepUntil(() => video.IsShown, 60 * 4), "the first country's stages did not open");
        Assert.Equal(1, video.city!.ID);
        Assert.False(map.IsShown);
        // On arrival the line is given up and the light rests on the country's sign, so a later
        // Show has no voyage to resume.
        Assert.Null(map.mapLineCtl.line);
        Assert.Equal(map.MapPosition(map.SlotOf(first)!.sign), map.nowCountryLightPoint.AnchoredPosition);

        // Back on the map: no line, nothing opens by itself.
        video.Hide(false, 0f, null);
        map.Show(true, ShowHide.PanelFadeTime, null);
        Assert.False(map.mapLineCtl.IsDrawing);
        // Three seconds leave time for a voyage or a window that starts late to show up; checking
        // right after Show would miss it.
        _host.Step(180);
        Assert.False(video.IsShown);
        Assert.True(map.IsShown);
    }

    [Fact]
    public void A_later_run_puts_the_light_on_the_current_country_at_once_and_draws_nothing()
    {
        var map = Open(20);
        Assert.False(map.mapLineCtl.IsDrawing);
        Assert.False(map.IsLightMoving);
        Assert.False(map.isFristInto);
        Assert.Equal(Order(1), Player.NowCountryID);
        Assert.Equal(map.MapPosition(map.SlotOf(Order(1))!.sign), map.nowCountryLightPoint.AnchoredPosition);
        _host.Step(120);
        Assert.False(Ui.VideoWindow!.IsShown);
    }

    /// <summary>
    /// The page follows the stage after the progress: 71 gives stage 72 on page 0, 72 gives 73 on
    /// page 1, and 200 gives 201 on page 2. The right arrow is grey in each row because the page
    /// holding the next stage is by that fact unfinished.
    /// </summary>
    [Theory]
    [InlineData(71, 0, false)]
    [InlineData(72, 1, false)]   // page 1 opens; its own right button waits for stage 200
    [InlineData(200, 2, false)]
    public void The_map_opens_on_the_page_of_the_next_stage_with_the_right_arrow_grey_until_the_page_is_done(int progress, int page, bool rightOpen)
    {
        var map = Open(progress);
        Assert.Equal(page, map.index);
        Assert.Equal(rightOpen, map.IsNextPageOpen);
        Assert.Equal(rightOpen ? Baize.Engine.Color.White : MapPanel.GreyArrow, map.img_right.Color);
        // The two arrows differ: the left one is hidden where there is no earlier page, while the
        // right one stays visible in grey so that a tap can still explain itself.
        Assert.Equal(page > 0, map.btn_left.GameObject.ActiveSelf);
        Assert.Contains(MapLayout.PageNames[page], map.text_lv!.Content);
    }

    [Fact]
    public void The_right_arrow_opens_page_1_only_once_stage_72_is_won()
    {
        var map = Open(71);
        Click(map.btn_right);
        _host.Step(30);
        Assert.Equal(0, map.index);

        // Assigning the progress directly does not redraw the map, hence the explicit UpdateUI
        // before the arrow is checked.
        Player.NormalStageProgress = 72;
        map.UpdateUI();
        Assert.True(map.IsNextPageOpen);
        Click(map.btn_right);
        Assert.Equal(1, map.index);
        Assert.Equal(0, map.countrySlotList[0].cityIndex);   // the page changes when the fade is dark
        _host.Step(30);
        Assert.Equal(1, map.countrySlotList[0].cityIndex);
        Assert.Equal("STAGE 73-93", map.SlotOf(Order(0))!.text_stage.Content);
        // Open(71) made the sixth country current, as it holds stage 72. Turning to page 1 moved
        // the choice to the first country, whose stages there start at 73.
        Assert.Equal(LocalData_Map.Instance.GetFristCountryID(), Player.NowCountryID);
        Click(map.btn_left);
        _host.Step(30);
        Assert.Equal(0, map.index);
        Assert.Equal(0, map.countrySlotList[0].cityIndex);
    }

    [Fact]
    public void Keys_turn_the_pages_open_the_current_country_and_leave_the_country_panel()
    {
        var map = Open(72);
        _host.PressKey(Key.Left);
        _host.Step(30);
        Assert.Equal(0, map.index);
        _host.PressKey(Key.Right);
        _host.Step(30);
        Assert.Equal(1, map.index);
        _host.PressKey(Key.Right);   // page 2 waits for stage 200
        _host.Step(30);
        Assert.Equal(1, map.index);

        map.OnBtn_Country();
        _host.Step(30);
        var panel = (CountryPanel)Ui.CountryPanel!;
        Assert.True(panel.IsShown);
        _host.PressKey(Key.Escape);
        _host.Step(30);
        Assert.False(panel.IsShown);
        Assert.True(map.IsShown);

        // Enter acts on the current country, and with 72 stages won that means the city holding
        // stage 73.
        _host.PressKey(Key.Enter);
        Assert.True(_host.StepUntil(() => Ui.VideoWindow!.IsShown, 60 * 3));
        Assert.Equal(LocalData_Map.Instance.GetStageFromCity(73)!.ID, Ui.VideoWindow!.city!.ID);
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]   // stage 13 is the first of the second country's city 0
    public void The_fourth_country_shows_on_page_0_once_the_second_countrys_first_city_is_reached(int progress, bool shown)
    {
        var map = Open(progress);
        // One shown state drives four things at once: the flag, the icon and the route line go
        // together, and the fog is their opposite.
        var fourth = map.SlotOf(Order(3))!;
        Assert.Equal(shown, fourth.IsShown);
        Assert.Equal(shown, fourth.trans_icon.GameObject.ActiveSelf);
        Assert.Equal(shown, fourth.line!.ActiveSelf);
        Assert.Equal(!shown, fourth.go_fog!.ActiveSelf);
        Assert.True(map.SlotOf(Order(2))!.IsShown, "the first three always show");
        Assert.False(map.SlotOf(Order(4))!.IsShown);
    }

    [Fact]
    public void Slots_read_their_stages_and_show_lock_chest_cup_and_current_as_the_progress_says()
    {
        // Twelve wins put the three countries in three different states: England (1-12) is
        // completed, France (13-24) is current and Italy (from 25) is still locked.
        var map = Open(12);
        _host.Step(30);
        var england = map.SlotOf(Order(0))!;
        var france = map.SlotOf(Order(1))!;
        var italy = map.SlotOf(Order(2))!;
        Assert.Equal("STAGE 13-24", france.text_stage.Content);
        Assert.Equal("STAGE 1-12", england.text_stage.Content);
        Assert.Equal("France", france.text_countryName.Content);

        Assert.True(england.cupShow.GameObject.ActiveSelf);            // completed
        // The remainder keeps the cup number between 1 and 5 whatever the country ID: ID 4 gives
        // 5, and ID 5 wraps round to 1.
        Assert.Equal(Order(0) % 5 + 1, england.cupShow.combo);
        Assert.False(england.chestImage.GameObject.ActiveSelf);
        Assert.True(france.isUnLock);                                   // current
        Assert.Equal(1f, france.icon.Transform.LocalScale.X);
        Assert.Equal(1.5f, france.sign.Transform.LocalScale.X);
        Assert.True(france.now!.ActiveSelf);
        Assert.Equal(0f, france.trans_lock.Transform.LocalScale.X, 3);
        Assert.False(italy.isUnLock);                                   // ahead
        Assert.Equal(0.7f, italy.icon.Transform.LocalScale.X, 3);
        Assert.Equal(1f, italy.trans_lock.Transform.LocalScale.X, 3);
        Assert.False(italy.cupShow.GameObject.ActiveSelf);

        // A tap on a locked country goes nowhere; its padlock bumps to say so.
        Click(italy.icon);
        Assert.Equal(Order(1), Player.NowCountryID);
        Assert.False(map.mapLineCtl.IsDrawing);
        Assert.True(italy.trans_lock.Transform.LocalScale.X > 1.05f, "the padlock did not answer the tap");
        // The tip names the stage just before the locked country's first one: Italy starts at 25,
        // so 24 has to be won.
        Assert.Contains(Tips(), t => t == "Win stage 24 to open Italy");

        // The chest of the current city tells what it holds.
        Assert.True(france.chestImage.GameObject.ActiveSelf);
        Click(france.chestImage);
        Assert.Contains(Tips(), t => t.StartsWith("In the chest: a new", StringComparison.Ordinal));
    }

    /// <summary>
    /// Copies the texts of the tips on screen at the moment of the call, so call it again after
    /// stepping.
    /// </summary>
    private static List<string> Tips() => Ui.tipsContainer.Live.Select(t => t.text_content.Content).ToList();

    [Fact]
    public void The_grey_page_arrow_says_which_stage_opens_the_next_page()
    {
        var map = Open(40);
        Click(map.btn_right);
        _host.Step(30);
        Assert.Equal(0, map.index);
        Assert.Contains(Tips(), t => t == "Win stage 72 to open the next page");
    }

    [Fact]
    public void Start_in_the_journey_plays_the_stage_at_its_middle_when_it_is_open()
    {
        var map = Open(30);
        Click(map.GameObject.Find("btn_overview")!.GetComponent<Button>()!);
        var w = (OverviewWindow)Ui.overviewWindow!;
        _host.Step(50);
        // With 30 stages won the list comes to rest on stage 31, the next to play, so two notches
        // of the wheel lead to 29.
        Assert.Equal(31, w.CentredStage);

        // The wheel moves the list one stage a notch (the list ends at the next stage to play).
        var view = w.stageScroll.GetComponent<RectTransform>()!;
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the view. It is
        // converted to screen coordinates because the pointer works in those, and the wheel needs
        // the pointer over the list.
        Span<Vector2> c = stackalloc Vector2[4];
        view.GetCanvasCorners(c);
        var p = view.Canvas!.CanvasToScreen((c[0] + c[2]) * 0.5f);
        _host.PointerMove(p.X, p.Y);
        _host.Wheel(2);
        _host.Step(5);
        Assert.Equal(29, w.CentredStage);

        // Goto takes a stage number counted from 1, whereas the list's index counts from 0. Stage
        // 28 differs from the 29 left by the wheel, so starting it proves that the list moved.
        w.stageScroll.Goto(28);
        _host.Step(40);
        Click(w.btn_start!);
        // Both conditions are needed: the stage can be loaded before its panel is up. While no
        // stage is loaded the null comparison is simply false and the wait goes on.
        Assert.True(_host.StepUntil(() => GameCtl.Instance!.Stage?.StageID == 28 && Ui.GamePanel.IsShown, 60 * 5), "stage 28 did not start");
        Assert.False(w.IsShown);
    }

    [Fact]
    public void The_last_stage_of_a_city_sails_on_to_the_next_country_and_opens_its_stages()
    {
        var map = Open(12);
        // Open(12) has already made France current. Putting England back and hiding the map
        // recreates the moment after winning stage 12, and Show with a stage number then plays the
        // advance from there.
        Player.NowCountryID = Order(0);
        map.Hide(false, 0f, null);
        map.Show(12);
        Assert.Equal(Order(1), Player.NowCountryID);
        Assert.True(map.mapLineCtl.IsDrawing);
        Assert.Equal($"{Order(0)}_{Order(1)}", map.mapLineCtl.line!.GameObject.Name);
        var video = Ui.VideoWindow!;
        Assert.True(_host.StepUntil(() => video.IsShown, 60 * 4));
        Assert.Equal(LocalData_Map.Instance.GetStageFromCity(13)!.ID, video.city!.ID);
    }

    [Fact]
    public void Stage_72_ends_the_page_so_the_light_only_moves_and_after_the_last_stage_it_stays()
    {
        var map = Open(72);
        // The sixth country holds stage 72 and the next stage is 73, on another page. No route is
        // drawn across pages, so the light alone moves to the new country.
        Player.NowCountryID = Order(5);
        map.Hide(false, 0f, null);
        map.Show(72);
        Assert.Equal(LocalData_Map.Instance.GetStageFromCountry(73)!.ID, Player.NowCountryID);
        Assert.True(map.IsLightMoving);
        Assert.False(map.mapLineCtl.IsDrawing);
        _host.Step(120);
        Assert.False(Ui.VideoWindow!.IsShown);
        Assert.Equal(map.MapPosition(map.SlotOf(Player.NowCountryID)!.sign), map.nowCountryLightPoint.AnchoredPosition);

        // No country holds a stage after the map's last: the current country is kept and nothing is drawn.
        int last = LocalData_Map.Instance.GetCountryList().SelectMany(c => c.CityList).Max(c => c.GetMaxStageID());
        int before = Player.NowCountryID;
        map.Show(last);
        Assert.Equal(before, Player.NowCountryID);
        Assert.False(map.mapLineCtl.IsDrawing);
    }

    [Fact]
    public void A_tap_two_countries_back_sails_the_route_through_the_country_between()
    {
        // Stage 31 is next, which makes the third country current and leaves England two legs
        // back.
        var map = Open(30);
        _host.Step(30);
        Assert.Equal(Order(2), Player.NowCountryID);
        var england = map.SlotOf(Order(0))!;
        Click(england.icon);
        Assert.Equal(Order(0), Player.NowCountryID);
        Assert.True(map.mapLineCtl.IsDrawing);
        Assert.True(map.mapLineCtl.faceLeft);
        // Lines are stored in play order, from the earlier country to the later. Sailing back
        // therefore runs each one from its last point to its first, the later leg first, and the
        // trip ends on point 0 of England's line.
        var a = map.mapLineCtl.GetLine(Order(1), Order(2))!.points;
        var b = map.mapLineCtl.GetLine(Order(0), Order(1))!.points;
        // At about one point a frame both legs take as many frames as they have points together;
        // five more cover the start and the join.
        _host.Step(a.Count + b.Count + 5);
        Assert.Equal(b[0], map.mapLineCtl.lightPoint.AnchoredPosition);   // it ends where England's line starts
        Assert.True(_host.StepUntil(() => Ui.VideoWindow!.IsShown, 60 * 4));
        Assert.Equal(1, Ui.VideoWindow!.city!.ID);
    }

    [Fact]
    public void Progress_bars_fill_one_after_another_two_tenths_of_a_second_apart_up_to_the_bars_there_are()
    {
        var map = Open(72);
        Assert.Equal(1, map.index);
        Assert.All(map.pathFillList, b => Assert.Equal(0f, b.SizeDelta.X));
        Click(map.btn_left);   // page 0: all six cities done, five bars
        Assert.Equal(0, map.index);
        Assert.Equal(5, map.pathFillList.Count);
        // Null means not seen yet, so each slot keeps the first frame at which its bar had a
        // width, or was full.
        var started = new int?[5];
        var full = new int?[5];
        // Only differences between frame numbers are used, so the starting value has no effect.
        // The loop covers nearly two seconds, while the fifth bar starts about 0.8 s after the
        // first.
        for (int frame = 2; frame < 120; frame++)
        {
            for (int i = 0; i < 5; i++)
            {
                var bar = map.pathFillList[i];
                if (started[i] == null && bar.SizeDelta.X > 0f) started[i] = frame;
                // The hundredth of a unit allows for rounding in the final width.
                if (full[i] == null && bar.SizeDelta.X >= bar.ParentRect!.Size.X - 0.01f) full[i] = frame;
                Assert.Equal(MapPanel.BarHeight, bar.SizeDelta.Y);
            }
            _host.Step();
        }
        Assert.All(full, f => Assert.NotNull(f));
        // 0.2 s is 12 frames, with one frame allowed either way.
        for (int i = 1; i < 5; i++) Assert.InRange(started[i]!.Value - started[i - 1]!.Value, 11, 13);   // 0.2 s at 60 frames a second
        Assert.InRange(full[0]!.Value - started[0]!.Value, 8, 13);

        // On page 1 nothing is done yet: every bar goes back to empty.
        Player.NormalStageProgress = 93;   // and one city of page 1 finished
        // Stages 73-93 are the first country's on this page, so 93 wins finish one city and fill
        // one bar. Turning the page redraws the bars, so no UpdateUI is needed after the
        // assignment.
        Click(map.btn_right);
        _host.Step(60);
        Assert.True(map.pathFillList[0].SizeDelta.X > 0f);
        Assert.All(map.pathFillList.Skip(1), b => Assert.Equal(0f, b.SizeDelta.X));
    }

    /// <summary>
    /// Angles run anticlockwise from the positive x axis and stay within 0 to 360: the last row
    /// goes by (10, -10), which is -45 degrees and is given as 315.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 10f, 90f)]
    [InlineData(0f, 0f, -10f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, -10f, 270f)]
    [InlineData(5f, 5f, 15f, -5f, 315f)]
    public void The_boat_heads_along_each_segment(float ax, float ay, float bx, float by, float degrees) =>
        Assert.Equal(degrees, MapLineCtl.Heading(new Vector2(ax, ay), new Vector2(bx, by)), 3);

    [Fact]
    public void The_cities_button_opens_the_country_panel_on_its_last_reached_city_and_unlocks_a_new_city_once()
    {
        var map = Open(80);   // page 1, England's Manchester is current
        // City 1 is recorded as already unlocked, so only city 2 is new when the panel opens and
        // only it may play the unlock.
        Player.CityUnLockIDSet.Add(1);
        Click(map.GameObject.Find("btn_country")!.GetComponent<Button>()!);
        _host.Step(30);
        var panel = (CountryPanel)Ui.CountryPanel!;
        Assert.True(panel.IsShown);
        Assert.False(map.IsShown);
        Assert.Equal(5, panel.slotList.Count);
        Assert.Equal(1, panel.Page);
        Assert.Equal("Manchester", panel.text_cityName.Content);
        var london = panel.slotList[0];
        var manchester = panel.slotList[1];
        Assert.False(london.PlayedUnlock);
        Assert.True(london.go_lock2.ActiveSelf);
        Assert.Equal("12/12", london.text_progress.Content);
        Assert.True(manchester.PlayedUnlock);
        Assert.True(manchester.IsNow);
        // 80 stages won less the 72 before this city leave 8 of its 21, stages 73 to 93.
        Assert.Equal("8/21", manchester.text_progress.Content);
        // Recording the ID is what keeps the unlock from playing again when the panel is shown
        // later.
        Assert.Contains(2, Player.CityUnLockIDSet);
        Assert.False(panel.slotList[2].IsUnlock());
        Assert.True(panel.slotList[2].go_lock.ActiveSelf);
        Assert.Equal("Win stage 200 first", panel.slotList[2].text_locked!.Content);
        Assert.False(panel.slotList[2].go_play!.ActiveSelf);

        // Redrawn when progress grows; a second showing plays no unlock again.
        UserDataMgr.SetNormalStageProgress(81);
        Assert.Equal("9/21", manchester.text_progress.Content);
        panel.OnBtn_Return();
        _host.Step(30);
        Assert.True(map.IsShown);
        panel.Show(LocalData_Map.Instance.GetCountry(1)!);
        _host.Step(15);
        Assert.False(panel.slotList[1].PlayedUnlock);

        // A reached city opens its stages.
        Click(panel.slotList[1]);
        Assert.True(_host.StepUntil(() => Ui.VideoWindow!.IsShown, 60));
        Assert.Equal(2, Ui.VideoWindow!.city!.ID);
    }

    [Fact]
    public void The_journey_rolls_to_the_next_stage_and_its_city_and_shows_its_cup_after_a_second_at_rest()
    {
        var map = Open(30);
        Click(map.GameObject.Find("btn_overview")!.GetComponent<Button>()!);
        var w = (OverviewWindow)Ui.overviewWindow!;
        Assert.True(w.IsShown);
        var list = w.stageScroll;
        Assert.Equal(580, list.slotList.Count);
        Assert.Equal("London - 1", list.slotList[0].text_name.Content);
        // The content is the view's height plus 30 rows, so scrolling ends exactly with row 30,
        // stage 31, in the centre. The slots beyond it exist but cannot be brought there.
        Assert.Equal(30 * OW_StageSlot.Spacing + OW_StageScroll.ViewHeight, list.container.SizeDelta.Y);
        _host.Step(50);
        Assert.Equal(30 * OW_StageSlot.Spacing, list.container.AnchoredPosition.Y, 1);
        Assert.Equal(30, list.index);
        Assert.Equal("Rome", w.cityGroup.city!.Name);
        Assert.Equal(1f, list.slotList[30].cg.Alpha);
        // The stage after the next one is nearly transparent, while the one before the centre is
        // only drawn smaller.
        Assert.Equal(0.1f, list.slotList[31].cg.Alpha);
        Assert.Equal(0.85f, list.slotList[29].Transform.LocalScale.X, 2);
        Assert.False(list.slotList[10].GameObject.ActiveSelf, "slots far from the centre hide themselves");
        Assert.Same(list.slotList[0].cupSpriteList[0], list.slotList[0].ui_cup.Sprite);
        Assert.Same(list.slotList[30].noneCupSprite, list.slotList[30].ui_cup.Sprite);

        Assert.False(list.go_cup!.ActiveSelf);
        // The 65 frames are a little over the second of rest the cup waits for. It was still
        // hidden after the first 50, most of which went on rolling.
        _host.Step(65);
        Assert.True(list.go_cup.ActiveSelf);
        // The remainder uses the zero-based index: 30 leaves 0, so stage 31 shows cup 1.
        Assert.Equal(30 % 5 + 1, list.animator_cup!.combo);

        // A drag down on the city column goes to the previous city and rolls the list to its first stage.
        var col = w.cityGroup.GetComponent<RectTransform>()!;
        Span<Vector2> c = stackalloc Vector2[4];
        col.GetCanvasCorners(c);
        var p = col.Canvas!.CanvasToScreen((c[0] + c[2]) * 0.5f);
        _host.Drag(p.X, p.Y, p.X, p.Y + 200f, 8);
        Assert.Equal("Paris", w.cityGroup.city!.Name);
        // Rome still follows Paris, so there must be a next city after the step back.
        Assert.False(w.cityGroup.nextCity == null);
        _host.Step(40);
        // Paris starts at stage 13, which is index 12. The 40 frames are less than the second of
        // rest the cup needs, so it has to be hidden again.
        Assert.Equal(12, list.index);
        Assert.False(list.go_cup.ActiveSelf);
    }

    [Fact]
    public void The_cups_window_lists_every_country_and_a_row_for_each_reached_city()
    {
        var map = Open(13);
        // Cups are kept apart from progress: stage 13 is won but has no cup here, which is why
        // France reads 0/12 although its city is reached.
        Player.CupSet.AddRange(Enumerable.Range(1, 12));
        map.OnBtn_StageOverview();
        var w = map.stageOverviewWindow!;
        var countries = w.container.GameObject.GetComponentsInChildren<SOW_CountrySlot>();
        Assert.Equal(6, countries.Count);
        var england = countries[0];
        Assert.Single(england.citySlotList);
        Assert.Equal(116f + 160f, england.GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.Equal("12/12", england.citySlotList[0].text_cupCount.Content);
        // The button that leads to a city's stages goes away once all its cups are won, and stays
        // for France, where they are missing.
        Assert.False(england.citySlotList[0].go.ActiveSelf);
        Assert.Same(england.medalSlotList[0].spriteList[2], england.medalSlotList[0].img.Sprite);
        Assert.Same(england.medalSlotList[1].spriteList[0], england.medalSlotList[1].img.Sprite);
        var france = countries[1].citySlotList[0];
        Assert.Equal("0/12", france.text_cupCount.Content);
        Assert.True(france.go.ActiveSelf);
        Assert.Equal(12 * SOW_CitySlot.CupWidth, france.container.SizeDelta.X);
        Assert.Equal("Stage - 13", france.slotList[0].text_stage.Content);
        // Italy starts at stage 25, so none of its cities is reached and it keeps its heading
        // without a row.
        Assert.Empty(countries[2].citySlotList);

        france.OnBtn_Go();
        Assert.False(w.IsShown);
        Assert.True(Ui.VideoWindow!.IsShown);
        Assert.Equal(6, Ui.VideoWindow!.city!.ID);
    }

    /// <summary>
    /// xUnit calls this after each test case, passed or failed.
    /// </summary>
    public void Dispose() => _screen.Dispose();
}
