using System.Numerics;
using Baize.Engine;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Table;

/// <summary>
/// An obstacle's reaction to a hit: the trigger "hit" rocks its model a few degrees and lets it settle
/// (0.45 s). A new hit restarts the rock; other trigger names do nothing.
/// </summary>
public sealed class ObstacleAnimator : Component
{
    public const string HitTrigger = "hit";
    public const float Seconds = 0.45f, Degrees = 6f;

    /// <summary>The part that rocks; the object itself when none is set.</summary>
    public Transform? model;

    private Tween? _tween;
    private Quaternion _rest = Quaternion.Identity;
    private bool _playing;

    /// <summary>True while the rock plays.</summary>
    public bool IsPlaying => _playing;

    public void SetTrigger(string name)
    {
        if (name != HitTrigger) return;
        var t = model ?? Transform;
        if (_playing) { _tween?.Kill(); t.LocalRotation = _rest; }
        _rest = t.LocalRotation;
        _playing = true;
        var rest = _rest;
        _tween = this.Tweens().Value(this, 0f, 1f, Seconds, p =>
            {
                // A damped rock about the x and z axes.
                float a = Degrees * MathF.Sin(p * MathF.PI * 3f) * (1f - p);
                t.LocalRotation = rest * Mathf.Euler(new Vector3(a, 0f, a * 0.5f));
            })
            .SetEase(Ease.Linear)
            .OnComplete(() => { t.LocalRotation = rest; _playing = false; });
    }

    protected override void OnDisable()
    {
        if (!_playing) return;
        _tween?.Kill();
        (model ?? Transform).LocalRotation = _rest;
        _playing = false;
    }
}
