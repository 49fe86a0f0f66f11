using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Timing;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Table;

namespace Baize.Game.Aim;

/// <summary>
/// Predicts the cue ball's path by playing the shot in a second scene with its own physics world:
/// copies of the table's fixed colliders and of the obstacles, one prediction copy per ball. A request
/// (<see cref="SimulatePath"/>) places the copies where the balls stand, strikes the cue ball's copy
/// 0.01 s later as the cue would, and steps the copy world one physics step at a time (at most
/// <see cref="MaxSteps"/>). Nothing is recorded until the copy touches a ball or a cushion; from then
/// on the aim marker's position and the copy's position after every step, until the path is
/// <see cref="LocalData_Cue.MainBallLineLength"/> long. The path is worked out and drawn in
/// <see cref="line"/> only while <see cref="Open"/> is set (the cue-ball telescope sets it).
/// Stops on Start and Power; clears its copies on ClearStage and CloseVideo.
/// </summary>
public sealed class PhysicsSimulate : Component
{
    public const string ObjectName = "PhysicsSimulate";
    public const string BallTemplatePath = "Prefabs/PhysicsSimulate/PS_Ball";
    public const int MaxSteps = 350;
    /// <summary>Seconds between a request and the prediction's strike.</summary>
    public const float StrikeDelay = 0.01f;

    public static PhysicsSimulate? Instance { get => GameContext.Current.Find<PhysicsSimulate>(); private set => GameContext.Current.Set(value); }

    public bool Open;
    public LineRenderer? line;
    /// <summary>The cue ball's copy of the last prediction.</summary>
    public PS_BallCtl? MainBallCtl { get; private set; }
    public readonly List<PS_BallCtl> BallCtlList = new();
    public readonly List<ObstacleCtl> obstacleCtlList = new();
    /// <summary>The recorded path of the last prediction.</summary>
    public readonly List<Vector3> PathPoints = new();

    private SceneGraph? _scene;
    private readonly List<GameObject> _fixedCopies = new();
    private object? _envStage;
    private GameObject? _envTable;
    private float _value;
    private TimerHandle _pending;
    private Action _run = null!;
    private readonly List<Collider> _colliders = new();

    /// <summary>The prediction's scene (made on the first request).</summary>
    public SceneGraph? SimulationScene => _scene;

    /// <summary>Physics steps the last prediction took.</summary>
    public int LastStepCount { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        _run = Run;
        this.ListenWhileAlive(GameEvent.Start, Stop);
        this.ListenWhileAlive(GameEvent.Power, Stop);
        this.ListenWhileAlive(GameEvent.ClearStage, ClearAndStop);
        this.ListenWhileAlive(GameEvent.CloseVideo, ClearAndStop);
    }

    protected override void OnDestroy()
    {
        _scene?.Dispose();
        _scene = null;
        GameContext.Current.Unset(this);
    }

    /// <summary>Asks for a prediction of a strike at the slider's value; only while <see cref="Open"/> is set.</summary>
    public void SimulatePath(float sliderValue)
    {
        if (!Open) return;
        _value = sliderValue;
        _pending.Cancel();
        _pending = Invoke(_run, StrikeDelay);
    }

    /// <summary>Ends a pending prediction and empties the drawn path.</summary>
    public void Stop()
    {
        _pending.Cancel();
        PathPoints.Clear();
        if (line != null) line.PositionCount = 0;
    }

    /// <summary>Destroys the obstacle copies and forgets them.</summary>
    public void ClearObstacle()
    {
        foreach (var o in obstacleCtlList) if (o != null) GameObject.Destroy(o.GameObject);
        obstacleCtlList.Clear();
        _scene?.FlushDestroyed();
    }

    private void ClearAndStop()
    {
        ClearCopies();
        Stop();
    }

    // Forgets every copy: balls, obstacles and the table's colliders (the next request makes them anew).
    private void ClearCopies()
    {
        ClearObstacle();
        foreach (var b in BallCtlList) if (b != null) GameObject.Destroy(b.GameObject);
        BallCtlList.Clear();
        MainBallCtl = null;
        foreach (var f in _fixedCopies) GameObject.Destroy(f);
        _fixedCopies.Clear();
        _envStage = null;
        _envTable = null;
        _scene?.FlushDestroyed();
    }

    /// <summary>Plays the prediction now (a request does so 0.01 s later).</summary>
    public void Run()
    {
        _pending = default;
        PathPoints.Clear();
        LastStepCount = 0;
        var game = GameCtl.Instance;
        var cue = game?.cueCtl;
        var realMain = game?.MainBallCtl;
        if (game == null || cue == null || realMain == null || !realMain.IsAlive || game.Stage == null)
        {
            Draw();
            return;
        }
        EnsureScene();
        SyncEnvironment(game);
        SyncBalls(game);
        if (MainBallCtl == null) { Draw(); return; }

        var marker = game.aimLineCtl?.aimSphere;
        var aimPoint = marker != null ? marker.Transform.Position : realMain.Transform.Position;
        MainBallCtl.initPos = MainBallCtl.Transform.Position;
        MainBallCtl.snapPos = aimPoint;
        // The cue's own strike, on the copy (it also zeroes the real balls, which rest while aiming).
        var savedAim = game.aimPos;
        cue.Power(MainBallCtl.rgd, _value, true);
        game.aimPos = savedAim;

        float limit = LocalData_Cue.Instance.MainBallLineLength;
        float dt = _scene!.Clock.FixedDeltaTime;
        float sum = 0f;
        bool recording = false;
        for (int step = 0; step < MaxSteps; step++)
        {
            _scene.Tick(dt);
            LastStepCount = step + 1;
            if (!MainBallCtl.IsAlive || !MainBallCtl.GameObject.ActiveSelf) break;
            var pos = MainBallCtl.Transform.Position;
            if (!recording)
            {
                if (MainBallCtl.CollisionBallAndEdgeList.Count == 0) continue;
                recording = true;
                PathPoints.Add(aimPoint);
            }
            sum += Vector3.Distance(PathPoints[^1], pos);
            PathPoints.Add(pos);
            if (sum >= limit) break;
        }
        Draw();
    }

    private void Draw()
    {
        if (line == null) return;
        if (!Open) { line.PositionCount = 0; return; }
        line.PositionCount = PathPoints.Count;
        for (int i = 0; i < PathPoints.Count; i++) line.SetPosition(i, PathPoints[i]);
    }

    private void EnsureScene()
    {
        if (_scene != null) return;
        var real = PhysicsWorld.For(Scene);
        _scene = new SceneGraph(ObjectName, new GameClock(Scene.Clock.FixedDeltaTime), Scene.Templates);
        _scene.GetOrAddService(_ => new PhysicsWorld(real.Layers, real.ContactModel.Clone()) { Gravity = real.Gravity });
        if (!_scene.Templates.Contains(BallTemplatePath)) _scene.Templates.Register(BallTemplatePath, BuildCopyTemplate);
    }

    // A prediction copy: the cue ball's template (its body and collider) with the copy's rules, no looks.
    private static GameObject BuildCopyTemplate(SceneGraph s)
    {
        var go = s.Instantiate(GameCtl.BallTemplatePrefix + 0) ?? throw new InvalidOperationException($"The prediction copy needs the ball template \"{GameCtl.BallTemplatePrefix}0\".");
        go.Name = "PS_Ball";
        var renderers = go.GetComponentsInChildren<Renderer>(true);
        foreach (var r in renderers) r.Enabled = false;
        go.AddComponent<BallAttenuationCtl>();
        var trail = go.AddComponent(new TrailRenderer { Emitting = false });
        go.AddComponent(new PS_BallCtl { trailRenderer = trail });
        return go;
    }

    // Copies the table's fixed colliders (cushions, bed, pockets, tubes) and the obstacles, once per stage and table.
    private void SyncEnvironment(GameCtl game)
    {
        var table = game.TableCtl?.go_Table;
        if (_envStage == game.Stage && _envTable == table && obstacleCtlList.Count == game.obstacleCtlList.Count) return;
        foreach (var f in _fixedCopies) GameObject.Destroy(f);
        _fixedCopies.Clear();
        ClearObstacle();
        _envStage = game.Stage;
        _envTable = table;

        _colliders.Clear();
        foreach (var c in Scene.FindComponents<Collider>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.GetComponentInParent<Rigidbody>() != null) continue;
            if (c.GetComponentInParent<ObstacleCtl>() != null) continue;
            _colliders.Add(c);
        }
        foreach (var c in _colliders)
        {
            var copy = CopyCollider(c);
            if (copy != null) _fixedCopies.Add(copy);
        }
        _colliders.Clear();

        foreach (var o in game.obstacleCtlList)
        {
            if (o?.Obstacle == null) continue;
            var go = _scene!.Instantiate(GameCtl.ObstacleTemplatePrefix + (int)o.Obstacle.Type);
            if (go == null) continue;
            var ctl = go.GetComponent<ObstacleCtl>() ?? go.AddComponent<ObstacleCtl>();
            ctl.Init(Tools.Clone(o.Obstacle));
            go.Transform.Position = o.Transform.Position;
            go.Transform.Rotation = o.Transform.Rotation;
            ctl.HideRenderer();
            obstacleCtlList.Add(ctl);
        }
    }

    private GameObject? CopyCollider(Collider c)
    {
        var t = c.Transform;
        var go = _scene!.CreateObject(c.Name);
        go.Tag = c.Tag;
        go.Layer = c.GameObject.Layer;
        go.Transform.Position = t.Position;
        go.Transform.Rotation = t.Rotation;
        go.Transform.LocalScale = t.LossyScale;
        Collider? copy = c switch
        {
            SphereCollider s => new SphereCollider { Radius = s.Radius },
            BoxCollider b => new BoxCollider { Size = b.Size },
            CylinderCollider y => new CylinderCollider { Height = y.Height, Radius = y.Radius },
            ConvexHullCollider h => new ConvexHullCollider { Points = h.Points.ToArray() },
            _ => null,
        };
        if (copy == null) { GameObject.Destroy(go); return null; }
        copy.Center = c.Center;
        copy.Material = c.Material;
        copy.IsTrigger = c.IsTrigger;
        copy.RollingSurface = c.RollingSurface;
        go.AddComponent(copy);
        return go;
    }

    // One copy per ball, placed where the ball stands; pocketed balls' copies stay hidden.
    private void SyncBalls(GameCtl game)
    {
        var balls = game.AllBallCtlList;
        while (BallCtlList.Count < balls.Count)
        {
            var go = _scene!.Instantiate(BallTemplatePath) ?? throw new InvalidOperationException($"No template \"{BallTemplatePath}\".");
            var ctl = go.GetComponent<PS_BallCtl>()!;
            BallCtlList.Add(ctl);
        }
        foreach (var copy in BallCtlList) if (copy.GameObject.ActiveSelf) copy.Hide();
        MainBallCtl = null;
        for (int i = 0; i < balls.Count; i++)
        {
            var real = balls[i];
            if (real == null || !real.IsAlive || real.Ball == null || real.Ball.IntoBag || !real.GameObject.ActiveInHierarchy) continue;
            var copy = BallCtlList[i];
            bool main = real.Ball.Number == 0;
            copy.GameObject.Tag = main ? "MainBall" : "Ball";
            copy.GameObject.SetLayerRecursively(real.GameObject.Layer);
            copy.Init(real.Ball);
            copy.isMainBall = main;
            copy.Place(real.Transform.Position, real.Transform.Rotation);
            if (main) MainBallCtl = copy;
        }
    }
}
