using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Aim;

/// <summary>The aim marker: hidden while it stands off the table.</summary>
public sealed class AimSphere : Component
{
    public MeshRenderer? mr;
    public GameObject? child;
}
