using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Shot;

/// <summary>The hit-point window: an enlarged cue ball on which the player puts a red dot.</summary>
public sealed class PointOperate : Component
{
    /// <summary>The 3D ball model shown in the window; it keeps spinning toward the hit point.</summary>
    public Transform? ball;
    public PowerSlotCtl? powerSlotCtl;
    public RectTransform rect_redPoint = null!;
    public RectTransform rect_sprite = null!;
    public RectTransform? ring;
    public bool CanClose = true;
    public CanvasGroup cg = null!;

    public void SetPoint(Vector2 point, bool isUsePhysicsSimulate) => throw new NotImplementedException();
    public void Confirm(bool isSimulatePath) => throw new NotImplementedException();
    public void OnBtn_Close() => throw new NotImplementedException();
    public void Show(bool isFade, float fadeTime, Action? call) => throw new NotImplementedException();
    public void Hide(bool isFade, float fadeTime, Action? call) => throw new NotImplementedException();
}
