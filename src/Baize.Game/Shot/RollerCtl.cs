using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Shot;

/// <summary>The fine-aim roller of the game panel: each drag report turns the aim by a fixed step.</summary>
public sealed class RollerCtl : Component
{
    public TouchDrag? touchDrag;
    /// <summary>The roller's stripe graphic; it follows the finger and wraps at ±595.</summary>
    public RectTransform? lineRect;
    public float minAngleVelocity = 0.1f;
    public float angleVelocity = 4f;

    /// <summary>One report of the drag tracker, (dx, dy, 0).</summary>
    public void OnDrag(Vector3 delta) => throw new NotImplementedException();
}
