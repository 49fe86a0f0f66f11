using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.UI;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Monetisation;

/// <summary>
/// The development panel's advert buttons (development mode only): each forces one network for a
/// diamonds advert, whose reward is only a tip that the advert has finished.
/// </summary>
public sealed class AdsDebugPanel : Component
{
    public Button btn_networkA = null!, btn_networkB = null!, btn_networkC = null!;

    public void OnBtn_Network(AdsPlatform network)
    {
        var ads = AdsMgr.Instance;
        if (ads == null) return;
        if (!ads.Show(AdsType.AddGem, () => UIMgr.Instance?.Tips(AdsTexts.AdvertFinishedTip), network))
            UIMgr.Instance?.TipsDebug(network + ": no advert shown");
    }

    /// <summary>Puts the three buttons at the top right of the screen's canvas, over the panels.</summary>
    public static AdsDebugPanel Build(UIMgr mgr)
    {
        var root = mgr.canvas.Transform;
        var rt = Ui.Element(root, "AdsDebugPanel");
        rt.Place(new Vector2(1, 1), new Vector2(600, 80), new Vector2(-320, -190));
        var panel = rt.GameObject.AddComponent(new AdsDebugPanel());
        Button Make(string name, string label, float x, AdsPlatform network)
        {
            var b = BigButton(rt.Transform, name, label, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(180, 64),
                Hex("#C9D3FF"), Hex("#7484D8"), Hex("#3E4A8E"), null);
            b.OnClick.AddListener(() => panel.OnBtn_Network(network));
            return b;
        }
        panel.btn_networkA = Make("btn_networkA", "Ad A", 100, AdsPlatform.NetworkA);
        panel.btn_networkB = Make("btn_networkB", "Ad B", 300, AdsPlatform.NetworkB);
        panel.btn_networkC = Make("btn_networkC", "Ad C", 500, AdsPlatform.NetworkC);
        // Over the panels, under the windows and the advert card.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == "windowContainer") { rt.Transform.SetSiblingIndex(i); break; }
        return panel;
    }
}
