namespace Baize.Game.Ball;

/// <summary>An object ball: the base rules, nothing more.</summary>
public sealed class TargetBallCtl : BallCtlBase
{
}
