using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Aim;

/// <summary>Keeps a dashed line's dash length whatever the line's length.</summary>
public sealed class LineMaterialCtl : Component
{
    public LineRenderer line = null!;
    public Material? material_line;

    public void UpdateLine() => throw new NotImplementedException();
}
