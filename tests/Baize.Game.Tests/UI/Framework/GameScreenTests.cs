using Baize.Engine.Hosting;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.UI.Framework;

/// <summary>The screen manager on the game's own canvas: Escape, the function button and the settings window's rules.</summary>
[Collection(GameDataStatics.Name)]
public sealed class GameScreenTests
{
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        return s;
    }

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
        Assert.Equal("Stage - 1", ui.SetWindow.text_stage!.Content);
        Assert.True(ui.IsModalOpen);
        Escape(s);
        Assert.False(ui.SetWindow.IsShown);
        Assert.False(ui.IsModalOpen);

        // The hit-point window takes Escape for itself; the settings stay shut.
        ui.GamePanel.OnBtn_HitPoint();
        s.Host.StepSeconds(0.3f);
        Escape(s);
        Assert.False(ui.GamePanel.PointOperate.IsOpen);
        Assert.False(ui.SetWindow.IsShown);
    }

    [Fact]
    public void The_function_button_opens_the_settings_and_is_off_while_a_shot_runs()
    {
        using var s = Scene();
        var ui = s.Ui!;
        var button = ui.GamePanel.btn_function!;
        button.OnClick.Invoke();
        s.Host.StepSeconds(0.3f);
        Assert.True(ui.SetWindow!.IsShown);
        ui.SetWindow.OnBtn_Close();
        s.Host.StepSeconds(0.3f);
        Assert.False(ui.SetWindow.IsShown);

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

        s.Game.GameState = GameState.Active;
        settings.OnBtn_Quit();
        settings.OnBtn_Restart();
        s.Host.Step(2);
        Assert.NotNull(s.Game.Stage);
        Assert.True(settings.IsShown);
        Assert.Equal(2, ui.tipsContainer.Live.Count(t => t.text_content.Content == "Currently inoperable"));

        s.Game.GameState = GameState.Operate;
        settings.OnBtn_Quit();
        s.Host.StepSeconds(0.3f);
        Assert.Null(s.Game.Stage);
        Assert.False(settings.IsShown);
        Assert.False(ui.GamePanel.IsShown);
        Assert.True(ui.StageListWindow!.IsShown);
    }

    [Fact]
    public void The_menu_quits_whatever_the_game_is_doing()
    {
        using var s = Scene();
        var ui = s.Ui!;
        ui.FunctionWindow!.Show(false, 0f, null);
        s.Game.GameState = GameState.Active;
        ui.FunctionWindow.OnBtn_Quit();
        s.Host.StepSeconds(0.3f);
        Assert.Null(s.Game.Stage);
        Assert.False(ui.FunctionWindow.IsShown);
        Assert.True(ui.StageListWindow!.IsShown);
    }
}
