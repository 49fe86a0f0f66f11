using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Shot;

/// <summary>
/// On every object ball: a touch on the ball, while the player aims and touches may aim, turns the aim
/// to the ball over 0.15 s and shows a sparkle over it.
/// </summary>
public sealed class TargetClick : Component, IPointerDownHandler
{
    public const string EffectPath = "Prefabs/Common/ParticleEffect_10013";

    public void OnPointerDown(PointerEventData e)
    {
        var game = GameCtl.Instance;
        if (game == null || game.GameState != GameState.Operate || !game.isClickTableSetPowerDire) return;
        var cue = game.cueCtl;
        var main = game.MainBallCtl;
        if (cue == null || main == null) return;
        var dir = AimMath.SafeNormalize(Transform.Position - main.Transform.Position);
        if (dir != Vector3.Zero && dir != cue.PowDire) cue.TurnTo(dir);
        var fx = Scene.Instantiate(EffectPath);
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position + new Vector3(0f, 2f, 0f);
            GameObject.Destroy(fx, 3f);
        }
    }
}
