using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Table;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The working parts of a table template, in table space (playing area x −15..15, z −7.5..7.5, bed
/// top at y −0.5, ball centres at 0):
/// - "Bags/LeftTop" … "Bags/RightBottom": a trigger sphere (tag "Bag", layer "Bag") at each pocket's
///   mouth with its <see cref="BagCtl"/>, the children "intoPos" (where a pocketed ball is drawn, below
///   the cloth) and "autoAimPoint" (the hole's centre at ball height), and "Tube": the solid well under
///   the pocket (floor and four walls below the cloth, layer "Table") with its <see cref="TubeDestoryCtl"/>,
///   and "Back": the walls on the far side carried up to ball height, so a ball that a closed pocket
///   lets by comes back.
/// - "Edges/LeftTop" … "Edges/RightBottom": the six cushions, each one convex piece 3.4 deep behind
///   the nose with the jaws cut as the model shows them (tag "Edge", layer "TableEdge", <see cref="EdgeCtl"/>).
/// - "TableBottom": the bed (tag "TableBottom", layer "Table", a rolling surface) with square holes
///   under the pockets, carrying the touch surface (<see cref="TableBottom"/> with its <see cref="TouchDrag"/>).
/// </summary>
public static class TablePhysics
{
    /// <summary>
    /// The cushions' rubber, against a ball whatever the ball's own values: it gives back about 0.88 of a
    /// soft hit and 0.68 of one at full power (0.9 less 0.0045 per unit/s of approach, at least 0.6); its
    /// friction along the rail (0.35) lets side spin widen or narrow the rebound, and the little friction
    /// up and down its face (0.1) leaves a rolling ball about half its spin.
    /// </summary>
    public static PhysicsMaterial CushionMaterial() => new(0.35f, 0.9f, PhysicsCombine.Maximum, PhysicsCombine.Minimum) { BounceFalloff = 0.0045f, MinimumBounce = 0.6f, VerticalFriction = 0.1f };

    /// <summary>Ball against ball: bounce 0.95, little friction (0.01: the throw of a cut stays near half a degree, so a struck ball leaves along its aim line).</summary>
    public static PhysicsMaterial BallMaterial() => new(0f, 0.95f);

    /// <summary>Obstacles give back less than a cushion.</summary>
    public static PhysicsMaterial ObstacleMaterial() => new(0.15f, 0.6f, PhysicsCombine.Maximum, PhysicsCombine.Minimum);

    public const float CushionDepth = 3.4f;
    public const float CushionBottomY = TableModel.BedY, CushionTopY = 0.6f;
    /// <summary>Radius of the corner pockets' trigger sphere: a ball is taken once its centre is within 1.2 of the hole's centre.</summary>
    public const float CornerTriggerRadius = 0.7f;
    /// <summary>The middle pockets' trigger sphere sits 0.2 behind the nose line: a ball is taken within 1.1 of that point.</summary>
    public const float MiddleTriggerRadius = 0.6f, MiddleTriggerBack = 0.2f;
    /// <summary>Where a pocketed ball is drawn to: this far behind the hole's centre, and this far down.</summary>
    public const float IntoPosBack = 0.3f, IntoPosY = -0.7f;
    public const float TubeInner = 1.15f, TubeWall = 0.6f, TubeFloorY = TableModel.TubeBottomY, TubeLowTopY = -0.56f, TubeHighTopY = 0.6f;

    // Cushion cuts, as the model draws them: distance from the pocket's centre along the side at the nose and 0.9 behind it.
    private const float CornerNose = 1.45f, CornerBack = 0.5f, MiddleNose = 1.05f, MiddleBack = 0.75f, JawDepth = TableModel.CushionWidth;

    public static readonly string[] BagNames = Enum.GetNames<BagType>();
    public static readonly string[] EdgeNames = Enum.GetNames<EdgeType>();

    public static void Build(SceneGraph s, GameObject root)
    {
        var bags = s.CreateObject("Bags", root.Transform);
        for (int i = 0; i < 6; i++) BuildBag(s, bags.Transform, (BagType)i);
        var edges = s.CreateObject("Edges", root.Transform);
        BuildEdges(s, edges.Transform);
        BuildBed(s, root.Transform);
    }

    /// <summary>The pocket's outward direction in the table plane: diagonal at the corners, straight out at the middles.</summary>
    public static Vector2 PocketOutward(int pocket)
    {
        var c = TableModel.PocketCenters[pocket];
        return TableModel.IsCorner(pocket) ? Vector2.Normalize(new Vector2(MathF.Sign(c.X), MathF.Sign(c.Y))) : new Vector2(0, MathF.Sign(c.Y));
    }

    private static void BuildBag(SceneGraph s, Transform parent, BagType type)
    {
        int i = (int)type;
        var c = TableModel.PocketCenters[i];
        var outward = PocketOutward(i);
        bool corner = TableModel.IsCorner(i);
        var go = s.CreateObject(BagNames[i], parent);
        go.Tag = "Bag";
        go.Layer = GameLayers.Bag;
        var trigger = go.AddComponent(new SphereCollider { IsTrigger = true });
        if (corner)
        {
            go.Transform.LocalPosition = new Vector3(c.X, 0, c.Y);
            trigger.Radius = CornerTriggerRadius;
        }
        else
        {
            go.Transform.LocalPosition = new Vector3(c.X, 0, c.Y + outward.Y * MiddleTriggerBack);
            trigger.Radius = MiddleTriggerRadius;
        }
        var bag = go.AddComponent(new BagCtl { bagType = type });

        var hole = new Vector3(c.X, 0, c.Y);
        var into = s.CreateObject("intoPos", go.Transform);
        into.Transform.Position = hole + new Vector3(outward.X, 0, outward.Y) * IntoPosBack + new Vector3(0, IntoPosY, 0);
        var aim = s.CreateObject("autoAimPoint", go.Transform);
        aim.Transform.Position = hole;
        bag.intoPos = into.Transform;
        bag.autoAimPointTrans = aim.Transform;

        // The well: a floor and four walls round the hole, all below the cloth, so that only a ball that
        // dropped reaches it. On the side the pocket opens to, a back (no tube behaviour) rises to ball
        // height: a ball that a closed pocket lets by comes back off it instead of leaving the table.
        var tube = s.CreateObject("Tube", go.Transform);
        tube.Layer = GameLayers.Table;
        tube.Transform.Position = hole;
        tube.AddComponent(new TubeDestoryCtl());
        var back = s.CreateObject("Back", go.Transform);
        back.Layer = GameLayers.Table;
        back.Transform.Position = hole;
        float half = TubeInner + TubeWall;
        AddBox(tube, new Vector3(0, TubeFloorY - 0.2f, 0), new Vector3(2 * half, 0.4f, 2 * half));
        float bottom = TubeFloorY - 0.4f;
        // ±x walls, then ±z walls.
        for (int k = 0; k < 4; k++)
        {
            bool alongX = k < 2;
            float sign = k % 2 == 0 ? 1f : -1f;
            float outwardPart = alongX ? outward.X : outward.Y;
            float off = TubeInner + TubeWall / 2;
            void Wall(GameObject owner, float y0, float y1)
            {
                var centre = alongX ? new Vector3(sign * off, (y0 + y1) / 2, 0) : new Vector3(0, (y0 + y1) / 2, sign * off);
                var size = alongX ? new Vector3(TubeWall, y1 - y0, 2 * half) : new Vector3(2 * half, y1 - y0, TubeWall);
                AddBox(owner, centre, size);
            }
            Wall(tube, bottom, TubeLowTopY);
            if (outwardPart * sign > 0.1f) Wall(back, TubeLowTopY, TubeHighTopY);
        }
    }

    private static void AddBox(GameObject go, Vector3 centre, Vector3 size) =>
        go.AddComponent(new BoxCollider { Center = centre, Size = size });

    // One piece per EdgeType: the two halves of each long side and the two short sides.
    private static void BuildEdges(SceneGraph s, Transform parent)
    {
        const float L = TableModel.HalfLength, W = TableModel.HalfWidth;
        // (type, start of the side, direction along it, outward normal, cut at the start, cut at the end)
        (EdgeType type, Vector2 origin, Vector2 along, Vector2 outDir, float length, bool startCorner, bool endCorner)[] pieces =
        {
            (EdgeType.LeftTop, new(-L, W), new(1, 0), new(0, 1), L, true, false),
            (EdgeType.RightTop, new(0, W), new(1, 0), new(0, 1), L, false, true),
            (EdgeType.Left, new(-L, -W), new(0, 1), new(-1, 0), 2 * W, true, true),
            (EdgeType.Right, new(L, -W), new(0, 1), new(1, 0), 2 * W, true, true),
            (EdgeType.LeftBottom, new(-L, -W), new(1, 0), new(0, -1), L, true, false),
            (EdgeType.RightBottom, new(0, -W), new(1, 0), new(0, -1), L, false, true),
        };
        foreach (var p in pieces)
        {
            var go = s.CreateObject(EdgeNames[(int)p.type], parent);
            go.Tag = "Edge";
            go.Layer = GameLayers.TableEdge;
            go.AddComponent(new EdgeCtl { edgeType = p.type });
            float sn = p.startCorner ? CornerNose : MiddleNose, sb = p.startCorner ? CornerBack : MiddleBack;
            float en = p.endCorner ? CornerNose : MiddleNose, eb = p.endCorner ? CornerBack : MiddleBack;
            // (along, depth): the nose, the jaws' back edge, and the back of the piece.
            Vector2[] outline =
            {
                new(sn, 0), new(p.length - en, 0), new(sb, JawDepth), new(p.length - eb, JawDepth),
                new(sb, CushionDepth), new(p.length - eb, CushionDepth),
            };
            var pts = new List<Vector3>();
            foreach (var o in outline)
            {
                var xz = p.origin + p.along * o.X + p.outDir * o.Y;
                pts.Add(new Vector3(xz.X, CushionBottomY, xz.Y));
                pts.Add(new Vector3(xz.X, CushionTopY, xz.Y));
            }
            go.AddComponent(new ConvexHullCollider { Points = pts, Material = CushionMaterial() });
        }
    }

    // The bed: seven slabs leaving square holes round the six tubes (a pocketed ball falls through them),
    // and over them a thin trigger sheet without holes that the pointer picks (the cloth is touchable
    // right up to the pockets); only queries see it, so a pocketed ball drops through it untested.
    private static void BuildBed(SceneGraph s, Transform parent)
    {
        const float x0 = 13.2f, xOut = 18.5f, z0 = 5.7f, zOut = 11f, mid = 1.8f, thick = 1f;
        var go = s.CreateObject("TableBottom", parent);
        go.Tag = "TableBottom";
        go.Layer = GameLayers.Table;
        go.Transform.LocalPosition = new Vector3(0, TableModel.BedY, 0);
        void Slab(float xa, float xb, float za, float zb) => go.AddComponent(new BoxCollider
        {
            Center = new Vector3((xa + xb) / 2, -thick / 2, (za + zb) / 2),
            Size = new Vector3(xb - xa, thick, zb - za),
            RollingSurface = true,
        });
        Slab(-x0, x0, -z0, z0);
        Slab(-xOut, -x0, -z0, z0);
        Slab(x0, xOut, -z0, z0);
        Slab(-x0, -mid, z0, zOut);
        Slab(mid, x0, z0, zOut);
        Slab(-x0, -mid, -zOut, -z0);
        Slab(mid, x0, -zOut, -z0);
        go.AddComponent(new BoxCollider { Center = new Vector3(0, -0.01f, 0), Size = new Vector3(2 * xOut, 0.02f, 2 * zOut), IsTrigger = true, RollingSurface = true, QueryOnly = true });
        var drag = go.AddComponent(new TouchDrag());
        go.AddComponent(new TableBottom { touchDrag = drag });
    }
}
