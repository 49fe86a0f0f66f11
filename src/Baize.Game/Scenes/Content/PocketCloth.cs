using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Table;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The cloth that closes a pocket. Near a pocket it settles over that pocket's mouth whatever turn or
/// small offset its object was given (the drape lies square to the pocket, its fringe toward the table),
/// and once it lies there at its own size its seal (<see cref="Seal"/>: a cushion-like wall across the
/// mouth, on the cushions' layer) stops every ball short of the pocket's opening. Away from the pockets
/// (flying in from the middle of the table) it follows its object and the seal is off, so it never
/// knocks a ball on its way.
/// </summary>
public sealed class PocketCloth : Component
{
    /// <summary>Within this distance (table plane) of a hole the cloth starts to settle over it; fully settled within <see cref="SettledDistance"/>.</summary>
    public const float SettleDistance = 2.8f, SettledDistance = 1.6f;
    /// <summary>The seal's two walls (children of <see cref="seal"/>), one of which is on.</summary>
    public const string CornerWall = "CornerWall", MiddleWall = "MiddleWall";

    /// <summary>The drape (meshes), moved to lie over the pocket.</summary>
    public Transform drape = null!;
    /// <summary>The drape's two cuts under <see cref="drape"/>: deep for a corner, shallow for a middle pocket.</summary>
    public Transform? cornerLook, middleLook;
    /// <summary>The wall across the mouth (colliders only).</summary>
    public GameObject seal = null!;
    public PocketEffectAnimator? animator;

    private Vector3[]? _holes;
    private bool _sealOn;

    /// <summary>The pocket the cloth lies over (0 to 5), or −1 while it is away from every pocket.</summary>
    public int Pocket { get; private set; } = -1;

    /// <summary>
    /// Whether this cloth may close its pocket at all. The cloth a punishment lays over a pocket does
    /// (the default); the one that stands at a pocket as a warning, waiting for a ball to drop there
    /// and send a cloth elsewhere, must let that ball in.
    /// </summary>
    public bool CanSeal { get; set; } = true;

    /// <summary>Whether the seal closes the pocket now.</summary>
    public bool Sealed => _sealOn;

    protected override void Start() => Settle();

    protected override void LateUpdate() => Settle();

    protected override void OnDisable()
    {
        if (_sealOn) { seal.SetActive(false); _sealOn = false; }
    }

    // The holes of the table in the scene (found once), else those of a table at the origin.
    private Vector3[] Holes()
    {
        if (_holes != null) return _holes;
        var bags = Scene.FindComponents<BagCtl>();
        _holes = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            var c = TableModel.PocketCenters[i];
            _holes[i] = new Vector3(c.X, 0, c.Y);
        }
        foreach (var b in bags)
        {
            int i = (int)b.bagType;
            if (i is >= 0 and < 6 && b.autoAimPointTrans != null) _holes[i] = b.autoAimPointTrans.Position;
        }
        return _holes;
    }

    /// <summary>Places the drape and the seal for where the object is now (called every frame after the tweens).</summary>
    public void Settle()
    {
        if (drape == null || seal == null) return;
        var holes = Holes();
        var at = Transform.Position;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < holes.Length; i++)
        {
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(holes[i].X, holes[i].Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        float w = best < 0 ? 0f : Mathf.InverseLerp(SettleDistance, SettledDistance, bestD);
        if (w <= 0f)
        {
            Pocket = -1;
            drape.LocalPosition = Vector3.Zero;
            drape.LocalRotation = Quaternion.Identity;
            SetSeal(false);
            return;
        }
        Pocket = best;
        bool isCorner = TableModel.IsCorner(best);
        if (cornerLook != null && cornerLook.GameObject.ActiveSelf != isCorner) cornerLook.GameObject.SetActive(isCorner);
        if (middleLook != null && middleLook.GameObject.ActiveSelf == isCorner) middleLook.GameObject.SetActive(!isCorner);
        var o2 = TablePhysics.PocketOutward(best);
        var outward = new Vector3(o2.X, 0, o2.Y);
        var face = Mathf.LookRotation(outward);
        var hole = holes[best];
        // The drape's own frame: origin at the hole's centre at ball height, +z pointing out of the table.
        var free = Transform.Position + Vector3.Transform(new Vector3(0, 0.7f, 0), Transform.Rotation);
        drape.Position = Vector3.Lerp(free, hole, w);
        drape.Rotation = Quaternion.Slerp(Transform.Rotation, face, w);
        float s = Transform.LossyScale.X;
        bool settled = w >= 1f && MathF.Abs(s - 1f) < 0.05f;
        if (settled)
        {
            seal.Transform.Position = hole;
            seal.Transform.Rotation = face;
        }
        SetSeal(settled && CanSeal);
    }

    private void SetSeal(bool on)
    {
        if (on == _sealOn) return;
        _sealOn = on;
        if (on)
        {
            // Corner and middle mouths differ: the wall that fits this pocket.
            bool corner = TableModel.IsCorner(Pocket);
            foreach (var wall in seal.Transform.Children) wall.GameObject.SetActive((wall.GameObject.Name == CornerWall) == corner);
        }
        seal.SetActive(on);
    }

    /// <summary>On the seal: a ball that touches the cloth makes it shake.</summary>
    public sealed class Seal : Component, ICollisionHandler
    {
        public PocketEffectAnimator? animator;

        public void OnCollisionEnter(Collision collision)
        {
            var other = collision.GameObject;
            if (other == null) return;
            if (other.Tag is "Ball" or "MainBall") animator?.SetTrigger(PocketEffectAnimator.HitTrigger);
        }
    }
}
