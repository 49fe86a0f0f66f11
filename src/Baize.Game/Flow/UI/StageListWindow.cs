using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow.UI.Framework;

namespace Baize.Game.Flow.UI;

/// <summary>
/// A stand-in for the stage window of a later issue: a grid of the first city's stages. A button loads
/// its stage and shows the game panel.
/// </summary>
public sealed class StageListWindow : WindowBase
{
    public readonly List<Button> stageButtons = new();
    public readonly List<int> stageIds = new();

    /// <summary>Escape is the Close button: back to the stage on the table, if there is one.</summary>
    public override void OnEscape() => OnBtn_Close();

    /// <summary>Closes the list when there is a stage to go back to.</summary>
    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(Scenes.Sounds.SE.click_button);
        if (GameCtl.Instance?.Stage == null) return;
        Hide(true, ShowHide.WindowFadeTime, null);
    }

    /// <summary>Loads the stage and shows the panel; a stage that cannot load leaves the list open (the controller tips why).</summary>
    public void OnBtn_Stage(int stageId)
    {
        AudioMgr.Instance?.PlaySE(Scenes.Sounds.SE.click_button);
        var game = GameCtl.Instance;
        if (game == null) return;
        // A stage that cannot be played is refused (with its tip) before the one on the table is cleared.
        if (game.FindStage(StageType.Normal, stageId, out _) == null)
        {
            game.LoadStage(StageType.Normal, stageId, false);
            return;
        }
        if (game.Stage != null) game.ClearStage();
        if (!game.LoadStage(StageType.Normal, stageId, false)) return;
        Hide(true, ShowHide.WindowFadeTime, null);
        UIMgr.Instance?.GamePanel?.Show(true, ShowHide.PanelFadeTime, null);
    }

    internal void AddButton(Button b, int id)
    {
        stageButtons.Add(b);
        stageIds.Add(id);
        b.OnClick.AddListener(() => OnBtn_Stage(id));
    }
}
