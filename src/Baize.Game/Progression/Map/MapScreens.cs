using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Flow.UI.Framework;

namespace Baize.Game.Progression.Map;

/// <summary>Builds the map's panels and windows on the game's canvas and hands them to the screen manager.</summary>
public static class MapScreens
{
    public static void Build(UIMgr mgr)
    {
        var root = mgr.canvas.Transform;
        var rt = Ui.Element(root, "MapPanel").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.AddComponent(new Image { Color = new Color(0.12f, 0.35f, 0.6f, 1f) });
        var panel = rt.GameObject.AddComponent(new MapPanel { cg = cg });
        rt.GameObject.SetActive(false);
        // The map lies just above the game panel, under every window.
        int below = mgr.GamePanel != null ? mgr.GamePanel.Transform.SiblingIndex + 1 : 0;
        rt.Transform.SetSiblingIndex(below);
        mgr.MapPanel = panel;
    }
}
