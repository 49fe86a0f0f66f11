using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Scenes.Content;
using Baize.Game.Shot;
using Baize.Game.Table;
using BallRecord = Baize.Game.Data.Ball;

namespace Baize.Game.Tests.Table;

/// <summary>
/// A headless scene with the game's physics world, the game's templates, a controller (for the game
/// state and its ball containers) and one table model at the origin. Every event a test listens to is
/// recorded in <see cref="Events"/>. It builds in a game of its own, or in the game current when it is
/// made when the test's own fixture (a <see cref="Baize.Game.Tests.Progression.ProgressSandbox"/>) owns one.
/// </summary>
internal sealed class TableScene : IDisposable
{
    public SceneGraph Scene { get; }
    public HeadlessHost Host { get; }
    public GameCtl Game { get; }
    public GameObject? Table { get; }
    public List<(GameEventKey type, object? arg)> Events { get; } = new();

    private readonly TestGame? _game;

    /// <param name="table">The table model at the origin; null for none.</param>
    /// <param name="inCurrentGame">Build in the game current now, which the caller owns, instead of a new one.</param>
    public TableScene(string? table = "Prefabs/Table/table1", bool inCurrentGame = false)
    {
        if (!inCurrentGame) _game = new TestGame("table scene");
        var templates = new TemplateRegistry();
        GameContent.RegisterAll(templates);
        Scene = new SceneGraph("TableTest", templates: templates);
        GameScene.SetUpWorld(Scene);
        Host = new HeadlessHost(Scene);
        var gameGo = Scene.CreateObject("Game");
        gameGo.SetActive(false);
        var balls = Scene.CreateObject("Balls", gameGo.Transform);
        var follows = Scene.CreateObject("BallFollows", gameGo.Transform);
        var obstacles = Scene.CreateObject("Obstacles", gameGo.Transform);
        Game = gameGo.AddComponent<GameCtl>();
        Game.ballContainer = balls.Transform;
        Game.ballFollowContainer = follows.Transform;
        Game.obstacleContainer = obstacles.Transform;
        gameGo.SetActive(true);
        // The controller finds the pockets through the table.
        var tableCtlGo = Scene.CreateObject("TableCtl");
        tableCtlGo.SetActive(false);
        Game.TableCtl = tableCtlGo.AddComponent<TableCtl>();
        if (table != null)
        {
            Table = Scene.Instantiate(table);
            Game.TableCtl.go_Table = Table;
            Game.TableCtl.bags.AddRange(Table!.GetComponentsInChildren<BagCtl>());
        }
    }

    public PhysicsWorld World => PhysicsWorld.For(Scene);

    /// <summary>A shot running, without the controller's stop check (these tests watch the table alone).</summary>
    public void StartShot()
    {
        Game.GameState = GameState.Active;
        Game.isStop = true;
    }

    public void Record(GameEventKey type) => EventMgr.ListenBoxed(type, a => Events.Add((type, a)));

    /// <summary>A ball made as the controller makes them, at (x, 0, z).</summary>
    public BallCtlBase Ball(int number, float x, float z, int id = 0)
    {
        var record = new BallRecord { ID = id == 0 ? 100 + number : id, Number = number, Point = new Point3(x, 0, z) };
        Game.CreateBall(new List<BallRecord> { record });
        return Game.AllBallCtlList[^1];
    }

    /// <summary>
    /// A top-down orthographic main camera over the table (33.3 pixels a unit on 1280 × 720, see
    /// <see cref="Screen"/>), the resource manager that holds it, the scene picker, and the cue.
    /// </summary>
    public CueCtl AddCueAndCamera()
    {
        var camGo = Scene.CreateObject("MainCamera");
        camGo.Transform.Position = new Vector3(0, 40f, 0);
        camGo.Transform.Rotation = Mathf.Euler(90f, 0f, 0f);
        var cam = camGo.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10.8f, NearClip = 1f, FarClip = 100f });
        var res = Scene.CreateObject("ResMgr");
        res.SetActive(false);
        res.AddComponent<ResMgr>().MainCamera = cam;
        res.SetActive(true);
        CameraScenePicker.Install(Scene);
        var cueGo = Scene.CreateObject("Cue");
        var cue = cueGo.AddComponent<CueCtl>();
        Game.cueCtl = cue;
        return cue;
    }

    /// <summary>The window point over a point of the table, for the camera of <see cref="AddCueAndCamera"/>.</summary>
    public static Vector2 Screen(float x, float z) => new(640f + x * 720f / 21.6f, 360f - z * 720f / 21.6f);

    public BagCtl Bag(BagType type) =>
        Table!.Transform.Find("Bags/" + type)!.GameObject.GetComponent<BagCtl>()!;

    public GameObject Edge(EdgeType type) => Table!.Transform.Find("Edges/" + type)!.GameObject;

    /// <summary>Frames of 1/60 s (the fixed steps of 0.02 s run inside them).</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        Scene.Dispose();
        _game?.Dispose();
    }
}
