using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Aim;

/// <summary>The short line along which the cue ball glances off the object ball.</summary>
public sealed class MainBallLineCtl : Component
{
    public LineRenderer lineRenderer = null!;
    public LineCtl aimLine = null!;
    public LineCtl targetLineCtl = null!;
}
