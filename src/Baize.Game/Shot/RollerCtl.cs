using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Shot;

/// <summary>
/// The fine-aim roller of the game panel. Each drag report turns the aim by a fixed step, whatever the
/// size of the movement: rate / k degrees, rate 0.1 while the aim is on a ball and 4 otherwise,
/// k = max(distance of the first thing in the aim / 3.5, 0.8); up turns one way, down the other. The
/// stripe graphic follows the finger and wraps at ±595. Only while the player aims.
/// </summary>
public sealed class RollerCtl : Component
{
    public const float StripeWrap = 595f;

    public TouchDrag? touchDrag;
    /// <summary>The roller's stripe graphic.</summary>
    public RectTransform? lineRect;
    public float minAngleVelocity { get; private set; } = 0.1f;
    public float angleVelocity { get; private set; } = 4f;

    private Action<Vector3> _onDrag = null!;

    protected override void Awake()
    {
        _onDrag = OnDrag;
        touchDrag ??= GetComponent<TouchDrag>();
        touchDrag?.Init(_onDrag, null, static () => GameCtl.Instance is { GameState: GameState.Operate });
    }

    /// <summary>The degrees one report turns the aim by (unsigned), for the cue's current aim.</summary>
    public float StepDegrees(CueCtl cue)
    {
        bool onBall = cue.HasColliderBall(out var hit);
        float rate = onBall ? minAngleVelocity : angleVelocity;
        float k = MathF.Max(hit.Distance / 3.5f, 0.8f);
        return rate / k;
    }

    /// <summary>One report of the drag tracker, (dx, dy, 0).</summary>
    public void OnDrag(Vector3 delta)
    {
        var game = GameCtl.Instance;
        if (game == null || game.GameState != GameState.Operate || game.cueCtl == null) return;
        Turn(MathF.Sign(delta.Y), 1f);
        if (lineRect != null)
        {
            float y = lineRect.AnchoredPosition.Y + delta.Y;
            if (y < -StripeWrap || y > StripeWrap) y = 0f;
            lineRect.AnchoredPosition = new Vector2(lineRect.AnchoredPosition.X, y);
        }
    }

    /// <summary>Turns the aim by sign × scale roller steps (the desktop keys and wheel use this too).</summary>
    public void Turn(float sign, float scale)
    {
        var game = GameCtl.Instance;
        var cue = game?.cueCtl;
        if (cue == null || game!.GameState != GameState.Operate || sign == 0f) return;
        float deg = StepDegrees(cue) * scale * MathF.Sign(sign);
        cue.SetPowDire(AimMath.SafeNormalize(AimMath.RotateY(cue.PowDire, deg)), true);
    }
}
