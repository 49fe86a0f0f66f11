using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Table;

/// <summary>On each table model: the renderers whose materials are the table's wood, metal and trim ("taini").</summary>
public sealed class TableSkin : Component
{
    public MeshRenderer? wood;
    public MeshRenderer? metal;
    public MeshRenderer? taini;
}
