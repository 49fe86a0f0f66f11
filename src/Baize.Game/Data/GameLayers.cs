using Baize.Engine.Physics;

namespace Baize.Game.Data;

/// <summary>
/// The game's collision layers and which of them meet, set once at start (<see cref="Setup"/>).
///
/// | layer | name | what is on it |
/// |---|---|---|
/// | 0 | "Default" | decoration |
/// | 5 | "UI" | interface previews |
/// | 8 | "Bag" | the pockets' trigger volumes, and things above the table (the lamp) that the top camera leaves out |
/// | 9 | "Ball" | object balls on the table, and the cue ball once it reached its aim point |
/// | 10 | "IntoBag" | pocketed balls |
/// | 11 | "Table" | the bed and the tubes under the pockets |
/// | 12 | "MainBall" | reserved for the cue ball's own queries |
/// | 13 | "Prepare" | the cue ball between shots |
/// | 14 | "Obstacle" | obstacles |
/// | 15 | "TableEdge" | cushions |
/// | 17 | | kept out of the aiming casts; nothing of the game's is on it |
///
/// Layers 8 and 11 are left out of every aiming cast (the aim line's and the automatic aim's), so a
/// cast looks past the pockets' mouths, the bed and the tubes.
/// A pocketed ball meets only the tubes, the cushions and other pocketed balls: it falls through the
/// bed's holes and past the balls still in play. The pockets' triggers see only balls in play, so a
/// ball that is already pocketed never enters a pocket again.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Bag = 8;
    public const int Ball = 9;
    public const int IntoBag = 10;
    public const int Table = 11;
    public const int MainBall = 12;
    public const int Prepare = 13;
    public const int Obstacle = 14;
    public const int TableEdge = 15;
    public const int AimIgnored = 17;

    /// <summary>The mask of balls in play (not the cue ball between shots).</summary>
    public const int BallMask = 1 << Ball;
    /// <summary>What the aiming casts see: everything but the pockets' mouths, the bed with its tubes, and layer 17.</summary>
    public const int AimCastMask = ~((1 << Bag) | (1 << Table) | (1 << AimIgnored));
    /// <summary>Everything but the bed and the tubes (a cast that looks for a pocket's mouth).</summary>
    public const int AllButTableMask = ~(1 << Table);

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>Names the layers and sets the collision matrix on the given layers (the default ones when none).</summary>
    public static PhysicsLayers Setup(PhysicsLayers? layers = null)
    {
        var l = layers ?? PhysicsLayers.Default;
        l.SetName(Default, "Default");
        l.SetName(UI, "UI");
        l.SetName(Ball, "Ball");
        l.SetName(IntoBag, "IntoBag");
        l.SetName(Table, "Table");
        l.SetName(MainBall, "MainBall");
        l.SetName(Prepare, "Prepare");
        l.SetName(Obstacle, "Obstacle");
        l.SetName(TableEdge, "TableEdge");
        l.SetName(Bag, "Bag");

        for (int other = 0; other < PhysicsLayers.Count; other++)
        {
            bool meets = other is Table or TableEdge or IntoBag;
            l.IgnoreLayerCollision(IntoBag, other, !meets);
        }
        // The pocket triggers look at balls in play only.
        for (int other = 0; other < PhysicsLayers.Count; other++)
            l.IgnoreLayerCollision(Bag, other, other is not (Ball or Prepare or MainBall));
        // Nothing physical lives on the interface layer.
        for (int other = 0; other < PhysicsLayers.Count; other++) l.IgnoreLayerCollision(UI, other);
        return l;
    }
}
