/*
 * Carries out the pocket events once they fire: rewards, penalties and aiming aids, written as
 * subclasses of EventBase. The usual path is PlayExcute, which moves the event's object with
 * tweens tagged TweenId, and a completion callback that checks Live, calls DestroySelf and then
 * applies the effect to the player's data, the balls or the pockets. The hammer and the gun start
 * already in PlayPreExecute. A closed pocket or a longer aiming line lives in shared objects, so
 * those events put it back in RemoveFromCtl. FlyTargets turns interface elements into flight ends,
 * with null meaning that the caller uses a position of its own.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Tweening;
using Baize.Game.Aim;
using Baize.Game.Ball;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Shot;
using Baize.Game.Player;
using Baize.Game.Table;

namespace Baize.Game.PocketEvents;

/// <summary>Where the rewards fly: the scene point under an interface element (at height 1), or none without one.</summary>
internal static class FlyTargets
{
    /// <summary>
    /// Goes from the element's centre to canvas, then screen, then world coordinates. Null comes
    /// back for a missing or dead element, one without a rectangle or canvas, or when there is no
    /// main camera.
    /// </summary>
    public static Vector3? Under(Component? element)
    {
        if (element == null || !element.IsAlive) return null;
        var rt = element as RectTransform ?? element.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        var cam = ResMgr.Instance?.MainCamera;
        if (rt == null || canvas == null || cam == null) return null;
        var screen = canvas.CanvasToScreen(rt.LocalToCanvasPoint(rt.Rect.Center));
        // The camera's distance from the plane y = 0 serves as depth, so under a camera that looks
        // straight down the point falls on the table's plane; its height is then replaced by 1.
        float depth = MathF.Abs(cam.Transform.Position.Y);
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth), canvas.ScreenSize);
        return new Vector3(w.X, 1f, w.Z);
    }

    /// <summary>
    /// The world point under the screen corner at x = 0 and y = full screen height, for a reward
    /// that has no interface element to fly to.
    /// </summary>
    public static Vector3? Corner()
    {
        var cam = ResMgr.Instance?.MainCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(0, cam.ScreenSize.Y, MathF.Abs(cam.Transform.Position.Y)));
        return new Vector3(w.X, 1f, w.Z);
    }
}

/// <summary>A reward that shrinks and flies to the element that shows what it adds, then grants it.</summary>
public abstract class FlyingReward : EventBase
{
    /// <summary>
    /// Null means there is nowhere to fly: the object then stays where it is for the length of the
    /// flight, and the reward is still granted.
    /// </summary>
    protected abstract Vector3? Target();
    /// <summary>
    /// Runs after DestroySelf, so an override should change the player's data and not start tweens
    /// or timers on this object.
    /// </summary>
    protected abstract void Grant();

    /// <summary>
    /// The target is looked up once, at the start, so an element that moves during the half second
    /// is not followed. If the event is no longer live when the flight ends, nothing is granted.
    /// </summary>
    public override void PlayExcute()
    {
        base.PlayExcute();
        var to = Target() ?? Transform.Position;
        Transform.DOMove(to, 0.5f).SetId(TweenId).OnComplete(() =>
        {
            if (!Live) return;
            DestroySelf();
            Grant();
        });
    }
}

public sealed class EventAddHp : FlyingReward
{
    protected override Vector3? Target() => FlyTargets.Under(UIMgr.Instance?.GamePanel?.hpFrame);
    protected override void Grant()
    {
        Log.Info("EventAddHp is run");
        // Without loaded user data nothing is added, but the note is still written; the undo-ball
        // and free-ball rewards work the same way, while the telescope rewards return before their
        // note.
        if (UserDataMgr.IsLoaded) UserDataMgr.AddHP(1);
        Note("effect", "hp +1");
    }
}

public sealed class EventAddRegret : FlyingReward
{
    protected override Vector3? Target() => FlyTargets.Under(UIMgr.Instance?.GamePanel?.btn_regretBall);
    protected override void Grant()
    {
        Log.Info("EventAddRegret is run");
        if (UserDataMgr.IsLoaded) UserDataMgr.AddRegretBall(1);
        Note("effect", "undo balls +1");
    }
}

public sealed class EventAddFreeBall : FlyingReward
{
    protected override Vector3? Target() => FlyTargets.Under(UIMgr.Instance?.GamePanel?.btn_freeBall);
    protected override void Grant()
    {
        Log.Info("EventAddFreeBall is run");
        if (UserDataMgr.IsLoaded) UserDataMgr.AddFreeBall(1);
        Note("effect", "free balls +1");
    }
}

public sealed class EventAddTelecope : FlyingReward
{
    protected override Vector3? Target() => FlyTargets.Under(UIMgr.Instance?.GamePanel?.btn_telescope);
    protected override void Grant()
    {
        // A count so far below zero that five more would not make it positive gets nothing: -5
        // gives 0 and returns, -4 gives 1 and is paid. The object is already gone by then, so
        // returning here leaves nothing behind.
        if (!UserDataMgr.IsLoaded || UserDataMgr.PlayerData.Telescope + 5 <= 0) return;
        UserDataMgr.AddTelescope(5);
        Note("effect", "telescopes +5");
    }
}

public sealed class EventAddMainTelecope : FlyingReward
{
    protected override Vector3? Target() => FlyTargets.Corner();
    protected override void Grant()
    {
        Log.Info("EventAddMainTelecope Execute = " + 5);
        if (!UserDataMgr.IsLoaded || UserDataMgr.PlayerData.MainBallTelescope + 5 <= 0) return;
        UserDataMgr.AddMainBallTelescope(5);
        Note("effect", "cue-ball telescopes +5");
    }
}

/// <summary>Gold: the shot's combo × 100, with coins flying to the gold frame.</summary>
public sealed class EventAddCoin : EventBase
{
    public const string CoinTemplate = "Prefabs/UIeffect/coin_fly";
    public const float PayMargin = 0.1f;

    /// <summary>
    /// Adds 0.5 + 1.2 + 0.1 = 1.8 seconds to the delay already there instead of overwriting it. The
    /// 1.2 is the time at which PlayExcute calls Finish, so the two must be changed together.
    /// </summary>
    public override void PlayPreExecute()
    {
        base.PlayPreExecute();
        // The shot ends a moment after the gold is paid (the move to the middle, then the coins), so a
        // winning shot's coin is in the results window's line.
        if (Game != null) Game.PowerEndDelay += 0.5f + 1.2f + PayMargin;
    }

    /// <summary>
    /// The coins appear at 0.7 seconds and the gold is paid at 1.2. The base method is not called,
    /// so Executing and the animation trigger are set here.
    /// </summary>
    public override void PlayExcute()
    {
        Executing = true;
        Anim?.SetTrigger("once");
        After(0.7f, SpawnCoins);
        After(1.2f, Finish);
    }

    /// <summary>How many coins fly for a combo: c / 2 + 3, none below −5.</summary>
    public static int CoinCount(int combo) => combo < -5 ? 0 : combo / 2 + 3;

    private void SpawnCoins()
    {
        int c = Game?.GetBout()?.Combo ?? 0;
        // Integer division drops the fraction towards zero: combo 0 or 1 gives 3 coins, 5 gives 2
        // + 3 = 5, and -5 gives -2 + 3 = 1. The number is for show; the sum paid is worked out in
        // Finish.
        int n = CoinCount(c);
        var target = FlyTargets.Under(UIMgr.Instance?.GamePanel?.goldFrame?.trans_coin) ?? Transform.Position;
        var random = Game?.random ?? System.Random.Shared;
        for (int i = 0; i < n; i++)
        {
            GameObject? coin = Scene.Templates.Contains(CoinTemplate) ? Scene.Instantiate(CoinTemplate) : null;
            if (coin == null) continue;
            // The square root spreads the coins evenly over a disc of radius 1; a plain random
            // radius would crowd them at its centre.
            double a = random.NextDouble() * Math.PI * 2, r = Math.Sqrt(random.NextDouble());
            coin.Transform.Position = Transform.Position + new Vector3((float)(r * Math.Cos(a)), 0, (float)(r * Math.Sin(a)) - 1f);
            var go = coin;
            // A coin lands 0.8 to 1.0 seconds after it appears, which is after Finish has
            // destroyed the event. It therefore has no parent and no TweenId, and destroys itself
            // on landing.
            coin.Transform.DOMove(target + new Vector3(0, 0, 0.5f), 0.5f).SetDelay(0.3f + (float)random.NextDouble() * 0.2f)
                .OnComplete(() => GameObject.Destroy(go));
        }
    }

    private void Finish()
    {
        // The combo is read again at payment time: 3 pays 300, and no current bout pays 0.
        // GoldClaimed grows by the same amount even when no user data is loaded to receive it.
        int amount = (Game?.GetBout()?.Combo ?? 0) * 100;
        DestroySelf();
        if (UserDataMgr.IsLoaded) UserDataMgr.AddGold(amount);
        if (Manager != null) Manager.GoldClaimed += amount;
        Note("effect", "gold +" + amount);
    }
}

/// <summary>Telescope loss: the scissors fly to the telescope button and take one telescope.</summary>
public sealed class EventPunishTargetLine : EventBase
{
    /// <summary>
    /// The object stands at the table's middle at four times its size for a second, then shrinks
    /// and flies. The scaling ends at 0.4 seconds and the move at 0.5, so the completion hangs on
    /// the move, the later of the two.
    /// </summary>
    public override void PlayExcute()
    {
        Executing = true;
        Transform.Position = Vector3.Zero;
        Transform.LocalScale = new Vector3(4f);
        After(1f, () =>
        {
            var to = FlyTargets.Under(UIMgr.Instance?.GamePanel?.btn_telescope) ?? new Vector3(0, 1, 0);
            Transform.DOScale(1f, 0.4f).SetId(TweenId);
            Transform.DOMove(to, 0.5f).SetId(TweenId).OnComplete(() =>
            {
                if (!Live) return;
                DestroySelf();
                Log.Info("EventAddTelecope Execute = " + -1);
                // Takes a telescope only when there is one, so the count is not driven below zero
                // here; with none, the scissors fly and nothing is taken or noted.
                if (UserDataMgr.IsLoaded && UserDataMgr.PlayerData.Telescope >= 1)
                {
                    UserDataMgr.AddTelescope(-1);
                    Note("effect", "telescopes -1");
                }
            });
        });
    }
}

/// <summary>The cloth's flight to its pocket; at its end the cloth (event 3) closes the pocket for the next shot.</summary>
public sealed class EventAddForbidenBag : EventBase
{
    // Its cloth is a warning: the pocket stays open, and a ball dropped there sends a cloth elsewhere.
    public override void OnPlaced()
    {
        foreach (var cloth in GameObject.GetComponentsInChildren<Baize.Game.Scenes.Content.PocketCloth>(true)) cloth.CanSeal = false;
    }

    public override void PlayExcute()
    {
        Executing = true;
        Transform.Position = Vector3.Zero;
        Transform.LocalScale = new Vector3(4f);
        After(1f, () =>
        {
            var bag = Model == null ? null : Game?.TableCtl?.GetBag(Model.BagType);
            // The drop point is preferred to the pocket's own origin. Without a pocket the cloth's
            // present position is the target, so it only shrinks in place.
            var to = bag != null ? (bag.intoPos ?? bag.Transform).Position : Transform.Position;
            Transform.DOScale(1f, 0.4f).SetId(TweenId);
            Transform.DOMove(to, 0.5f).SetId(TweenId).OnComplete(() =>
            {
                if (!Live || Model == null) return;
                // The pocket is read before this object goes, because the standing cloth is
                // created for the same pocket right after the flying one is destroyed.
                var site = (int)Model.BagType;
                DestroySelf();
                Log.Info("EventAddForbidenBag Execute = " + -1);
                Ctl?.CreateBagEvent(3, site, false);
                Note("effect", "pocket " + (BagType)site + " closed");
            });
        });
    }
}

/// <summary>
/// The cloth over a pocket: while it stands, the pocket refuses every ball. It registers the pocket when
/// placed and again at every shot's start (the start of a shot empties the list), never fires, and goes
/// at the end of the next shot, emptying the whole list.
/// </summary>
public sealed class EventPunishForbidenBag : EventBase
{
    /// <summary>
    /// Indexed by the number of the BagType, 0 to 5, so the entries must stay in the enum's order.
    /// The offset is added to the position given at placement, and a null angle leaves the rotation
    /// as it was.
    /// </summary>
    private static readonly (Vector3 offset, Vector3? euler)[] Poses =
    {
        (new(0.6f, 0, -0.5f), new(0, 310, -90)),
        (new(0, 0, -0.7f), null),
        (new(-0.6f, 0, -0.5f), new(0, 45, -90)),
        (new(0.6f, 0, 0.5f), new(0, 225, -90)),
        (new(0, 0, 0.7f), new(0, 180, -90)),
        (new(-0.6f, 0, 0.5f), new(0, 135, -90)),
    };

    /// <summary>
    /// Without a model the pocket is unknown, so nothing is registered or posed. The offset and the
    /// turn are relative to the present pose: a second call would shift and turn the cloth again.
    /// </summary>
    public override void OnPlaced()
    {
        if (Model == null) return;
        Register();
        var (offset, euler) = Poses[(int)Model.BagType];
        Transform.Position += offset;
        if (euler == null) Log.Info("位置调整");
        else Transform.Rotation = Transform.Rotation * Mathf.Euler(euler.Value);
        // An object that carries several colliders gets one handler, as the check finds the
        // ClothHit added for the first of them. The colliders are gathered into a list before any
        // component is added.
        foreach (var c in GetComponentsInChildrenList<Collider>()) if (c.GetComponent<ClothHit>() == null) c.GameObject.AddComponent<ClothHit>();
    }

    private List<T> GetComponentsInChildrenList<T>() where T : class
    {
        var list = new List<T>();
        GameObject.GetComponentsInChildren(list, true);
        return list;
    }

    private void Register()
    {
        if (Model != null) Ctl?.SetBagFobiden(Model.BagType);
    }

    public override void OnPowerStart(bool first) => Register();

    /// <summary>
    /// The empty overrides of this method and PlayExcute keep the base steps from running, so the
    /// cloth stays standing when its pocket's event would fire.
    /// </summary>
    public override void PlayPreExecute() { }

    public override void PlayExcute() { }

    public override void RemoveFromCtl() => Ctl?.ClearFobiden();
}

/// <summary>A ball that meets the cloth shakes it ("hit").</summary>
public sealed class ClothHit : Component, ICollisionHandler
{
    public void OnCollisionEnter(Collision collision)
    {
        var tag = collision.GameObject.Tag;
        // Only object balls and the cue ball shake the cloth; other things that touch it are
        // ignored. The animator is reached through the EventObject3D above the collider.
        if (tag != "Ball" && tag != "MainBall") return;
        GetComponentInParent<EventObject3D>()?.anim?.SetTrigger("hit");
    }
}

/// <summary>The stone: an extra object ball numbered 16 at a free point of the table.</summary>
public sealed class EventPunishBall : EventBase
{
    /// <summary>
    /// Bounds the search on a crowded table, where a free point may not exist; without a limit the
    /// loop in FindPoint could run for ever.
    /// </summary>
    public const int MaxTries = 2000;
    public float xMin = -14.4f, xMax = 14.4f, zMin = -7f, zMax = 7f;
    public Vector3 pos;

    /// <summary>
    /// Switches off the base class's response to the strike for this event.
    /// </summary>
    public override void OnPower() { }

    public override void PlayExcute()
    {
        Executing = true;
        Transform.Position = Vector3.Zero;
        Transform.LocalScale = new Vector3(2.5f);
        After(1f, () =>
        {
            // Drawn after the one-second wait and not at the start, so the point is tested against
            // the balls as they lie when the flight begins.
            var found = FindPoint();
            if (found == null)
            {
                Log.Warning("No free point on the table for the extra ball; none is added.");
                DestroySelf();
                return;
            }
            pos = found.Value;
            Transform.DOScale(1f, 0.4f).SetId(TweenId);
            Transform.DOMove(pos, 0.5f).SetId(TweenId).OnComplete(() =>
            {
                if (!Live) return;
                DestroySelf();
                Log.Info("EventPunishBall is run");
                var random = Game?.random ?? System.Random.Shared;
                // The upper bound is exclusive, so the ID lies between 100 and 9999. The ball is
                // created at the point where the stone's flight ended.
                var ball = new Data.Ball { ID = random.Next(100, 10000), Number = 16, Point = new Point3(pos), Rotate = new Point3(180, 0, 0) };
                Game?.CreateBall(new List<Data.Ball> { ball });
                Note("effect", $"ball {ball.ID} (16) added at ({pos.X:0.##}, {pos.Z:0.##})");
            });
        });
    }

    /// <summary>A point of the area with no ball, cue ball or obstacle near it; null after <see cref="MaxTries"/> draws.</summary>
    public Vector3? FindPoint()
    {
        var world = PhysicsWorld.For(Scene);
        var random = Game?.random ?? System.Random.Shared;
        for (int i = 0; i < MaxTries; i++)
        {
            // Even draw over the area: random values of 0.25 and 0.25 give x = -14.4 + 0.25 × 28.8
            // = -7.2 and z = -7 + 0.25 × 14 = -3.5.
            var p = new Vector3(xMin + (float)random.NextDouble() * (xMax - xMin), 0, zMin + (float)random.NextDouble() * (zMax - zMin));
            // Any hit rejects the point and draws a new one. Balls need 0.55 of clearance and
            // obstacles 2.5, so a stone never starts close against an obstacle.
            if (world.CheckSphere(p, 0.55f, GameLayers.BallMask)) { Log.Info("碰到彩球"); continue; }
            if (world.CheckSphere(p, 0.55f, GameLayers.Mask(GameLayers.Prepare))) { Log.Info("碰到白球"); continue; }
            if (world.CheckSphere(p, 2.5f, GameLayers.Mask(GameLayers.Obstacle))) { Log.Info("碰到障碍物"); continue; }
            return p;
        }
        return null;
    }
}

/// <summary>The hammer: one object ball knocked off the table, counted as pocketed into the top-left pocket.</summary>
public sealed class EventHammer : EventBase
{
    public GameObject? fakerBall;
    public BallCtlBase? targetBall;

    public override void PlayPreExecute() => PlayExcute();

    /// <summary>
    /// The target leaves the table at once, while the hammer still flies; what is seen being struck
    /// is the copy made by BuildFake. With no ball left to take, the event ends without effect or
    /// delay.
    /// </summary>
    public override void PlayExcute()
    {
        Executing = true;
        var game = Game;
        var candidates = new List<BallCtlBase>();
        if (game != null)
            foreach (var b in game.AllBallCtlList)
                if (b.IsAlive && b.Ball is { IntoBag: false } rec && rec.GetBallType() is BallType.Pure or BallType.Flower or BallType.Black)
                    candidates.Add(b);
        if (candidates.Count == 0)
        {
            DestroySelf();
            return;
        }
        // A lone candidate needs no choosing. Choose reads the first element, so the list must not
        // be empty, which the check above ensures.
        targetBall = candidates.Count == 1 ? candidates[0] : Choose(candidates, Ctl?.GetNextSite() ?? 0);
        BuildFake(targetBall);
        Transform.DOMove(targetBall.Transform.Position, 0.5f).SetId(TweenId).OnComplete(() =>
        {
            if (!Live) return;
            var anim = Anim;
            anim?.SetInteger("effect", (Game?.random ?? System.Random.Shared).Next(2, 7));
            anim?.SetTrigger("once");
            After(3f, DestroySelf);
        });
        // Must come after BuildFake and the start of the move: both read the ball's position on
        // the table, and this call sends it to y = -10.
        DoScript(targetBall);
        // Replaces any delay set earlier, unlike the gold event, which adds to it.
        if (game != null) game.PowerEndDelay = 3f;
    }

    /// <summary>The ball to knock off among several: near the next pocket and blocked, else blocked from the cue ball, else the farthest.</summary>
    public BallCtlBase Choose(List<BallCtlBase> candidates, int nextSite)
    {
        var table = Game?.TableCtl;
        // A pocket that cannot be found counts as the origin, so the distances below still
        // compute.
        Vector3 Into(BagType t) { var b = table?.GetBag(t); return b == null ? Vector3.Zero : (b.intoPos ?? b.Transform).Position; }
        var p = Into((BagType)nextSite);
        float w = Vector3.Distance(Into(BagType.Top), Into(BagType.LeftTop)) * 2f / 3f;
        float h = Vector3.Distance(Into(BagType.LeftTop), Into(BagType.LeftBottom)) / 2f;
        // Shifts the search box from the pocket towards the inside of the table. A corner pocket
        // sits at a corner of the box, a middle pocket at the centre of one side; the last arm is
        // the bottom-right pocket.
        var (dx, dz) = (BagType)nextSite switch
        {
            BagType.LeftTop => (w / 2, -h / 2),
            BagType.Top => (0f, -h / 2),
            BagType.RightTop => (-w / 2, -h / 2),
            BagType.LeftBottom => (w / 2, h / 2),
            BagType.Bottom => (0f, h / 2),
            _ => (-w / 2, h / 2),
        };
        // With w = 10, h = 8 and the top-left pocket at (-15, 8), the centre is (-10, 4) and the
        // box covers x from -15 to -5 and z from 0 to 8, edges excluded.
        float cx = p.X + dx, cz = p.Z + dz;
        var near = new List<BallCtlBase>();
        foreach (var b in candidates)
        {
            var q = b.Transform.Position;
            if (cx - w / 2 < q.X && q.X < cx + w / 2 && cz - h / 2 < q.Z && q.Z < cz + h / 2)
            {
                near.Add(b);
                Log.Info(nextSite + " 的袋口区域中有球 " + b.Name);
            }
        }
        // First the balls in the box that an obstacle cuts off from the pocket. Only if there are
        // none, and a cue ball exists, are all candidates tested from the cue ball instead.
        var chosen = near.Where(b => Blocked(p, b)).ToList();
        if (chosen.Count == 0 && Game?.MainBallCtl is { } main)
        {
            var from = main.Transform.Position;
            chosen = candidates.Where(b => Blocked(from, b)).ToList();
        }
        if (chosen.Count > 0) return chosen[0];
        Log.Info("拿离开奖励袋口最远球");
        // Last resort when no ball is blocked. The strict comparison keeps the earlier ball on
        // equal distances.
        var best = candidates[0];
        foreach (var b in candidates)
            if (Vector3.Distance(b.Transform.Position, p) > Vector3.Distance(best.Transform.Position, p)) best = b;
        return best;
    }

    private bool Blocked(Vector3 from, BallCtlBase ball)
    {
        var d = ball.Transform.Position - from;
        float len = d.Length();
        // The ray stops at the ball, so obstacles behind it do not count, and only the obstacle
        // layer is tested, so other balls do not block. The length check avoids dividing by zero
        // when both points coincide.
        bool hit = len > 1e-6f && PhysicsWorld.For(Scene).Raycast(from, d / len, out _, len, GameLayers.Mask(GameLayers.Obstacle));
        Log.Info(hit ? "有障碍对象 " + ball.Name : "无障碍");
        return hit;
    }

    /// <summary>
    /// Makes a copy with the target's number (1 if it has no record) under the hammer's hit node,
    /// or under the hammer itself if that node is missing. A missing template leaves the hammer to
    /// play without a copy.
    /// </summary>
    private void BuildFake(BallCtlBase target)
    {
        var parent = Transform.Find("anim/ballHit") ?? Transform;
        var number = target.Ball?.Number ?? 1;
        fakerBall = Scene.Instantiate(GameCtl.BallTemplatePrefix + number, parent);
        if (fakerBall == null) return;
        // Together with the removal of the ball scripts, colliders and body below, this makes the
        // copy a mere picture that tag checks and physics do not take for a ball in play.
        fakerBall.Tag = "Untagged";
        fakerBall.Transform.Position = target.Transform.Position;
        var remove = new List<Component>();
        fakerBall.GetComponentsInChildren(remove, true);
        foreach (var c in remove)
            if (c is BallCtlBase or Collider or Rigidbody or BallAttenuationCtl or TargetClick) GameObject.Destroy(c);
    }

    /// <summary>Takes the ball off the table as a pocketed ball of the top-left pocket. Never undone by the hammer's own going.</summary>
    public static void DoScript(BallCtlBase target)
    {
        Log.Info("EventHammer is run");
        target.Sleep();
        target.GameObject.SetLayerRecursively(GameLayers.IntoBag);
        // Kept at rest under the table: a ball given its speed back below the table would fall for ever.
        target.rgd.Position = new Vector3(0, -10, 0);
        target.Transform.Position = new Vector3(0, -10, 0);
        target.rgd.Constraints = RigidbodyConstraints.FreezeAll;
        target.state = BallCtlBase.State.Wait;
        if (target.Ball != null) target.Ball.IntoBag = true;
        var bag = GameCtl.Instance?.Scene.Find("Game/Table/Bags/LeftTop")?.GetComponent<BagCtl>()
            ?? GameCtl.Instance?.TableCtl?.GetBag(BagType.LeftTop);
        // Raised last, so listeners find the ball already marked as pocketed, moved and frozen.
        // The pocket passed along may be null if neither lookup finds it.
        EventMgr.Tigger(GameEvent.TargetBallIntoBag, new BallIntoBagParameter(target, bag));
        GameEventManager.Current?.Note(GameCtl.Instance?.Round ?? 0, 9, (int)BagType.LeftTop, "effect", $"ball {target.Ball?.ID} knocked off");
    }
}

/// <summary>The gun: at random an extra ball or a cloth at a pocket other than the next shot's.</summary>
public sealed class EventRandomPunish : EventBase
{
    public int randomPunish;

    public override void PlayPreExecute() => PlayExcute();

    public override void PlayExcute()
    {
        Executing = true;
        var game = Game;
        var random = game?.random ?? System.Random.Shared;
        // The upper bound is exclusive: the result is 2 or 3. Punish turns 3 into event 15 and 2
        // into event 8, and 3 also gets the longer delay before the shot ends.
        randomPunish = random.Next(2, 4);
        Transform.Position = Vector3.Zero;
        Transform.DOMove(new Vector3(0, 5, 0), 0.5f).SetId(TweenId);
        (Transform.Find("gun")?.GameObject.GetComponent<IAnimationPlayer>())?.SetTrigger("once");
        if (game != null) game.PowerEndDelay = randomPunish == 3 ? 4f : 3f;
        // The cue and the aiming line are hidden while the gun plays; the second callback brings
        // them back after 2.1 seconds.
        game?.cueCtl?.Hide();
        game?.aimLineCtl?.GameObject.SetActive(false);
        // Local copies let the callback at 1.1 seconds work without the gun. The controller is
        // compared with the current one, so a punishment left over from a replaced stage is
        // dropped.
        int kind = randomPunish;
        var stageCtl = Ctl;
        // The punishment and the cue's return happen whatever becomes of the gun (within its stage).
        AfterAlways(0.5f + 0.6f, () => { if (stageCtl != null && stageCtl == GameEventManager.Current?.bagEventCtl) Punish(stageCtl, kind); });
        AfterAlways(0.5f + 1.6f, () =>
        {
            // Fetched anew because the game may have changed in the meantime. The cue returns only
            // while the player may operate it, the aiming line in any state.
            var g = GameCtl.Instance;
            if (g?.cueCtl != null && g.GameState == GameState.Operate) g.cueCtl.Show();
            g?.aimLineCtl?.GameObject.SetActive(true);
            if (Live) DestroySelf();
        });
    }

    private static void Punish(BagEventCtl ctl, int kind)
    {
        Log.Info("EventRandomPunish is run");
        int next = ctl.GetNextSite();
        var random = GameCtl.Instance?.random ?? System.Random.Shared;
        int site;
        // Draws until the pocket differs from the next shot's. Five of the six values always
        // qualify, so the loop ends.
        do site = random.Next(0, 6); while (site == next);
        ctl.ExcuteAnEvent(kind == 3 ? 15 : 8, site, Vector3.Zero);
    }
}

/// <summary>The longer object-ball line while telescopes are owned; the shot uses one telescope.</summary>
public sealed class EventSetTargetLine : EventBase
{
    /// <summary>
    /// The number of telescopes owned becomes the extra length, and ChangeLine hands the new length
    /// for the telescope's level to its listeners. Without loaded data both level and extra are 0.
    /// </summary>
    public override void PlayExcute()
    {
        After(0.1f, () =>
        {
            var cue = LocalData_Cue.Instance;
            int lv = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.Lv_Telescope : 0;
            cue.TargetBallExtraLength = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.Telescope : 0;
            EventMgr.Tigger(GameEvent.ChangeLine, cue.GetTargetBallLineLength(lv));
        });
    }

    /// <summary>
    /// A telescope is spent when the shot is struck, not when the line is shown, and only while the
    /// event is live.
    /// </summary>
    public override void OnPower()
    {
        if (!Live) return;
        if (UserDataMgr.IsLoaded) UserDataMgr.AddTelescope(-1);
        Note("effect", "telescope used");
        DestroySelf();
    }

    /// <summary>
    /// The cue data is shared beyond this event, so the extra length would stay in force if it were
    /// not cleared here.
    /// </summary>
    public override void RemoveFromCtl() => LocalData_Cue.Instance.TargetBallExtraLength = 0;
}

/// <summary>The cue ball's whole predicted path, longer by the cue-ball telescopes, until the shot is struck.</summary>
public sealed class EventSetMainLine : EventBase
{
    public override void PlayExcute()
    {
        base.PlayExcute();
        var main = Game?.MainBallCtl;
        if (main != null) Transform.DOMove(main.Transform.Position + new Vector3(0, 0, 1), 0.5f).SetId(TweenId);
        var p = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData : null;
        // Each telescope adds 1 plus 5% per level to a base of 3: level 2 with 5 telescopes gives
        // 1.1 × 5 + 3 = 8.5. With none, or without loaded data, the length is 3.
        double len = ((p?.Lv_MainBallTelescope ?? 0) * 0.05 + 1.0) * (p?.MainBallTelescope ?? 0) + 3.0;
        LocalData_Cue.Instance.MainBallLineLength = (float)len;
        var sim = PhysicsSimulate.Instance ?? Scene.FindByName(PhysicsSimulate.ObjectName)?.GetComponent<PhysicsSimulate>();
        if (sim == null) return;
        sim.Open = true;
        // The path shows at once, not at the next turn of the aim.
        if (Game is { GameState: GameState.Operate }) sim.SimulatePath(100f);
    }

    public override void OnPower()
    {
        Log.Info("出杆");
        DestroySelf();
    }

    public override void RemoveFromCtl()
    {
        Log.Info("EventSetMainLine dead");
        // The same 3 as the base in PlayExcute's formula; change both together, or the line keeps
        // a different length after the event than it has with no telescopes.
        LocalData_Cue.Instance.MainBallLineLength = 3f;
        var sim = PhysicsSimulate.Instance;
        if (sim != null) sim.Open = false;
    }
}
