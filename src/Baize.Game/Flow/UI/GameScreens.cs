using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Progression;
using Baize.Game.Replay;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The game screen's own panels and windows as the screen manager names them, and what the screen does
/// beyond the framework: going back to the stage list, and Escape with no window open.
/// </summary>
public static class GameScreens
{
    extension(UIMgr ui)
    {
        /// <summary>The in-stage panel (the game's screen always has it).</summary>
        public GamePanel GamePanel
        {
            get => ui.Screen<GamePanel>()!;
            set => ui.SetScreen(value);
        }

        public SetWindow? SetWindow
        {
            get => ui.Screen<SetWindow>();
            set => ui.SetScreen(value);
        }

        public FunctionWindow? FunctionWindow
        {
            get => ui.Screen<FunctionWindow>();
            set => ui.SetScreen(value);
        }

        /// <summary>The lives window (the game's screen always has it); the table takes no input while it shows.</summary>
        public HPNotEnoughWindow HPNotEnoughWindow
        {
            get => ui.Screen<HPNotEnoughWindow>()!;
            set
            {
                ui.SetScreen(value);
                if (value != null) ui.AddModal(value);
            }
        }

        /// <summary>
        /// Back from a stage to the stage window (in its Quit mode) on the stage that was being played: the
        /// stage leaves the table and the game panel goes, so that the window's replay has the table.
        /// </summary>
        public void OpenStageList()
        {
            var game = GameCtl.Instance;
            if (game?.Stage != null)
            {
                if (game.Stage.Type == StageType.Normal) ui.VideoWindow?.SetStage(game.Stage.StageID);
                game.ClearStage();
            }
            if (ui.GamePanel != null && ui.GamePanel.IsShown) ui.GamePanel.Hide(true, UIMgr.PanelFadeTime, null);
            ui.VideoWindow?.Show(VideoWindowOperate.Quit);
        }
    }

    /// <summary>
    /// Escape with no window open: the lives window keeps its own rule; over the bare game panel, or the
    /// map once it has come in (the music and sound volumes are there too), it opens the settings. The
    /// hit-point window closes through the shot keys and is left alone here; the country panel takes
    /// Escape itself (back to the map).
    /// </summary>
    public static void Escape(UIMgr ui)
    {
        if (ui.HPNotEnoughWindow != null && ui.HPNotEnoughWindow.GameObject.ActiveSelf) return;
        var settings = ui.SetWindow;
        if (settings == null) return;
        var panel = ui.GamePanel;
        bool overTable = panel != null && panel.GameObject.ActiveSelf;
        var map = ui.MapPanel;
        if (overTable && panel!.PointOperate is { IsOpen: false })
            settings.Show(true, WindowBase.FadeTime, null);
        else if (!overTable && map != null && map.IsShown && map.Group.Interactable)
            settings.Show(true, WindowBase.FadeTime, null);
    }
}
