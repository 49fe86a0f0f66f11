using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Table;

/// <summary>Names one cushion piece; sits on its collider, tagged "Edge". Read by the shot judgement.</summary>
public sealed class EdgeCtl : Component
{
    public EdgeType edgeType;
}
