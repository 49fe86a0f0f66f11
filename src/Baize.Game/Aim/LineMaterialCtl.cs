using System.Numerics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Aim;

/// <summary>Keeps a dashed line's dash length whatever the line's length: the texture repeats once per unit.</summary>
public sealed class LineMaterialCtl : Component
{
    public LineRenderer line = null!;
    public Material? material_line;

    public void UpdateLine()
    {
        if (material_line == null || line == null) return;
        material_line.TextureScale = new Vector2(line.Length, 1f);
    }
}
