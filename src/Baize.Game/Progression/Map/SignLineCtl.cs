using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Progression.Map;

/// <summary>
/// The four markers that frame the light point on the current country. Show brings them in to their
/// resting places and fades them in; Hide sends them 400 units out and fades them away.
/// </summary>
public sealed class SignLineCtl : Component
{
    public const float Away = 400f;

    public Image line_left = null!, line_top = null!, line_right = null!, line_down = null!;

    /// <summary>Each marker back to its resting place (0) and opaque, linear over time.</summary>
    public void Show(float time)
    {
        line_top.RectTransform.DOAnchorPosY(0f, time).SetEase(Ease.Linear);
        line_down.RectTransform.DOAnchorPosY(0f, time).SetEase(Ease.Linear);
        line_left.RectTransform.DOAnchorPosX(0f, time).SetEase(Ease.Linear);
        line_right.RectTransform.DOAnchorPosX(0f, time).SetEase(Ease.Linear);
        foreach (var img in Lines) img.DOFade(1f, time).SetEase(Ease.Linear);
    }

    /// <summary>The markers out and transparent, linear over time; eventCall runs when the bottom one has faded.</summary>
    public void Hide(Action? eventCall, float time)
    {
        line_top.RectTransform.DOAnchorPosY(Away, time).SetEase(Ease.Linear);
        line_down.RectTransform.DOAnchorPosY(-Away, time).SetEase(Ease.Linear);
        line_left.RectTransform.DOAnchorPosX(-Away, time).SetEase(Ease.Linear);
        line_right.RectTransform.DOAnchorPosX(Away, time).SetEase(Ease.Linear);
        line_left.DOFade(0f, time).SetEase(Ease.Linear);
        line_top.DOFade(0f, time).SetEase(Ease.Linear);
        line_right.DOFade(0f, time).SetEase(Ease.Linear);
        var fade = line_down.DOFade(0f, time).SetEase(Ease.Linear);
        if (eventCall != null) fade.OnComplete(eventCall);
    }

    /// <summary>All four out and transparent at once: nothing of them shows before they first come in.</summary>
    public void HideNow()
    {
        foreach (var img in Lines)
        {
            img.DOKill();
            img.RectTransform.DOKill();
            img.Color = img.Color with { A = 0f };
        }
        line_top.RectTransform.AnchoredPosition = new System.Numerics.Vector2(0f, Away);
        line_down.RectTransform.AnchoredPosition = new System.Numerics.Vector2(0f, -Away);
        line_left.RectTransform.AnchoredPosition = new System.Numerics.Vector2(-Away, 0f);
        line_right.RectTransform.AnchoredPosition = new System.Numerics.Vector2(Away, 0f);
    }

    /// <summary>All four at rest and opaque at once (a sequence cut short leaves none astray).</summary>
    public void Rest()
    {
        foreach (var img in Lines)
        {
            img.DOKill();
            img.RectTransform.DOKill();
            img.RectTransform.AnchoredPosition = RestPosition;
            img.Color = img.Color with { A = 1f };
        }
    }

    private static readonly System.Numerics.Vector2 RestPosition = System.Numerics.Vector2.Zero;

    private Image[]? _lines;
    private Image[] Lines => _lines ??= new[] { line_left, line_top, line_right, line_down };

    /// <summary>Whether all four rest in place and opaque.</summary>
    public bool IsAtRest =>
        line_top.RectTransform.AnchoredPosition.Y == 0f && line_down.RectTransform.AnchoredPosition.Y == 0f
        && line_left.RectTransform.AnchoredPosition.X == 0f && line_right.RectTransform.AnchoredPosition.X == 0f
        && line_down.Color.A >= 1f;
}
