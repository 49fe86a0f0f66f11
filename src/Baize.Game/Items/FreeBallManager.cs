using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Player;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Items;

/// <summary>
/// The free ball: while the mode is on, the player picks the cue ball up (in the top view or the 3D
/// view) and puts it down anywhere on the bed that is clear of the balls, the obstacles, the cushions
/// and the pockets. A ring under the spot says where it can go (green) and where not (red, with a
/// ghost ball where the pointer is). The item is spent at the strike, and only when the ball was
/// actually moved; pressing the button again, an undo, a restart or leaving the stage ends the mode
/// with nothing spent and the ball back where it stood. Sits on the game controller's object.
/// </summary>
public sealed class FreeBallManager : Component
{
    /// <summary>Tips of the mode.</summary>
    public const string StartTip = "Drag the cue ball to where you want it (the arrow keys nudge it)",
        RefusedTip = "The cue ball can't go there",
        EmptyTip = "No free balls left";

    /// <summary>The rings' colours: a spot the ball may take, and one it may not.</summary>
    public static readonly Color ValidColor = new(0.35f, 1f, 0.35f, 0.95f), InvalidColor = new(1f, 0.25f, 0.2f, 0.95f);

    /// <summary>The draggable cue ball while the mode is on, else null.</summary>
    public FreeBall? component { get; private set; }
    /// <summary>The mode is on.</summary>
    public bool IsFreeBall { get; private set; }
    /// <summary>This use costs nothing (the first stages).</summary>
    public bool IsFree { get; private set; }
    /// <summary>Where the cue ball stood when the mode began.</summary>
    public Vector3 StartPosition { get; private set; }
    /// <summary>The ball stands somewhere else than when the mode began.</summary>
    public bool Moved => component != null && component.Ball.Transform.Position != StartPosition;

    // The marker: a ring on the bed under the spot, and a ghost ball at a spot refused.
    private GameObject? _ring, _ghost;
    private Material? _ringMat;
    private float _pulse;

    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.Power, OnPower);
        this.ListenWhileAlive(GameEvent.RegretBall, _ => Cancel(false));
        this.ListenWhileAlive(GameEvent.ClearStage, () => Cancel(false));
        this.ListenWhileAlive(GameEvent.PlayVideo, () => Cancel(true));
    }

    private static GameCtl? Game => GameCtl.Instance;

    /// <summary>
    /// The free-ball button: starts the mode while the player aims (free at first, later only with a
    /// free ball in stock, else a tip says there is none); pressed while the mode is on, it ends it and
    /// puts the ball back. Returns whether the mode is on afterwards.
    /// </summary>
    public bool Toggle(bool free)
    {
        if (IsFreeBall)
        {
            Cancel(true);
            return false;
        }
        return StartFreeBall(free);
    }

    /// <summary>Starts the mode: the cue ball becomes draggable. Refused outside aiming, in a replay, or with nothing to spend.</summary>
    public bool StartFreeBall(bool free)
    {
        var game = Game;
        var main = game?.MainBallCtl;
        if (IsFreeBall || game == null || main == null || !main.IsAlive || game.GameState != GameState.Operate || game.VideoPlaying) return false;
        if (!free && (!UserDataMgr.IsLoaded || UserDataMgr.PlayerData.FreeBall <= 0))
        {
            UIMgr.Instance?.Tips(EmptyTip);
            return false;
        }
        IsFreeBall = true;
        IsFree = free;
        StartPosition = main.Transform.Position;
        component = main.GameObject.GetComponent<FreeBall>() ?? main.GameObject.AddComponent<FreeBall>();
        component.manager = this;
        BuildMarker();
        ShowMarker(StartPosition, true, false);
        UIMgr.Instance?.Tips(StartTip);
        return true;
    }

    /// <summary>Ends the mode; with putBack the cue ball returns to where it stood when the mode began and the lines follow.</summary>
    public void Cancel(bool putBack)
    {
        if (!IsFreeBall) return;
        var ball = component?.Ball;
        bool moved = Moved;
        EndFreeBall();
        if (!putBack || ball == null || !ball.IsAlive) return;
        if (moved) MoveBall(ball, StartPosition);
        RedrawAim();
    }

    /// <summary>Takes the draggable ball and the marker away and turns the mode off.</summary>
    public void EndFreeBall()
    {
        if (component != null && component.IsAlive) GameObject.Destroy(component);
        component = null;
        IsFreeBall = false;
        if (_ring != null) _ring.SetActive(false);
        if (_ghost != null) _ghost.SetActive(false);
    }

    // The strike ends the mode; the item goes only if the ball was put somewhere else.
    private void OnPower()
    {
        var game = Game;
        if (!IsFreeBall || game == null || game.VideoPlaying) return;
        bool moved = Moved;
        var spot = component?.Ball.Transform.Position;
        EndFreeBall();
        if (!moved) return;
        // The controller has just recorded the bout with the cue ball where it stood before: the bout
        // also keeps where it was put, for the replays.
        if (game.GetBout() is { } bout && spot is { } p) bout.BoutOperate.FreeBallPoint = new Point3(p);
        if (!UserDataMgr.IsLoaded) return;
        UserDataMgr.UseFreeBall(IsFree);
        if (game.Stage is { } stage)
            AnalyticsMgr.AddEvent(AnalyticsEvent.UseFreeBall, new[]
            {
                new AnalyticsParameter(AnalyticsKey.CheckpointID, stage.StageID.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            });
    }

    // ---- the placement ----

    /// <summary>The allowed range of the cue ball's centre.</summary>
    public const float XMax = ShotCheck.MaxFreeBallX, ZMax = ShotCheck.MaxFreeBallZ;
    /// <summary>How far the centre keeps from the other balls and the obstacles, and from the cushions and pocket mouths.</summary>
    public const float BallClearance = 0.6f, EdgeClearance = 0.5f;

    /// <summary>The spot a pointer at world point pointer asks for: offset added, rounded to hundredths (halves away from zero), kept on the bed.</summary>
    public static Vector3 Proposed(Vector3 pointer, Vector3 offset)
    {
        float x = (float)Math.Round(pointer.X + offset.X, 2, MidpointRounding.AwayFromZero);
        float z = (float)Math.Round(pointer.Z + offset.Z, 2, MidpointRounding.AwayFromZero);
        return new Vector3(Math.Clamp(x, -XMax, XMax), 0f, Math.Clamp(z, -ZMax, ZMax));
    }

    /// <summary>Whether the cue ball may stand at p: no object ball or obstacle within 0.6, no cushion or pocket mouth within 0.5.</summary>
    public bool IsClear(Vector3 p)
    {
        var world = PhysicsWorld.For(Scene);
        if (world.CheckSphere(p, BallClearance, GameLayers.BallMask | GameLayers.Mask(GameLayers.Obstacle), QueryTriggers.Ignore)) return false;
        if (world.CheckSphere(p, EdgeClearance, GameLayers.Mask(GameLayers.TableEdge), QueryTriggers.Ignore)) return false;
        return !world.CheckSphere(p, EdgeClearance, GameLayers.Mask(GameLayers.Bag), QueryTriggers.Collide);
    }

    /// <summary>Moves the cue ball to p when p is free; the marker shows the spot either way. Returns whether it moved.</summary>
    public bool TryPlace(Vector3 p)
    {
        var ball = component?.Ball;
        if (ball == null || !ball.IsAlive) return false;
        bool ok = IsClear(p);
        if (ok) MoveBall(ball, p);
        ShowMarker(ok ? p : ball.Transform.Position, true, !ok, p);
        return ok;
    }

    /// <summary>How far one press of an arrow key moves the ball, and with Shift.</summary>
    public const float NudgeStep = 0.1f, CoarseNudgeStep = 1f;

    /// <summary>
    /// Moves the ball step units the way an arrow points on the screen (right, left, up or down as the
    /// view shows the table), when the spot there is clear; the cue and the lines follow. Returns whether it moved.
    /// </summary>
    public bool Nudge(Vector2 screenDirection, float step)
    {
        var fb = component;
        if (!IsFreeBall || fb == null || fb.IsHeld || Game?.GameState != GameState.Operate) return false;
        var ball = fb.Ball.Transform.Position;
        var cam = FreeBall.ViewCamera();
        if (cam == null) return false;
        var at = cam.WorldToScreenPoint(ball);
        if (!fb.PointerOnBed(new Vector2(at.X, at.Y) + screenDirection * 40f, out var p)) return false;
        var d = new Vector3(p.X - ball.X, 0f, p.Z - ball.Z);
        if (d.LengthSquared() < 1e-8f) return false;
        bool moved = TryPlace(Proposed(ball + Vector3.Normalize(d) * step, Vector3.Zero));
        RedrawAim();
        return moved;
    }

    internal void OnGrab()
    {
        EventMgr.Tigger(GameEvent.DragFreeBall);
        var game = Game;
        game?.aimLineCtl?.Clear();
        game?.targetBallLineCtl?.Clear();
        game?.cueCtl?.Hide();
    }

    internal void OnRelease(bool lastRefused)
    {
        if (component?.Ball is { } ball) ShowMarker(ball.Transform.Position, true, false);
        if (lastRefused) UIMgr.Instance?.Tips(RefusedTip);
        RedrawAim();
    }

    // The cue comes back at the ball with a centred hit point, and the lines, the prediction and the lock follow the new spot.
    private static void RedrawAim()
    {
        var cue = Game?.cueCtl;
        if (cue == null) return;
        cue.Show();
        cue.SetPowDire(cue.PowDire, true);
    }

    private static void MoveBall(BallCtlBase ball, Vector3 p)
    {
        ball.Transform.Position = p;
        if (ball.rgd != null)
        {
            ball.rgd.Position = p;
            ball.rgd.Velocity = Vector3.Zero;
            ball.rgd.AngularVelocity = Vector3.Zero;
        }
    }

    // ---- the marker ----

    private void BuildMarker()
    {
        if (_ring != null && !_ring.IsDestroyed) return;
        _ringMat = new Material("FreeBallRing", ValidColor, PoolTextures.AimMarker()) { Unlit = true, Queue = RenderQueue.Transparent };
        _ring = Scene.CreateObject("FreeBallRing");
        _ring.AddComponent(new MeshRenderer(MeshFactory.Plane(1.6f, 1.6f, "FreeBallRing"), _ringMat));
        _ghost = Scene.CreateObject("FreeBallGhost");
        _ghost.AddComponent(new MeshRenderer(GameContent.BallMesh, new Material("FreeBallGhost", InvalidColor.WithAlpha(0.35f)) { Queue = RenderQueue.Transparent }));
        _ring.SetActive(false);
        _ghost.SetActive(false);
    }

    /// <summary>The ring's colour now (for the looks and the tests).</summary>
    public Color MarkerColor => _ringMat?.Color ?? ValidColor;
    /// <summary>Whether the ghost of a refused spot shows.</summary>
    public bool ShowsRefusedSpot => _ghost != null && _ghost.ActiveSelf;

    private void ShowMarker(Vector3 ballAt, bool on, bool refused, Vector3 refusedAt = default)
    {
        if (_ring == null || _ghost == null || _ringMat == null) return;
        _ring.SetActive(on);
        var at = refused ? refusedAt : ballAt;
        _ring.Transform.Position = new Vector3(at.X, TableModel.BedY + 0.03f, at.Z);
        _ringMat.Color = refused ? InvalidColor : ValidColor;
        _ghost.SetActive(on && refused);
        if (refused) _ghost.Transform.Position = refusedAt;
    }

    private static readonly (Key key, Vector2 dir)[] Arrows =
    {
        (Key.Right, new Vector2(1f, 0f)), (Key.Left, new Vector2(-1f, 0f)), (Key.Up, new Vector2(0f, -1f)), (Key.Down, new Vector2(0f, 1f)),
    };

    protected override void Update()
    {
        if (!IsFreeBall || _ring == null || component == null) return;
        var input = Scene.GetService<InputState>();
        if (input != null && !(UIMgr.Instance?.IsModalOpen ?? false))
            foreach (var (key, dir) in Arrows)
                if (input.WasKeyPressed(key)) Nudge(dir, input.IsShiftDown ? CoarseNudgeStep : NudgeStep);
        // The ring breathes while the ball waits to be picked up, and stays still under a held ball.
        _pulse += Scene.Clock.FrameDeltaTime;
        float s = component.IsHeld ? 1.15f : 1f + 0.08f * MathF.Sin(_pulse * 5f);
        _ring.Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
