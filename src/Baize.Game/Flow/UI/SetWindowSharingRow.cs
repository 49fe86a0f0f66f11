/*
 * Builds and runs the row that turns the sharing of play data on and off, with an optional button
 * that opens the statistics window. The choice itself is held by AnalyticsMgr: the row reads it
 * through IsOn, changes it through SetSharing and redraws with Refresh, which also runs each time
 * the row is enabled. Build makes the widgets, wires the clicks and, when given a window root,
 * builds the StatsWindow that the button shows.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.Audio;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The settings window's sharing switch: whether play data may leave this computer (off until the
/// player turns it on). It shows the stored choice each time the window opens.
/// </summary>
public sealed class SharingRow : Component
{
    public Button btn_toggle = null!;
    public Text text_state = null!;
    public Image img_toggle = null!;
    /// <summary>
    /// This and statsWindow stay null when Build is given no windowRoot; the row then has only its
    /// switch.
    /// </summary>
    public Button? btn_stats;
    public StatsWindow? statsWindow;

    public void OnBtn_Stats()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        statsWindow?.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>
    /// Read from the analytics settings each time, so the row can't disagree with what is stored.
    /// </summary>
    public bool IsOn => AnalyticsMgr.Settings.Sharing;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool on = IsOn;
        text_state.Content = on ? AdsTexts.ShareOn : AdsTexts.ShareOff;
        img_toggle.Gradient = on ? new UiGradient(Hex("#8BE86A"), Hex("#2FA33A")) : new UiGradient(Hex("#9AA8D8"), Hex("#5C6BA8"));
    }

    public void OnBtn_Toggle()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        // on is the new state, worked out before SetSharing changes what IsOn returns; the tip
        // below depends on it.
        bool on = !IsOn;
        AnalyticsMgr.SetSharing(on);
        Refresh();
        // One of three tips: sharing turned off, turned on with an endpoint to send to, or turned
        // on while there is none.
        UIMgr.Instance?.Tips(!on ? AdsTexts.ShareOffTip : AnalyticsMgr.SharingEndpoint() != null ? AdsTexts.ShareOnTip : AdsTexts.ShareOnNoEndpointTip);
    }

    /// <summary>Builds the row in the settings window's body at pos, with its statistics window under windowRoot.</summary>
    public static SharingRow Build(Transform body, Vector2 pos, Transform? windowRoot = null)
    {
        var row = Ui.Image(body, "row_sharing", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.55f));
        row.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 70), pos);
        row.RaycastTarget = false;
        var label = Ui.Text(row.Transform, "text_label", AdsTexts.ShareLabel, 30f, Hex("#D8E2FF"), TextAnchor.MiddleLeft);
        label.FontStyle = FontStyle.Bold;
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 50), new Vector2(180, 0), new Vector2(0.5f, 0.5f));
        var toggle = Ui.Image(row.Transform, "btn_toggle", ProceduralSprites.RoundedRect(24), Color.White);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 52), new Vector2(-95, 0), new Vector2(0.5f, 0.5f));
        var state = Ui.Text(toggle.Transform, "text_state", AdsTexts.ShareOff, 28f, Color.White);
        state.FontStyle = FontStyle.Bold;
        state.RectTransform.Stretch();
        // The image and the text are set before the component is added, because OnEnable calls
        // Refresh, which uses both without a check.
        var c = row.GameObject.AddComponent(new SharingRow { img_toggle = toggle, text_state = state });
        c.btn_toggle = toggle.GameObject.AddComponent(new Button { TargetGraphic = toggle, PressedScale = 0.95f });
        c.btn_toggle.OnClick.AddListener(c.OnBtn_Toggle);
        if (windowRoot != null)
        {
            var stats = Ui.Image(row.Transform, "btn_stats", ProceduralSprites.RoundedRect(24), Color.White);
            // With centred pivots the switch covers -170 to -20 from the right edge and this
            // button -335 to -185, which leaves 15 between them.
            stats.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 52), new Vector2(-260, 0), new Vector2(0.5f, 0.5f));
            stats.Gradient = new UiGradient(Hex("#FFD35C"), Hex("#E8A317"));
            var t = Ui.Text(stats.Transform, "text", AdsTexts.StatsButton, 28f, Hex("#3A2300"));
            t.FontStyle = FontStyle.Bold;
            t.RectTransform.Stretch();
            c.btn_stats = stats.GameObject.AddComponent(new Button { TargetGraphic = stats, PressedScale = 0.95f });
            c.btn_stats.OnClick.AddListener(c.OnBtn_Stats);
            c.statsWindow = StatsWindow.Build(windowRoot);
        }
        c.Refresh();
        return c;
    }
}
