using System.Numerics;
using Baize.Game.Core;
using Baize.Engine.Interface;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Ball;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Items;

/// <summary>
/// Takes back the last shot: every ball that was on the table when it was struck goes back to where it
/// stood, pocketed balls come out of their pockets. Sits on the game controller's object, which calls
/// <see cref="ResetBallPos"/> when it handles an undo. The player's undo glides the balls back (the cue
/// ball in <see cref="MainBallGlideTime"/>, the others in <see cref="BallGlideTime"/>) behind the undo
/// mask, with the cue hidden and the balls passing through each other, and ends with
/// <see cref="GameEvent.RegretBallEnd"/> <see cref="Duration"/> after it began; the automatic undo
/// after a pocketed cue ball puts them back at once.
/// </summary>
public sealed class RegretBallFunction : Component
{
    public const int CueBallLayer = GameLayers.Prepare, BallLayer = GameLayers.Ball, PocketedLayer = GameLayers.IntoBag;
    /// <summary>Seconds of the glides back and of the whole animated undo.</summary>
    public const float MainBallGlideTime = 0.4f, BallGlideTime = 1f, Duration = 1f;
    /// <summary>The tip of an undo asked for while the balls still run or glide.</summary>
    public const string BusyTip = UIMgr.InoperableTip;

    /// <summary>An animated undo is under way (from the request to <see cref="GameEvent.RegretBallEnd"/>).</summary>
    public bool IsRunning { get; private set; }

    private readonly List<Tween> _glides = new();
    private bool _showCue;
    private Action _finish = null!;

    protected override void Awake()
    {
        _finish = Finish;
        this.ListenWhileAlive(GameEvent.ClearStage, Abort);
    }

    /// <summary>
    /// Why the player cannot undo now, or null when an undo may start: no shot to take back (the tip
    /// "Can't regret the ball"), a shot whose balls have not finished, or an undo still gliding.
    /// </summary>
    public static string? Refusal(GameCtl? game)
    {
        if (game == null || game.Stage == null) return GameCtl.RegretTip;
        if (game.GetComponent<RegretBallFunction>() is { IsRunning: true }) return BusyTip;
        // The shot must be over: stopped, judged and the next round begun.
        if (game.GameState != GameState.Operate || game.RoundPending) return BusyTip;
        if (game.BoutList.Count == 0) return GameCtl.RegretTip;
        return null;
    }

    /// <summary>
    /// The player's undo of the last shot, the one way the buttons and offers start it: refused with its
    /// tip (and false) when <see cref="Refusal"/> says so, so that nothing is spent for it; otherwise it
    /// raises <see cref="GameEvent.RegretBall"/> and returns true.
    /// </summary>
    public static bool Request()
    {
        var game = GameCtl.Instance;
        if (Refusal(game) is { } why)
        {
            Log.Info("Undo refused: " + why);
            UIMgr.Instance?.Tips(why);
            return false;
        }
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(game!.BoutList.Count - 1, false));
        return true;
    }

    /// <summary>The restoration: at once for the automatic undo, gliding for the player's.</summary>
    public void ResetBallPos(RegretBallParameter par)
    {
        ArgumentNullException.ThrowIfNull(par);
        if (par.Auto) ImmediatelyHandler(par);
        else Handler(par);
    }

    /// <summary>
    /// The player's undo: the mask up, every ball's collider off and the cue hidden; every ball that the
    /// shot's copy knows glides back in a straight line at an even speed and takes its record's place,
    /// turn and pocketed state when it arrives; a second later the colliders come back, the mask goes,
    /// the cue returns along the same aim and <see cref="GameEvent.RegretBallEnd"/> is raised.
    /// </summary>
    private void Handler(RegretBallParameter par)
    {
        var game = GameCtl.Instance;
        var bout = game?.GetBout();
        if (game == null || bout == null) return;
        Abort();
        IsRunning = true;
        _showCue = !par.Auto;
        SetMask(true);
        foreach (var ballCtl in game.AllBallCtlList)
            if (ballCtl.IsAlive && ballCtl.Collider is { } col) col.Enabled = false;
        game.cueCtl?.Hide();

        foreach (var ballCtl in game.AllBallCtlList)
        {
            var own = ballCtl.Ball;
            if (own == null || !ballCtl.IsAlive) continue;
            var copy = FindById(bout.BoutOperate.BallList, own.ID);
            if (copy == null) continue;
            var b = ballCtl;
            var from = b.Transform.Position;
            var to = copy.Point.ToVector();
            b.GameObject.SetActive(true);
            b.Sleep();
            // Held still by the physics while it glides: the tween alone moves it.
            b.rgd.Constraints = RigidbodyConstraints.FreezeAll;
            b.GameObject.SetLayerRecursively(LayerFor(own.Number, copy));
            float time = own.Number == 0 ? MainBallGlideTime : BallGlideTime;
            var tween = this.Tweens().Value(b, 0f, 1f, time, t =>
                {
                    if (!b.IsAlive) return;
                    b.Transform.Position = Vector3.Lerp(from, to, t);
                })
                .SetEase(Ease.Linear)
                .OnComplete(() => { if (b.IsAlive) Restore(b, copy, enableCollider: false); });
            _glides.Add(tween);
        }
        Invoke(_finish, Duration);
    }

    // The end of the animated undo: every glide done, colliders back, mask down, the cue back, the news out.
    private void Finish()
    {
        CompleteGlides();
        var game = GameCtl.Instance;
        if (game != null)
            foreach (var ballCtl in game.AllBallCtlList)
                if (ballCtl.IsAlive && ballCtl.Collider is { } col) col.Enabled = true;
        SetMask(false);
        IsRunning = false;
        // Shown again, the cue stands at the cue ball along the unchanged aim and redraws the lines.
        if (_showCue && game?.cueCtl is { } cue && game.Stage != null) cue.Show();
        EventMgr.Tigger(GameEvent.RegretBallEnd);
    }

    // A stage taken off the table mid-glide: the glides stop where they are, the mask goes, nothing is announced.
    private void Abort()
    {
        CancelInvoke(_finish);
        foreach (var t in _glides) if (t.IsActive) t.Kill();
        _glides.Clear();
        if (IsRunning) SetMask(false);
        IsRunning = false;
    }

    private void CompleteGlides()
    {
        foreach (var t in _glides) if (t.IsActive) t.Kill(complete: true);
        _glides.Clear();
    }

    // The undo's mask takes every touch and every key while it shows.
    private static void SetMask(bool on)
    {
        var ui = UIMgr.Instance;
        var mask = ui?.mask_RegretBall;
        if (ui == null || mask == null || mask.IsDestroyed) return;
        if (mask.GetComponent<Image>() is { } img) ui.AddModal(img);
        mask.Transform.SetAsLastSibling();
        if (mask.ActiveSelf != on) mask.SetActive(on);
    }

    /// <summary>Puts every ball back as the last shot's copy has it, at once (no glide, no mask, no cue).</summary>
    public void ImmediatelyHandler(RegretBallParameter par)
    {
        var game = GameCtl.Instance;
        var bout = game?.GetBout();
        if (game == null || bout == null) return;
        foreach (var ballCtl in game.AllBallCtlList)
        {
            var own = ballCtl.Ball;
            if (own == null || !ballCtl.IsAlive) continue; // hidden outside a shot: no record to match
            var copy = FindById(bout.BoutOperate.BallList, own.ID);
            if (copy == null) continue;
            Restore(ballCtl, copy, enableCollider: true);
        }
    }

    private static Data.Ball? FindById(List<Data.Ball> list, int id)
    {
        foreach (var b in list) if (b.ID == id) return b;
        return null;
    }

    private static int LayerFor(int number, Data.Ball copy) => number == 0 ? CueBallLayer : copy.IntoBag ? PocketedLayer : BallLayer;

    private static void Restore(BallCtlBase ballCtl, Data.Ball copy, bool enableCollider)
    {
        var own = ballCtl.Ball!;
        ballCtl.GameObject.SetActive(true);
        ballCtl.Sleep();
        ballCtl.SetPos(new Point3(copy.Point.X, copy.Point.Y, copy.Point.Z));
        ballCtl.SetRotate(new Point3(copy.Rotate.X, copy.Rotate.Y, copy.Rotate.Z));
        own.IntoBag = copy.IntoBag;
        ballCtl.rgd.Constraints = RigidbodyConstraints.FreezePositionY;
        ballCtl.Sleep();
        if (enableCollider && ballCtl.Collider is { } col) col.Enabled = true;
        ballCtl.GameObject.SetLayerRecursively(LayerFor(own.Number, copy));
        ballCtl.state = BallCtlBase.State.Wait;
    }
}
