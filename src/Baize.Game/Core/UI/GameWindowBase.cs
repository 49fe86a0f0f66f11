using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Core.UI;

/// <summary>
/// A window made on demand from a template by <see cref="WindowMgr.CreateWindow"/> and destroyed when
/// it closes. <see cref="Open"/>: activated, not interactive, transparent, faded to opaque in 0.2 s,
/// then interactive. <see cref="Close"/>: not interactive, faded out in 0.2 s, then destroyed. An open
/// one is on the window stack, so Escape closes it.
/// </summary>
public abstract class GameWindowBase : UIComponentBase
{
    public const float FadeTime = ShowHide.WindowFadeTime;

    /// <summary>The control the keys' and pad's focus starts on when the window opens (null: the first in reading order).</summary>
    public Selectable? DefaultFocus;

    public CanvasGroup cg { get; private set; } = null!;

    public CanvasGroup Group => cg ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>True from <see cref="Close"/> on.</summary>
    public bool IsClosing { get; private set; }

    protected override void Awake() => _ = Group;

    protected override void OnEnable() => WindowStack.Of(Scene).Push(this);

    protected override void OnDisable()
    {
        WindowStack.Of(Scene).Remove(this);
        base.OnDisable();
    }

    public virtual void Open()
    {
        var g = Group;
        g.Tweens().KillTarget(g);
        IsClosing = false;
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        g.Interactable = false;
        g.Alpha = 0f;
        g.DOFade(1f, FadeTime).SetEase(Ease.Linear).OnComplete(() => g.Interactable = true);
    }

    public virtual void Close()
    {
        if (IsClosing || !IsAlive) return;
        IsClosing = true;
        var g = Group;
        g.Tweens().KillTarget(g);
        g.Interactable = false;
        g.DOFade(0f, FadeTime).SetEase(Ease.Linear).OnComplete(() => GameObject.Destroy(GameObject));
    }

    /// <summary>What Escape does while this is the newest window: close it.</summary>
    public virtual void OnEscape() => Close();
}
