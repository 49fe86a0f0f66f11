using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Data;

namespace Baize.Game.Progression.Upgrades;

/// <summary>
/// Shows its control only once the player has the feature <see cref="uiType"/>: checked whenever the
/// control is shown and when that feature is revealed, which plays the reveal: the control pops up
/// from nothing with a light ring spreading behind it. <see cref="alsoNeeds"/> adds a condition of
/// the screen's own (a window to lead to).
/// </summary>
public class UIOpenCtl : Component
{
    public const float RevealSeconds = 0.6f;

    public UIType uiType;
    public Func<bool>? alsoNeeds;

    /// <summary>The reveals played (the pop and ring), for the screens that count them.</summary>
    public int RevealsPlayed { get; private set; }

    private bool _watching;

    protected override void Awake() => Watch();

    /// <summary>
    /// Starts following the reveals. A control hidden before it was ever shown has not woken yet, so
    /// whoever hides it first calls this (<see cref="UpgradeScreens.RevealWith"/> does).
    /// </summary>
    public void Watch()
    {
        if (_watching) return;
        _watching = true;
        this.ListenWhileAlive(GameEvent.PO_AddOpenUI, kind =>
        {
            if (kind != uiType) return;
            UpdateUI();
            if (GameObject.ActiveInHierarchy) PlayReveal();
        });
    }

    protected override void OnEnable() => UpdateUI();

    /// <summary>The control shows when the feature is revealed (and the screen's condition holds).</summary>
    public virtual void UpdateUI()
    {
        bool on = FeatureReveals.IsOpen(uiType) && (alsoNeeds?.Invoke() ?? true);
        if (GameObject.ActiveSelf != on) GameObject.SetActive(on);
    }

    /// <summary>The reveal: a pop from scale 0 and a ring of light that grows and fades.</summary>
    public void PlayReveal()
    {
        RevealsPlayed++;
        var t = Transform;
        t.DOKill();
        t.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        t.DOScale(Vector3.One, RevealSeconds).SetEase(Ease.OutBack);
        var size = GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(100, 100);
        var ring = Ui.Image(t, "revealRing", ProceduralSprites.SoftShadow(40, 36), new Color(1f, 0.92f, 0.5f, 0.9f));
        ring.RaycastTarget = false;
        ring.RectTransform.SizeDelta = new Vector2(MathF.Max(size.X, size.Y) * 1.1f);
        ring.Transform.SetAsFirstSibling();
        ring.Transform.DOScale(new Vector3(2.2f, 2.2f, 1f), RevealSeconds * 1.5f).SetEase(Ease.OutQuad);
        ring.DOFade(0f, RevealSeconds * 1.5f).SetEase(Ease.Linear).OnComplete(() => GameObject.Destroy(ring.GameObject));
    }
}

/// <summary>
/// The hit-point controls: usable only once the hit point is revealed. Every frame it switches the
/// stick and the small ball's button on or off and shows the lock over them while they are locked.
/// </summary>
public sealed class UIOpenCtl_AimingPoint : UIOpenCtl
{
    public Joystick? stick;
    public Button? button;
    public GameObject? lockImg;
    public GameObject? stickLockImg;

    protected override void Update() => UpdateUI();

    public override void UpdateUI()
    {
        bool open = FeatureReveals.IsOpen(uiType);
        if (stick != null && stick.Enabled != open) stick.Enabled = open;
        if (button != null && button.Interactable != open) button.Interactable = open;
        if (lockImg != null && lockImg.ActiveSelf == open) lockImg.SetActive(!open);
        if (stickLockImg != null && stickLockImg.ActiveSelf == open) stickLockImg.SetActive(!open);
    }
}
