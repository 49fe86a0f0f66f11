using Baize.Game.Core.Locale;
using Baize.Game.Core;
using System.Globalization;
using Baize.Engine.Interface;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The stage information window of the game panel: the stage, how many balls it asks for and the
/// stage's lives. Its button hides it (0.2 s fade); whenever it has been hidden it posts
/// <see cref="GameEvent.Guide_CloseStageInfoWindow"/>, which the guides wait for.
/// </summary>
public sealed class GP_StageInfoWindow : WindowBase
{
    public const string BallsFormat = "Pocket {0} balls";

    public Text? text_stage;
    public Text? text_balls;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        UpdateUI();
        base.Show(isFade, fadeTime, call);
    }

    public void UpdateUI()
    {
        var stage = GameCtl.Instance?.Stage;
        Strings.Set(text_stage, GamePanel.StageFormat, stage?.StageID ?? 0);
        int balls = 0;
        if (stage?.BallList != null)
            foreach (var b in stage.BallList) if (b != null && b.Number > 0) balls++;
        Strings.Set(text_balls, BallsFormat, balls);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Not when the screen itself is torn down: only a real hiding tells the guides.
        if (IsAlive) EventMgr.Tigger(GameEvent.Guide_CloseStageInfoWindow);
    }
}
