using Baize.Game.Core;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Replay;

/// <summary>
/// Plays a recorded solution on the real table: for each shot the balls are put where they were
/// recorded, the cue turns to the recorded aim, a hand shows the hit point on the replay panel's small
/// and large displays and pulls the power slider up to the recorded power, and the shot is struck with
/// the real physics. After the last shot it starts over from the first. While it plays the game
/// controller judges nothing (no miss, life, win, combo or analytics).
/// </summary>
public sealed class VideoCtl : Component
{
    public const float TurnSeconds = 1.2f, PowerSeconds = 1.2f, PointMoveSeconds = 0.15f;
    public const string PercentSuffix = "<size=30>%</size>";

    public static VideoCtl? Instance { get => GameContext.Current.Find<VideoCtl>(); private set => GameContext.Current.Set(value); }

    public VideoPlayMode videoPlayMode { get; private set; } = VideoPlayMode.None;
    /// <summary>The shot being replayed.</summary>
    public int index { get; private set; }
    /// <summary>A copy of the replay being played.</summary>
    public VideoData? videoData { get; private set; }
    /// <summary>The replay panel that started it.</summary>
    public MinVideoSlot? minVideoSlot { get; private set; }
    /// <summary>The tweens the replay started (stopped where they are on Close).</summary>
    public readonly List<Tween> twList = new();

    /// <summary>How many shots have been struck since the replay started (tests and tools read it).</summary>
    public int StruckShots { get; private set; }

    private RoutineHandle _sequence;
    // The replay hears the shots end only while it plays.
    private IDisposable? _powerEndListening;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (videoPlayMode != VideoPlayMode.None) Close();
        GameContext.Current.Unset(this);
    }


    public bool IsPlaying => videoPlayMode != VideoPlayMode.None;

    /// <summary>Starts the selected replay of the panel. A stage missing from the list leaves the table empty.</summary>
    public void Play(MinVideoSlot slot, VideoPlayMode mode)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (videoPlayMode != VideoPlayMode.None) Close();
        _powerEndListening = EventMgr.Listen(GameEvent.PowerEnd, OnPowerEnd);
        videoPlayMode = mode;
        EventMgr.Tigger(GameEvent.PlayVideo, mode);
        minVideoSlot = slot;
        videoData = slot.currentVideoTableSlot?.videoData is { } v ? v.Copy() : null;
        StruckShots = 0;
        if (mode != VideoPlayMode.StagePanel) return;

        var game = GameCtl.Instance;
        if (game == null || videoData == null) return;
        game.TableCtl?.Show();
        var stage = game.FindStage(StageType.Normal, videoData.StageID, out var problem);
        if (stage == null)
        {
            Log.Warning("Replay of stage " + videoData.StageID.ToString(CultureInfo.InvariantCulture) + " not shown: " + problem);
            return;
        }
        if (videoData.BoutOperateList == null || videoData.BoutOperateList.Count == 0)
        {
            Log.Warning("Replay of stage " + videoData.StageID.ToString(CultureInfo.InvariantCulture) + " has no shots.");
            return;
        }
        // A stored or shipped replay is played only when every shot of it can be struck.
        if (ShotCheck.FindProblem(videoData) is { } refused)
        {
            Log.Warning("Replay of stage " + videoData.StageID.ToString(CultureInfo.InvariantCulture) + " not shown: " + refused + ".");
            return;
        }
        game.DeleteAllObstacle();
        if (stage.ObstacleList != null)
            foreach (var obstacle in stage.ObstacleList) game.CreateObstacle(obstacle.Copy());
        index = 0;
        Log.Info("Replaying stage " + videoData.StageID.ToString(CultureInfo.InvariantCulture) + ".");
        StartSequence();
    }

    /// <summary>Stops the replay where it is and takes it off the table.</summary>
    public void Close()
    {
        _powerEndListening?.Dispose();
        _powerEndListening = null;
        KillTweens();
        videoData = null;
        index = 0;
        _sequence.Stop();
        ResetDisplays();
        var game = GameCtl.Instance;
        if (game != null)
        {
            game.aimLineCtl?.Clear();
            game.targetBallLineCtl?.Clear();
            game.DeleteBall();
            // Off the table entirely (table, cue, history, obstacles), with the shot count and the
            // controller's pending restart gone too, so that the stage started next begins at its first shot.
            if (videoPlayMode == VideoPlayMode.StagePanel) game.ClearStage();
        }
        var mode = videoPlayMode;
        EventMgr.Tigger(GameEvent.CloseVideo, mode);
        videoPlayMode = VideoPlayMode.None;
        minVideoSlot = null;
    }

    private void StartSequence()
    {
        _sequence.Stop();
        _sequence = StartRoutine(ShotSequence());
    }

    private void KillTweens()
    {
        foreach (var t in twList) if (t.IsActive) t.Kill();
        twList.Clear();
    }

    private T Track<T>(T tween) where T : Tween
    {
        // Finished tweens are dropped as new ones come, so the list stays as long as one shot's steps.
        for (int i = twList.Count - 1; i >= 0; i--) if (!twList[i].IsActive) twList.RemoveAt(i);
        twList.Add(tween);
        return tween;
    }

    // One shot of the replay, from its recorded balls to the strike.
    private IEnumerator ShotSequence()
    {
        yield return Wait.Frame;
        var game = GameCtl.Instance;
        var data = videoData;
        if (game == null || data == null || index < 0 || index >= data.BoutOperateList.Count) yield break;
        var op = data.BoutOperateList[index];
        var slot = minVideoSlot;
        var cue = game.cueCtl;

        // Every shot starts from the balls recorded with it, wherever the last one left them.
        game.DeleteBall();
        game.CreateBall(op.BallList.ConvertAll(b => b?.Copy()!));
        // A shot played after a free ball starts where the cue ball was put by hand.
        if (op.FreeBallPoint is { } spot && game.MainBallCtl is { } placed) placed.SetPos(new Point3(spot.X, 0f, spot.Z));
        game.GameState = GameState.Operate;
        game.StopAimTurn();
        if (cue != null)
        {
            cue.Show();
            var from = cue.PowDire;
            var to = op.PowDire?.ToVector() ?? from;
            to.Y = 0f;
            to = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : from;
            Track(this.Tweens().Value(this, 0f, 1f, TurnSeconds, t => cue.SetPowDire(TurnBetween(from, to, t), true)).SetEase(Ease.Linear));
            var p = op.Point?.ToVector() ?? Vector2.Zero;
            cue.SetPoint(p.X, p.Y);
        }
        yield return Wait.Seconds(TurnSeconds);

        slot?.ShowHand(false);
        yield return Wait.Seconds(0.5f);

        var point = op.Point ?? new Point2(0f, 0f);
        if (point != new Point2(0f, 0f))
        {
            yield return Wait.Seconds(0.5f);
            if (slot != null)
            {
                slot.HandOn(slot.minRedPoint);
                slot.ShowHand(true);
            }
            yield return Wait.Seconds(0.8f);
            if (slot != null)
            {
                slot.go_PointFrame?.SetActive(true);
                slot.PlaceMarkers(Vector2.Zero);
                var target = point.ToVector();
                Track(this.Tweens().Value(this, Vector2.Zero, target, PointMoveSeconds, v =>
                {
                    slot.PlaceMarkers(v);
                    slot.HandOn(slot.minRedPoint);
                }).SetEase(Ease.Linear));
            }
            yield return Wait.Seconds(1f);
            if (slot != null)
            {
                slot.go_PointFrame?.SetActive(false);
                slot.ShowHand(false);
            }
            yield return Wait.Seconds(0.5f);
        }

        if (slot != null)
        {
            slot.HandOn(slot.powerSlotBlock);
            slot.ShowHand(true);
        }
        yield return Wait.Seconds(0.5f);

        float power = op.PowValue;
        if (slot != null)
            Track(this.Tweens().Value(this, 0f, power, PowerSeconds, v =>
            {
                slot.SetPower(v);
                slot.HandOn(slot.powerSlotBlock);
            }).SetEase(Ease.Linear));
        yield return Wait.Seconds(PowerSeconds);

        slot?.SetPower(power);
        slot?.ShowHand(false);
        var main = game.MainBallCtl;
        if (cue == null || main == null) yield break;
        // As the power slider's release strikes: the real impulse, then the controller runs the shot.
        game.LastPowerValue = power;
        cue.Power(main.rgd, power, false);
        EventMgr.Tigger(GameEvent.Power);
        game.GameState = GameState.Active;
        StruckShots++;
    }

    // The aim turned from one direction to another about the vertical, by the shorter way.
    private static Vector3 TurnBetween(Vector3 from, Vector3 to, float t)
    {
        float a0 = MathF.Atan2(from.X, from.Z), a1 = MathF.Atan2(to.X, to.Z);
        float d = a1 - a0;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        if (t >= 1f) return to;
        float a = a0 + d * t;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private void OnPowerEnd()
    {
        if (videoPlayMode == VideoPlayMode.None) return;
        index += 1;
        ResetDisplays();
        var data = videoData;
        if (data == null) return;
        if (index >= data.BoutOperateList.Count)
        {
            index = 0;
            GameCtl.Instance?.BoutList.Clear();
            var selected = minVideoSlot?.currentVideoTableSlot?.videoData;
            if (selected != null) videoData = selected.Copy();
        }
        StartSequence();
    }

    private void ResetDisplays()
    {
        var slot = minVideoSlot;
        if (slot == null) return;
        slot.PlaceSmallMarker(Vector2.Zero);
        slot.SetPower(0f);
    }
}
