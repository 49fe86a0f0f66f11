using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow.Outcome;
using Baize.Game.Flow.Startup;
using Baize.Game.Progression.Upgrades;
using Baize.Game.Replay;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The upgrades and the cues and tables on the game's screen: their two windows (with the cue and
/// table pictures of the results screen), the reveal of the game panel's feature buttons with their
/// pop, the hit-point controls' lock, and the red dot on the upgrades button.
/// </summary>
public static class GamePanelReveals
{
    /// <summary>The pictures and names the cue and table window shows.</summary>
    public static EquipmentLooks Looks() => new()
    {
        Cue = OutcomeSprites.Cue,
        Table = OutcomeSprites.Table,
        CueName = id => AvatarIcons.DisplayName(ListDataModel.DataType.CUE, id),
        TableName = id => AvatarIcons.DisplayName(ListDataModel.DataType.TABLE, id),
        Cup = OutcomeSprites.Cup(),
    };

    public static void Install(UIMgr mgr, GamePanel panel, Joystick? stick, GameObject? gameObject)
    {
        UpgradeScreens.Build(mgr, Looks(), gameObject);
        foreach (var b in new[] { panel.btn_telescope, panel.btn_mainBallTelescope, panel.btn_regretBall })
            if (b != null && panel.RevealedBy(b) is { } kind) UpgradeScreens.RevealWith(b.GameObject, kind);
        foreach (var b in panel.sideButtons)
            if (panel.RevealedBy(b) is { } kind)
            {
                var button = b;
                UpgradeScreens.RevealWith(b.GameObject, kind, () => panel.Leads(button));
            }
        if (panel.btn_cultivate != null) UpgradeScreens.AddRedPoint(panel.btn_cultivate.Transform);
        // The column's buttons are narrow: one short word each.
        foreach (var (b, word) in new[] { (panel.btn_cultivate, "Upgrade"), (panel.btn_cueTable, "Cue") })
            if (b?.GameObject.Find("text")?.GetComponent<Text>() is { } caption)
            {
                Strings.Set(caption, word);
                caption.FontSize = 16f;
            }
        if (mgr.VideoWindow?.btn_cultivate is { } level) UpgradeScreens.AddRedPoint(level.Transform);

        // The hit point: the small ball and the stick stay locked, each under a lock, until it is revealed.
        var disc = panel.rect_AimingPoint;
        var ctl = disc.GameObject.AddComponent(new UIOpenCtl_AimingPoint
        {
            uiType = UIType.Point, stick = stick, button = disc.GameObject.GetComponent<Button>(),
            lockImg = LockMark(disc.Transform), stickLockImg = stick != null ? LockMark(stick.Transform) : null,
        });
        ctl.UpdateUI();
    }

    // A dark veil with a padlock over a control that is still locked.
    private static GameObject LockMark(Transform parent)
    {
        var veil = Ui.Image(parent, "lockImg", ProceduralSprites.Circle(128), new Baize.Engine.Color(0.03f, 0.04f, 0.1f, 0.72f));
        veil.RectTransform.Stretch();
        veil.RaycastTarget = false;
        var body = Ui.Image(veil.Transform, "lock", ProceduralSprites.RoundedRect(8), PanelStyle.Hex("#C9D4FF"));
        body.RectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(40, 30), new System.Numerics.Vector2(0, -8));
        body.RaycastTarget = false;
        var shackle = Ui.Image(veil.Transform, "shackle", ProceduralSprites.RoundedRect(12, 6, PanelStyle.Hex("#C9D4FF"), new Baize.Engine.Color(0, 0, 0, 0)), Baize.Engine.Color.White);
        shackle.RectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(28, 36), new System.Numerics.Vector2(0, 10));
        shackle.Transform.SetAsFirstSibling();
        shackle.RaycastTarget = false;
        return veil.GameObject;
    }
}
