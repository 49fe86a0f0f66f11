using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Flow.UI;
using Baize.Game.Flow.UI.Framework;
using static Baize.Game.Flow.UI.PanelStyle;

namespace Baize.Game.Replay;

/// <summary>Builds the stage window (and, in development mode, the stored-replay window) on the game's canvas.</summary>
public static class VideoScreens
{
    public static void Build(UIMgr mgr)
    {
        var root = mgr.canvas.Transform;
        mgr.VideoWindow = BuildVideoWindow(root);
    }

    private static VideoWindow BuildVideoWindow(Transform root)
    {
        var rt = Ui.Element(root, "VideoWindow").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        var body = WindowBody(rt.Transform, new Vector2(1100, 660), "Stage");
        var w = rt.GameObject.AddComponent(new VideoWindow { cg = cg });
        _ = body;
        rt.GameObject.SetActive(false);
        return w;
    }
}
