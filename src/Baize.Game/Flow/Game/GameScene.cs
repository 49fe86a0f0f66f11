using Baize.Game.Data;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Aim;
using Baize.Game.Ball;
using Baize.Game.Scenes.Content;
using Baize.Game.Shot;
using Baize.Game.Table;

namespace Baize.Game.Flow.Game;

/// <summary>
/// Builds the game scene that plays stages: the physics world with the game's layers and cloth, the
/// table, the containers of balls and obstacles, the game controller, the resource manager with its
/// cameras and shot-view rigs, the cue and the aim lines, and (when asked) the game panel.
///
/// Object tree: "Game" (GameCtl and the functions it attaches), "Game/Balls", "Game/BallFollows",
/// "Game/Obstacles", "Table" (TableCtl, with "Table/Field"), "Cue" (CueCtl), "AimLine",
/// "TargetBallLine", "MainBallLine", "PhysicsSimulate", "ResMgr", "MainCamera", "ShotView_n".
/// </summary>
public static class GameScene
{
    /// <summary>
    /// The cloth as the game plays it, in real proportions: a sliding ball slows twenty times faster than a
    /// rolling one, so a centre hit at 30 rolls after about two units and a draw or a stun holds only
    /// over a short way. With the balls' own slowing-down rules a centre hit at full power runs about two
    /// table lengths, at 30 about half a table (measured with the feel report).
    /// </summary>
    public static ContactModel CreateContactModel() => new()
    {
        SlidingDeceleration = SlidingDeceleration,
        RollingDeceleration = RollingDeceleration,
        SpinDeceleration = 10f,
    };

    public const float SlidingDeceleration = 28f, RollingDeceleration = 1.4f;

    /// <summary>What a built scene holds.</summary>
    public sealed class Handles
    {
        public GameCtl GameCtl = null!;
        public ResMgr ResMgr = null!;
        public TableCtl TableCtl = null!;
        public CueCtl CueCtl = null!;
        public LineCtl AimLine = null!;
        public LineCtl TargetLine = null!;
        public Camera MainCamera = null!;
    }

    public sealed class Options
    {
        /// <summary>Show shots on normal stages through the 3D shot view.</summary>
        public bool Open3D = true;
        /// <summary>Build the game panel (off for tools and rule tests).</summary>
        public bool Interface = true;
    }

    /// <summary>The layers and cloth of the game's world; call before anything else touches the scene's physics.</summary>
    public static PhysicsWorld SetUpWorld(SceneGraph scene) =>
        scene.GetOrAddService(_ => new PhysicsWorld(GameLayers.Setup(new PhysicsLayers()), CreateContactModel()));

    public static Handles Build(SceneGraph scene, Options? options = null)
    {
        options ??= new Options();
        SetUpWorld(scene);
        GameContent.RegisterAll(scene.Templates);
        PocketEvents.Special.RingArt.Register(scene.Templates);
        var h = new Handles();

        // Light.
        var key = scene.CreateObject("KeyLight");
        key.Transform.Rotation = Mathf.LookRotation(new Vector3(0.25f, -1f, 0.45f));
        key.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.97f, 0.92f), Intensity = 0.42f });
        var rs = RenderSettings.For(scene);
        rs.AmbientSky = new Color(0.30f, 0.30f, 0.33f);
        rs.AmbientGround = new Color(0.15f, 0.12f, 0.10f);

        // Cameras first, so that the resource manager finds them.
        h.MainCamera = BuildMainCamera(scene);
        var resGo = scene.CreateObject("ResMgr");
        resGo.SetActive(false);
        h.ResMgr = resGo.AddComponent<ResMgr>();
        h.ResMgr.MainCamera = h.MainCamera;
        for (int i = 0; i < ShotViews.Length; i++) h.ResMgr.vitrualCameraList.Add(BuildShotView(scene, i));

        // The table (inactive until a stage shows it).
        var tableGo = scene.CreateObject("Table");
        tableGo.SetActive(false);
        var field = scene.CreateObject("Field", tableGo.Transform);
        h.TableCtl = tableGo.AddComponent<TableCtl>();
        h.TableCtl.fieldContainer = field.Transform;

        // The controller and its containers.
        var gameGo = scene.CreateObject("Game");
        gameGo.SetActive(false);
        var balls = scene.CreateObject("Balls", gameGo.Transform);
        var follows = scene.CreateObject("BallFollows", gameGo.Transform);
        var obstacles = scene.CreateObject("Obstacles", gameGo.Transform);
        h.GameCtl = gameGo.AddComponent<GameCtl>();
        h.GameCtl.ballContainer = balls.Transform;
        h.GameCtl.ballFollowContainer = follows.Transform;
        h.GameCtl.obstacleContainer = obstacles.Transform;
        h.GameCtl.TableCtl = h.TableCtl;
        h.GameCtl.open3D = options.Open3D;

        // Cue and lines.
        AimSetup.Build(scene, h);
        h.GameCtl.cueCtl = h.CueCtl;
        h.GameCtl.aimLineCtl = h.AimLine;
        h.GameCtl.targetBallLineCtl = h.TargetLine;

        resGo.SetActive(true);
        gameGo.SetActive(true);
        if (options.Interface) GameScreenBuilder.Build(scene);
        return h;
    }

    // The top-down view of the table while the player aims: the whole table with its rails in a 16:9 window.
    private static Camera BuildMainCamera(SceneGraph scene)
    {
        var go = scene.CreateObject("MainCamera");
        go.Transform.Position = new Vector3(0, 40f, 0);
        go.Transform.Rotation = Mathf.Euler(90f, 0f, 0f);
        return go.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 11.2f, NearClip = 1f, FarClip = 120f,
            CullingMask = ~GameLayers.Mask(GameContent.OverheadLayer),
            ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.06f, 0.05f, 0.05f),
        });
    }

    // The shot-view rigs: each frames the cue ball and the ball it hit from its own side of the table.
    private static readonly Vector3[] ShotViews =
    {
        new(0f, 16f, -16f),
        new(-14f, 15f, -10f),
        new(14f, 15f, -10f),
    };

    private static GameObject BuildShotView(SceneGraph scene, int index)
    {
        var go = scene.CreateObject("ShotView_" + index);
        go.SetActive(false);
        var group = go.AddComponent(new CameraTargetGroup(2));
        go.AddComponent(new CameraRig { Group = group, Offset = ShotViews[index], Damping = 0.45f, FieldOfView = 46f, DistancePerRadius = 0.7f });
        go.AddComponent(new PocketEvents.Special.TargetGroupCtl { ctg = group });
        return go;
    }
}
