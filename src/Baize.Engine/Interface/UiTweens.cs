using System.Numerics;
using Baize.Engine.Tweening;

namespace Baize.Engine.Interface;

/// <summary>
/// Tween shortcuts for interface elements. Each is owned by the component it drives (it stops when the
/// element is destroyed; <c>component.DOKill()</c> finds it) and names its property, so a new fade
/// replaces a running fade, a new fill a running fill, and so on.
/// </summary>
public static class UiTweens
{
    public static Tweener<float> DOFade(this CanvasGroup g, float to, float duration) =>
        g.Tweens().To(g, () => g.Alpha, a => g.Alpha = a, to, duration).SetProperty("alpha");

    /// <summary>Fades the tint's alpha.</summary>
    public static Tweener<float> DOFade(this Graphic g, float to, float duration) =>
        g.Tweens().To(g, () => g.Color.A, a => g.Color = g.Color with { A = a }, to, duration).SetProperty("alpha");

    public static Tweener<Color> DOColor(this Graphic g, Color to, float duration) =>
        g.Tweens().To(g, () => g.Color, c => g.Color = c, to, duration).SetProperty("color");

    public static Tweener<float> DOFillAmount(this Image img, float to, float duration) =>
        img.Tweens().To(img, () => img.FillAmount, f => img.FillAmount = f, Mathf.Clamp01(to), duration).SetProperty("fillAmount");

    public static Tweener<Vector2> DOAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        rt.Tweens().To(rt, () => rt.AnchoredPosition, p => rt.AnchoredPosition = p, to, duration * rt.Tweens().MotionScale).SetProperty("anchorPos");

    public static Tweener<float> DOAnchorPosX(this RectTransform rt, float to, float duration) =>
        rt.Tweens().To(rt, () => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, to, duration * rt.Tweens().MotionScale).SetProperty("anchorPos.x");

    public static Tweener<float> DOAnchorPosY(this RectTransform rt, float to, float duration) =>
        rt.Tweens().To(rt, () => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, to, duration * rt.Tweens().MotionScale).SetProperty("anchorPos.y");

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        rt.Tweens().To(rt, () => rt.SizeDelta, s => rt.SizeDelta = s, to, duration).SetProperty("sizeDelta");

    /// <summary>Moves a slider's value (the power bar of a replay counting up).</summary>
    public static Tweener<float> DOValue(this Slider s, float to, float duration) =>
        s.Tweens().To(s, () => s.Value, v => s.Value = v, to, duration).SetProperty("value");
}

/// <summary>
/// Showing and hiding a panel or window through its canvas group, with or without a linear fade.
/// Show: transparent and not interactive, activated; then opacity 1 (faded in fadeTime), interactive,
/// and call. Hide: not interactive; then opacity 0 (faded), interactive again (ready for the next
/// showing), deactivated, and call. A show or hide stops the other's fade where it is, so showing
/// again during a hide starts from transparent and ends visible and interactive.
/// <see cref="Pop"/> adds a small scale pop for windows.
/// </summary>
public static class ShowHide
{
    public const float WindowFadeTime = 0.2f;
    public const float PanelFadeTime = 0.18f;

    public static void Show(CanvasGroup cg, bool isFade, float fadeTime, Action? call)
    {
        cg.Tweens().KillTarget(cg);
        cg.Alpha = 0f;
        cg.Interactable = false;
        cg.GameObject.SetActive(true);
        if (!isFade || fadeTime <= 0f)
        {
            cg.Alpha = 1f; cg.Interactable = true;
            call?.Invoke();
            return;
        }
        cg.DOFade(1f, fadeTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            cg.Interactable = true;
            call?.Invoke();
        });
    }

    public static void Hide(CanvasGroup cg, bool isFade, float fadeTime, Action? call)
    {
        cg.Tweens().KillTarget(cg);
        cg.Interactable = false;
        if (!isFade || fadeTime <= 0f)
        {
            cg.Alpha = 0f; cg.Interactable = true;
            cg.GameObject.SetActive(false);
            call?.Invoke();
            return;
        }
        cg.DOFade(0f, fadeTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            cg.Interactable = true;
            cg.GameObject.SetActive(false);
            call?.Invoke();
        });
    }

    /// <summary>Scales the element from <paramref name="from"/> up to 1 with a slight overshoot.</summary>
    public static Tween Pop(Scene.Transform t, float duration = WindowFadeTime + 0.1f, float from = 0.85f)
    {
        t.LocalScale = new Vector3(from, from, 1f);
        return t.DOScale(new Vector3(1f, 1f, 1f), duration).SetEase(Ease.OutBack);
    }
}
