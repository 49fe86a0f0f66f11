using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;

namespace Baize.Game.Progression.Upgrades;

/// <summary>A red dot on a button: shown or hidden at once through its group's opacity.</summary>
public abstract class RedPointBase : Component
{
    public CanvasGroup cg = null!;
    public Tween? tw;
    public bool isShow { get; private set; }

    public abstract void UpdateRedPoint();

    public virtual void Show()
    {
        tw?.Kill();
        tw = null;
        cg.Alpha = 1f;
        isShow = true;
    }

    public virtual void Hide()
    {
        tw?.Kill();
        tw = null;
        cg.Alpha = 0f;
        isShow = false;
    }
}

/// <summary>
/// The dot on the upgrades buttons: lit while the gold pays for a telescope, free-ball or undo level
/// (the lives do not count), with a small "up" arrow rising beside it.
/// </summary>
public sealed class RedPoint_Cultivate : RedPointBase
{
    public const float ArrowRise = 14f, ArrowSpeed = 0.5f;

    public RectTransform? upImage;
    private Vector2 _upStart;
    private float _phase;

    protected override void Awake()
    {
        if (upImage != null) _upStart = upImage.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        foreach (var e in new GameEventKey[] { GameEvent.PO_AddGold, GameEvent.PO_UpLv_Telescope, GameEvent.PO_UpLv_FreeBall, GameEvent.PO_UpLv_RegretBall })
            this.ListenWhileEnabled(e, UpdateRedPoint);
        UpdateRedPoint();
    }

    public override void UpdateRedPoint()
    {
        if (UpgradeTracks.AnyAffordable()) Show();
        else Hide();
    }

    public override void Hide()
    {
        base.Hide();
        if (upImage == null) return;
        _phase = 0f;
        upImage.AnchoredPosition = _upStart;
        if (upImage.GameObject.ActiveSelf) upImage.GameObject.SetActive(false);
    }

    // While the dot shows, the arrow keeps rising and starting again from below.
    protected override void Update()
    {
        if (!isShow || upImage == null) return;
        if (!upImage.GameObject.ActiveSelf) upImage.GameObject.SetActive(true);
        _phase = (_phase + ArrowSpeed * Scene.Clock.FrameDeltaTime) % 1f;
        upImage.AnchoredPosition = _upStart + new Vector2(0f, ArrowRise * _phase);
    }
}
