using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Shot;

/// <summary>The on-screen stick for the hit point.</summary>
public sealed class AimingPointCtl : Component
{
    public Joystick? etcJoystick;
    public Vector3 startPos;
}
