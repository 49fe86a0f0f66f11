using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Core.UI;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The main screen "01_Main": its root <see cref="MainMgr"/> first (it makes sure the tables and the
/// player's data are there), then the game scene with its panel and the stage flow, and the world map
/// over it: the screen opens on the map, whose countries lead to the stage window and from there to a
/// stage on the table.
/// </summary>
public static class MainScene
{
    private sealed class Built { public GameScene.Handles? Last; }

    /// <summary>What the current game's screen was built with (the last build; tests read it).</summary>
    public static GameScene.Handles? Last
    {
        get => GameContext.Current.State<Built>().Last;
        private set => GameContext.Current.State<Built>().Last = value;
    }

    /// <summary>The work done in the background before the screen may open: templates, the balls' looks, the map's first pictures, then the pocket events' objects and pictures, the interface's letters (those of the map's zoom among them) and the stage lists and first replays; the interface's pictures (the cue and table pictures of the chest and the cue and table window among them) are drawn meanwhile on a worker (<see cref="ScreenArt"/>); last, the player's table and room are drawn once behind the loading screen (<see cref="TableAhead"/>).</summary>
    public static IReadOnlyList<Action<SceneGraph>> Prepare { get; } = new Action<SceneGraph>[]
    {
        s => { ScreenArt.Start(); WarmUp.Start(s); GameScene.SetUpWorld(s); GameContent.RegisterAll(s.Templates); },
        _ => { for (int n = 0; n <= 8; n++) GameContent.BallMaterial(n).MainTexture?.PrepareMipChain(); },
        _ => { for (int n = 9; n <= GameContent.MaxBallNumber; n++) GameContent.BallMaterial(n).MainTexture?.PrepareMipChain(); GC.KeepAlive(GameContent.BallMesh); },
        _ => { if (GameContent.ColourBlindBalls) for (int n = 0; n <= GameContent.MaxBallNumber; n++) GameContent.BallMaterial(n, true).MainTexture?.PrepareMipChain(); },
        _ => Core.MapArt.Sea(),
        _ => Core.MapArt.PageLand(0),
        _ => Core.MapArt.DrawFirstLook(),
        s => Scenes.Content.PocketEventModels.MakeAhead(s.Templates),
        _ => Scenes.Content.PocketEventPictures.DrawAhead(0),
        _ => Scenes.Content.PocketEventPictures.DrawAhead(1),
        _ => Scenes.Content.PocketEventPictures.DrawAhead(2),
        _ => Scenes.Content.PocketEventPictures.DrawAhead(3),
        _ => Scenes.Content.PocketEventPictures.DrawAhead(4),
        s => GlyphsAhead.Make(s, 0),
        s => GlyphsAhead.Make(s, 1),
        s => GlyphsAhead.Make(s, 2),
        s => GlyphsAhead.Make(s, 3),
        s => GlyphsAhead.Make(s, 4),
        s => GlyphsAhead.Make(s, 5),
        s => GlyphsAhead.Make(s, 6),
        _ => ReadAhead(),
        _ => ScreenArt.Finish(),
        TableAhead.Show,
        TableAhead.Remove,
    };

    // The stage lists and the replays of the stage the stage window opens on first, read (and the
    // reading of their records warmed up) before the window needs them.
    private static void ReadAhead()
    {
        StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT);
        StageLoader.Shared(StageType.Special, LoadMode.DEVELOPMENT);
        int next = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NormalStageProgress + 1 : 1;
        if (LocalData_Map.Instance.GetStageFromCity(next) == null) next = Math.Max(1, next - 1);
        LocalData_Video.Instance.GetVideoDataList(StageType.Normal, next);
    }

    public static ScreenDefinition Definition(bool showDebug = false, bool open3D = true) =>
        new(ScreenLoader.MainScene, Prepare, s => Build(s, showDebug, open3D));

    public static GameScene.Handles Build(SceneGraph scene, bool showDebug = false, bool open3D = true)
    {
        var root = scene.CreateObject("MainMgr");
        root.SetActive(false);
        var mgr = root.AddComponent(new MainMgr { showDebug = showDebug, open3D = open3D });
        root.AddComponent<AppEventsMgr>();
        root.SetActive(true);

        var game = GameScene.Build(scene, new GameScene.Options { Open3D = mgr.open3D });
        if (UIMgr.Instance is { } ui) ui.showDebug = mgr.showDebug;
        if (UIMgr.Instance is { } screen)
        {
            Progression.Map.MapScreens.Build(screen, mgr.showDebug);
            if (mgr.showDebug) Monetisation.AdsDebugPanel.Build(screen);
            // No stage is on the table until one is chosen from the map.
            screen.GamePanel?.Hide(false, 0f, null);
        }
        game.GameCtl.GameObject.AddComponent<StageFlow>();
        Last = game;
        return game;
    }

    /// <summary>The stage after the last one cleared (the first at the start, the last once all are cleared).</summary>
    public static int NextStageId(GameCtl game)
    {
        int progress = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NormalStageProgress : 0;
        for (int id = Math.Max(1, progress + 1); id >= 1; id--)
            if (game.FindStage(StageType.Normal, id, out _) != null) return id;
        return 1;
    }
}
