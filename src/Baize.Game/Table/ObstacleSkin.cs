using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Table;

/// <summary>
/// Makes an obstacle's wood, metal and trim match the current table: each material instance named
/// after one of the three reference materials takes the table's look for that surface.
/// </summary>
public sealed class ObstacleSkin : Component
{
    public Material? wood;
    public Material? metal;
    public Material? taini;

    public void UpdateSkin()
    {
        throw new NotImplementedException();
    }
}
