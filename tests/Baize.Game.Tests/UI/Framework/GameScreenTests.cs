/*
 * Runs the game's real interface over a loaded two-ball stage and checks which window opens,
 * closes or refuses in which game state. Tests call the button handlers or queue Escape, step the
 * host past the fades, and then read IsShown, the tips and the posted events. Game state is often
 * set by hand, or an event posted directly, to get a case without playing a shot; only the undo
 * test shoots for real. Listeners added through EventMgr.Add are taken off again with the same
 * delegate, which is why they are kept in variables.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Replay;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using Baize.Engine.Hosting;
using Baize.Game.Data;
using Baize.Engine.Interface;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.UI.Framework;

/// <summary>The screen manager on the game's own canvas: Escape, the function button and the settings window's rules.</summary>
public sealed class GameScreenTests
{
    /// <summary>
    /// Stage 1 holds balls 0 and 3; the texts "Stage - 1" and "Pocket 1 balls" checked below come
    /// from it.
    /// </summary>
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        return s;
    }

    /// <summary>
    /// Presses and releases Escape in separate frames, so that the game sees the key go down. The
    /// 0.3 s afterwards let a window finish its fade before the caller looks at IsShown.
    /// </summary>
    private static void Escape(ShotScene s)
    {
        s.Host.Enqueue(i => i.SetKey(Key.Escape, true));
        s.Host.Step(1);
        s.Host.Enqueue(i => i.SetKey(Key.Escape, false));
        s.Host.StepSeconds(0.3f);
    }

    [Fact]
    public void Escape_over_the_bare_panel_opens_the_settings_and_closes_them_again()
    {
        using var s = Scene();
        var ui = s.Ui!;
        Escape(s);
        Assert.True(ui.SetWindow!.IsShown);
        Assert.Equal("Stage - 1", ui.SetWindow!.text_stage!.Content);
        // With a stage loaded the window offers restart and quit together with the stage's name,
        // and the OK button stays off.
        Assert.True(ui.SetWindow!.text_stage!.GameObject.ActiveSelf && ui.SetWindow!.btn_restart!.GameObject.ActiveSelf && ui.SetWindow!.btn_quit!.GameObject.ActiveSelf);
        Assert.False(ui.SetWindow!.btn_ok!.GameObject.ActiveSelf);
        Assert.True(ui.IsModalOpen);
        Escape(s);
        Assert.False(ui.SetWindow!.IsShown);
        Assert.False(ui.IsModalOpen);

        // The hit-point window takes Escape for itself; the settings stay shut.
        UserDataMgr.AddOpenUI(Baize.Game.Data.UIType.Point);
        ui.GamePanel.OnBtn_HitPoint();
        s.Host.StepSeconds(0.3f);
        Escape(s);
        Assert.False(ui.GamePanel.PointOperate.IsOpen);
        Assert.False(ui.SetWindow!.IsShown);
    }

    [Fact]
    public void The_function_button_opens_the_settings_and_is_off_while_a_shot_runs()
    {
        using var s = Scene();
        var ui = s.Ui!;
        var button = ui.GamePanel.btn_function!;
        // Goes through OnClick, so the button's link to its handler is covered as well.
        button.OnClick.Invoke();
        s.Host.StepSeconds(0.3f);
        Assert.True(ui.SetWindow!.IsShown);
        ui.SetWindow!.OnBtn_Close();
        s.Host.StepSeconds(0.3f);
        Assert.False(ui.SetWindow!.IsShown);

        // No shot is played: the Power event alone switches the button off, and Start switches it
        // on again.
        EventMgr.Tigger(GameEvent.Power);
        Assert.False(button.Interactable);
        EventMgr.Tigger(GameEvent.Start, false);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Settings_restart_and_quit_act_only_while_the_player_aims()
    {
        using var s = Scene();
        var ui = s.Ui!;
        var settings = ui.SetWindow!;
        settings.Show(false, 0f, null);

        // Set by hand to get the state of a running shot with the balls at rest.
        s.Game.GameState = GameState.Active;
        settings.OnBtn_Quit();
        settings.OnBtn_Restart();
        s.Host.Step(2);
        Assert.NotNull(s.Game.Stage);
        Assert.True(settings.IsShown);
        // Each refused call leaves its own tip, so two with the same text must be live.
        Assert.Equal(2, ui.tipsContainer.Live.Count(t => t.text_content.Content == Strings.T("Currently inoperable")));

        s.Game.GameState = GameState.Operate;
        settings.OnBtn_Quit();
        // Quitting from Operate drops the stage and changes the windows; the wait lets the fades
        // end, so that IsShown is final.
        s.Host.StepSeconds(0.3f);
        Assert.Null(s.Game.Stage);
        Assert.False(settings.IsShown);
        Assert.False(ui.GamePanel.IsShown);
        Assert.True(ui.VideoWindow!.IsShown);
    }

    [Fact]
    public void The_menu_quits_whatever_the_game_is_doing()
    {
        using var s = Scene();
        var ui = s.Ui!;
        ui.FunctionWindow!.Show(false, 0f, null);
        // In this same state the settings window refuses to quit; the menu must go through with
        // it.
        s.Game.GameState = GameState.Active;
        ui.FunctionWindow!.OnBtn_Quit();
        s.Host.StepSeconds(0.3f);
        Assert.Null(s.Game.Stage);
        Assert.False(ui.FunctionWindow!.IsShown);
        Assert.True(ui.VideoWindow!.IsShown);
    }

    /// <summary>
    /// Needs nothing of its own: the test reads only IsShown, to learn whether the refill was
    /// offered.
    /// </summary>
    private sealed class RefillWindow : WindowBase { }

    [Theory]
    [InlineData(20, 0, true, 0, false)]   // free up to progress 20, even with no undo in stock
    [InlineData(21, 0, false, 0, true)]   // then an empty stock opens the refill window
    [InlineData(21, 2, true, 1, false)]   // or one undo is taken from the stock
    public void The_undo_button_is_free_at_first_and_then_costs_an_undo(int progress, int stock, bool undoes, int stockAfter, bool refill)
    {
        using var s = Scene();
        var ui = s.Ui!;
        var rt = Ui.Element(ui.canvas.Transform, "BuyRegretBallWindow").Stretch();
        rt.GameObject.AddComponent<CanvasGroup>();
        var window = rt.GameObject.AddComponent(new RefillWindow());
        // Handed over switched off, so that it counts as shown only if the undo button opens it.
        rt.GameObject.SetActive(false);
        ui.buyRegretBallWindow = window;

        var panel = ui.GamePanel;
        panel.OnBtn_RegretBall();                       // no shot yet: refused with a tip
        s.Host.Step(1);
        Assert.Contains(ui.tipsContainer.Live, t => t.text_content.Content == Strings.T("Can't regret the ball"));

        var slot = panel.powerSlotCtl;
        // An undo needs a shot behind it, so one is played: press, draw to 30, release, and run
        // until the balls rest.
        slot.OnPointerDown();
        slot.slider.Value = 30f;
        s.Host.Step(1);
        slot.OnPointerUp();
        s.RunShot();
        // The game needs some frames after the shot to give the turn back. The undo is tried only
        // once it is in Operate again.
        s.Host.Step(20);
        Assert.Equal(GameState.Operate, s.Game.GameState);

        // Progress and stock are set after the shot, and UpdateUI is called by hand to bring the
        // label up to date.
        UserDataMgr.SetNormalStageProgress(progress);
        UserDataMgr.PlayerData.RegretBall = stock;
        panel.UpdateUI();
        // Progress 21 with 2 in stock reads "2/1", the stock over the price of one undo; at 20 the
        // label is "Free" whatever the stock.
        Assert.Equal(progress <= 20 ? "Free" : $"{stock}/1", panel.text_regretBall!.Content);

        // Counting starts here, so the refused press before the shot is left out.
        int posted = 0;
        Action l = () => posted++;
        EventMgr.Add(GameEvent.RegretBall, l);
        panel.OnBtn_RegretBall();
        EventMgr.Remove(GameEvent.RegretBall, l);
        Assert.Equal(undoes ? 1 : 0, posted);
        Assert.Equal(stockAfter, UserDataMgr.PlayerData.RegretBall);
        Assert.Equal(refill, window.IsShown);
    }

    [Fact]
    public void The_camera_switch_swaps_the_views_and_posts_which_one_shows()
    {
        using var s = Scene();
        var frame = s.Ui!.GamePanel.commonFrame!;
        var main = s.Handles.MainCamera.GameObject;
        // Both events go into one list, which keeps the order they were posted in.
        var events = new List<GameEventKey>();
        Action two = () => events.Add(GameEvent.Switch2DCamera), three = () => events.Add(GameEvent.Switch3DCamera);
        EventMgr.Add(GameEvent.Switch2DCamera, two);
        EventMgr.Add(GameEvent.Switch3DCamera, three);

        Assert.False(frame.Is3D);
        // The label names the view the button leads to, not the one on screen: "3D" while the flat
        // view shows.
        Assert.Equal("3D", frame.text_camera!.Content);
        frame.OnBtn_Switch();
        // The two camera objects take turns: one is switched on and the other off, so a single
        // view is drawn.
        Assert.True(frame.camera3D!.ActiveSelf);
        Assert.False(main.ActiveSelf);
        Assert.Equal("2D", frame.text_camera.Content);
        frame.OnBtn_Switch();
        Assert.False(frame.camera3D.ActiveSelf);
        Assert.True(main.ActiveSelf);
        Assert.Equal(new GameEventKey[] { GameEvent.Switch3DCamera, GameEvent.Switch2DCamera }, events);

        // Hiding the panel leaves no 3D view behind.
        frame.OnBtn_Switch();
        // The switch just before has turned the 3D view on, so it is the hiding that must turn it
        // off.
        s.Ui!.GamePanel.Hide(false, 0f, null);
        Assert.False(frame.camera3D.ActiveSelf);
        EventMgr.Remove(GameEvent.Switch2DCamera, two);
        EventMgr.Remove(GameEvent.Switch3DCamera, three);
    }

    [Fact]
    public void The_stage_information_window_tells_the_guides_each_time_it_has_been_hidden()
    {
        using var s = Scene();
        var panel = s.Ui!.GamePanel;
        int closed = 0;
        Action l = () => closed++;
        EventMgr.Add(GameEvent.Guide_CloseStageInfoWindow, l);

        panel.OnBtn_StageInfo();
        s.Host.StepSeconds(0.3f);
        var w = panel.stageInfoWindow!;
        Assert.True(w.IsShown);
        Assert.Equal("Stage - 1", w.text_stage!.Content);
        Assert.Equal("Pocket 1 balls", w.text_balls!.Content);
        w.OnBtn_Close();
        // After 0.1 s the window is still fading and nothing may be posted. At 0.25 s in all it is
        // hidden and the event has come once.
        s.Host.StepSeconds(0.1f);
        Assert.Equal(0, closed);
        s.Host.StepSeconds(0.15f);
        Assert.False(w.IsShown);
        Assert.Equal(1, closed);

        panel.OnBtn_StageInfo();
        s.Host.StepSeconds(0.3f);
        // Escape closes the window without its close button and must post the event too, taking
        // the count from 1 to 2.
        Escape(s);
        Assert.Equal(2, closed);
        EventMgr.Remove(GameEvent.Guide_CloseStageInfoWindow, l);
    }
}
